using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>Music, sound effects and vibration, each a toggle labelled with a localized yes or no.</summary>
public sealed class SettingsUi : BaseScreenUi
{
    /// <summary>A volume at or below this reads as off.</summary>
    public const float OFF_THRESHOLD = 0.1f;
    /// <summary>Switching on always restores this volume, whatever it was before.</summary>
    public const float ON_VOLUME = 0.5f;

    public Label? musicText;
    public Label? sfxText;
    public Label? vibrationText;
    public string onString = "";
    public string offString = "";

    public override void OnOpen()
    {
        base.OnOpen();
        if (musicText != null) LocManager.UpdateText(musicText);
        if (sfxText != null) LocManager.UpdateText(sfxText);
        if (vibrationText != null) LocManager.UpdateText(vibrationText);
        onString = LocManager.Get("Settings.Yes");
        offString = LocManager.Get("Settings.No");
        UpdateAudioText();
        UpdateVibrationText();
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

    public void _OnVibrationToggle()
    {
        Haptics.Active = !Haptics.Active;
        Prefs.SetInt(GameManager.HAPTICS_KEY, Haptics.Active ? 1 : 0);
        AudioManager.PlayButtonClick();
        UpdateVibrationText();
    }

    private void UpdateAudioText()
    {
        if (musicText != null) musicText.Text = AudioManager.GetMusicVolume() > OFF_THRESHOLD ? onString : offString;
        if (sfxText != null) sfxText.Text = AudioManager.GetSFXVolume() > OFF_THRESHOLD ? onString : offString;
    }

    private void UpdateVibrationText()
    {
        if (vibrationText != null) vibrationText.Text = Haptics.Active ? onString : offString;
    }
}
