using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>
/// Music, sound effects and vibration, each a toggle labelled with a localized yes or no; below them a volume
/// slider beside each sound toggle, the language chooser and the fullscreen switch. A slider and its toggle
/// show one volume: the toggle reads on above <see cref="OFF_THRESHOLD"/>, switching it off stores 0 and on
/// stores <see cref="ON_VOLUME"/>, and the slider stores what it shows.
/// </summary>
public sealed class SettingsUi : BaseScreenUi
{
    /// <summary>A volume at or below this reads as off.</summary>
    public const float OFF_THRESHOLD = 0.1f;
    /// <summary>Switching on always restores this volume, whatever it was before.</summary>
    public const float ON_VOLUME = 0.5f;
    public const string SYSTEM_LANGUAGE_TEXT = "Settings.LanguageSystem";

    public Label? musicText;
    public Label? sfxText;
    public Label? vibrationText;
    public string onString = "";
    public string offString = "";

    public Slider? musicSlider;
    public Slider? sfxSlider;
    public Label? languageText;
    public Label? fullscreenText;
    public ColorBlindToggle? colorBlind;
    private bool _shownFullscreen;

    protected override void OnEnable() => LocManager.LanguageChanged += Relabel;

    protected override void OnDisable()
    {
        base.OnDisable();
        LocManager.LanguageChanged -= Relabel;
    }

    public override void OnOpen()
    {
        base.OnOpen();
        if (musicText != null) LocManager.UpdateText(musicText);
        if (sfxText != null) LocManager.UpdateText(sfxText);
        if (vibrationText != null) LocManager.UpdateText(vibrationText);
        Relabel();
    }

    // Everything this screen writes itself, read again in the language now chosen.
    private void Relabel()
    {
        onString = LocManager.Get("Settings.Yes");
        offString = LocManager.Get("Settings.No");
        UpdateAudioText();
        UpdateVibrationText();
        UpdateLanguageText();
        UpdateFullscreenText();
        colorBlind?.UpdateText();
    }

    // F11 switches the window while the screen is open: the row follows.
    protected override void Update()
    {
        if (_shownFullscreen != Screen.Fullscreen) UpdateFullscreenText();
    }

    public void _OnClose()
    {
        AudioManager.PlayButtonClick();
        Show(false, true, FADE_TIME);
    }

    // The click plays after the change: switching effects off is silent, switching them on clicks.
    public void _OnSFXToggle()
    {
        AudioManager.SetSFXVolume(AudioManager.GetSFXVolume() > OFF_THRESHOLD ? 0f : ON_VOLUME);
        AudioManager.PlayButtonClick();
        UpdateAudioText();
    }

    public void _OnMusicToggle()
    {
        AudioManager.SetMusicVolume(AudioManager.GetMusicVolume() > OFF_THRESHOLD ? 0f : ON_VOLUME);
        AudioManager.PlayButtonClick();
        UpdateAudioText();
    }

    public void _OnMusicSlider(float volume)
    {
        AudioManager.SetMusicVolume(volume);
        UpdateAudioText();
    }

    // The click at the new level is how the player hears what the slider did.
    public void _OnSFXSlider(float volume)
    {
        AudioManager.SetSFXVolume(volume);
        AudioManager.PlayButtonClick();
        UpdateAudioText();
    }

    public void _OnVibrationToggle()
    {
        Haptics.Active = !Haptics.Active;
        Prefs.SetInt(GameManager.HAPTICS_KEY, Haptics.Active ? 1 : 0);
        AudioManager.PlayButtonClick();
        UpdateVibrationText();
    }

    /// <summary>The next (+1) or previous (-1) language: the system's, then the six by their own names, round again.</summary>
    public void _OnLanguageStep(int step)
    {
        int count = LocManager.Choices.Length + 1;
        int now = Array.IndexOf(LocManager.Choices, LocManager.ChosenLanguage) + 1;
        int next = ((now + step) % count + count) % count;
        AudioManager.PlayButtonClick();
        LocManager.SetLanguage(next == 0 ? Language.Unknown : LocManager.Choices[next - 1]);
    }

    public void _OnFullscreenToggle()
    {
        Screen.SetFullscreen(!Screen.Fullscreen);
        AudioManager.PlayButtonClick();
        UpdateFullscreenText();
    }

    private void UpdateAudioText()
    {
        float music = AudioManager.GetMusicVolume(), sfx = AudioManager.GetSFXVolume();
        if (musicText != null) musicText.Text = music > OFF_THRESHOLD ? onString : offString;
        if (sfxText != null) sfxText.Text = sfx > OFF_THRESHOLD ? onString : offString;
        musicSlider?.SetValue(music, notify: false);
        sfxSlider?.SetValue(sfx, notify: false);
    }

    private void UpdateVibrationText()
    {
        if (vibrationText != null) vibrationText.Text = Haptics.Active ? onString : offString;
    }

    private void UpdateLanguageText()
    {
        if (languageText == null) return;
        var chosen = LocManager.ChosenLanguage;
        languageText.Text = chosen == Language.Unknown ? LocManager.Get(SYSTEM_LANGUAGE_TEXT) : LocManager.OwnName(chosen);
    }

    private void UpdateFullscreenText()
    {
        _shownFullscreen = Screen.Fullscreen;
        if (fullscreenText != null) fullscreenText.Text = _shownFullscreen ? onString : offString;
    }
}
