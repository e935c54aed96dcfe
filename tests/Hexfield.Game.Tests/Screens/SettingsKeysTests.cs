using Hexfield.Content;
using Hexfield.Engine;
using static Hexfield.Game.Tests.Screens.ScreenWorld;

namespace Hexfield.Game.Tests.Screens;

/// <summary>The settings' volume sliders, language chooser and fullscreen row, and the screen by keys and pad.</summary>
[Collection("Runtime")]
public class SettingsKeysTests
{
    private static string On => LocManager.Get("Settings.Yes");
    private static string Off => LocManager.Get("Settings.No");

    private static void Tap(Key key)
    {
        new InputDriver().KeyTap(key);
        Runtime.Current.StepFrames(3);
    }

    private static string? Focused => (FocusSystem.Current.Focused as Component)?.Name;

    // Stored volume, then what happens, then the stored volume, the toggle's caption and the slider after it.
    [Theory]
    [InlineData(0.5f, "slider 0.1", 0.1f, false)] // 0.1 is not above a tenth: the toggle reads off
    [InlineData(0.5f, "slider 0.2", 0.2f, true)]
    [InlineData(0f, "right", 0.1f, false)]
    [InlineData(0.1f, "right", 0.2f, true)]
    [InlineData(0.8f, "toggle", 0f, false)]
    [InlineData(0.3f, "toggle", 0f, false)]
    [InlineData(0.1f, "toggle", 0.5f, true)] // off by the rule: on brings 0.5, not what the slider showed
    [InlineData(1f, "right", 1f, true)]
    [InlineData(0f, "left", 0f, false)]
    public void A_slider_and_its_toggle_show_one_volume(float stored, string act, float after, bool on)
    {
        var ui = Make();
        foreach (bool music in new[] { true, false })
        {
            if (music) AudioManager.SetMusicVolume(stored); else AudioManager.SetSFXVolume(stored);
            var settings = ui.settingsUi;
            settings.Show(true);
            var slider = music ? settings.musicSlider! : settings.sfxSlider!;
            Assert.Equal(stored, slider.Value, 3);
            switch (act)
            {
                case "toggle": (music ? (Action)settings._OnMusicToggle : settings._OnSFXToggle)(); break;
                case "right": slider.Navigate(NavAction.Right); break;
                case "left": slider.Navigate(NavAction.Left); break;
                default: slider.SetValue(float.Parse(act[7..], System.Globalization.CultureInfo.InvariantCulture), notify: true); break;
            }
            float volume = music ? AudioManager.GetMusicVolume() : AudioManager.GetSFXVolume();
            Assert.Equal(after, volume, 3);
            Assert.Equal(after, slider.Value, 3);
            Assert.Equal(on ? On : Off, (music ? settings.musicText! : settings.sfxText!).Text);
            settings.Show(false);
        }
    }

    [Fact]
    public void The_keys_reach_every_row_in_order_and_press_what_has_focus()
    {
        var ui = Make();
        ui.settingsUi.Show(true);
        Runtime.Current.Step();
        Tap(Key.Down); // the first key shows the ring on the first row
        var seen = new List<string?> { Focused };
        for (int i = 0; i < 8; i++) { Tap(Key.Down); seen.Add(Focused); }
        Assert.Equal([SettingsTemplate.MusicSlider, SettingsTemplate.SoundSlider, "VibrationToggle", "ColorBlindToggle",
            SettingsTemplate.LanguageChooser, SettingsTemplate.FullscreenToggle, SettingsTemplate.FullscreenToggle,
            SettingsTemplate.FullscreenToggle, SettingsTemplate.FullscreenToggle], seen);

        // Reading order for Tab: the close button sits above the rows, each slider before its toggle.
        var order = FocusSystem.Current.Candidates.Select(c => ((Component)c).Name).ToList();
        Assert.Equal([GameUi.CLOSE_BUTTON, SettingsTemplate.MusicSlider, "MusicToggle", SettingsTemplate.SoundSlider, "SoundToggle",
            "VibrationToggle", "ColorBlindToggle", SettingsTemplate.LanguageChooser, SettingsTemplate.FullscreenToggle], order);

        Tap(Key.Enter); // fullscreen, the same switch as F11
        Assert.True(Screen.Fullscreen);
        Assert.Equal(On, ui.settingsUi.fullscreenText!.Text);
        Screen.SetFullscreen(false); // F11 while the screen is open: the row follows
        Runtime.Current.Step();
        Assert.Equal(Off, ui.settingsUi.fullscreenText.Text);

        bool haptics = Haptics.Active;
        Tap(Key.Up);
        Tap(Key.Up);
        Tap(Key.Up);
        Tap(Key.Left);
        Assert.Equal("VibrationToggle", Focused); // nothing left of it in its row: the edge stops
        Tap(Key.Space);
        Assert.Equal(!haptics, Haptics.Active);
        Assert.True(ui.settingsUi.IsOpen);
    }

    [Fact]
    public void The_language_chooser_walks_system_then_six_languages_and_relabels_at_once()
    {
        var gm = Boot(levelsCompleted: 1);
        Platform.LanguageOverride = Language.English; // the system's language
        var ui = gm.gameUi!;
        ui.mainMenuUi.GameObject.GetComponentInChildren<BattleButtonTextLevelSetter>()!.RefreshText();
        var settings = ui.settingsUi;
        settings.Show(true);
        Runtime.Current.Step();
        var battle = ui.mainMenuUi.GameObject.GetComponentInChildren<BattleButtonTextLevelSetter>()!.label!;
        var title = settings.Transform.FindDeep("Title")!.GameObject.GetComponent<Label>()!;
        Assert.Equal("System", settings.languageText!.Text);

        var names = new List<string>();
        var titles = new List<string>();
        for (int i = 0; i < 7; i++)
        {
            settings._OnLanguageStep(1);
            names.Add(settings.languageText.Text);
            titles.Add(title.Text);
        }
        Assert.Equal(["English", "Français", "Deutsch", "Español", "Italiano", "Português", "System"], names);
        Assert.Equal(["Settings", "Paramètres", "Einstellungen", "Ajustes", "Impostazioni", "Configurações", "Settings"], titles);

        settings._OnLanguageStep(-1);
        Assert.Equal("Português", settings.languageText.Text);
        Assert.Equal("Portuguese", Prefs.GetString(LocManager.LANGUAGE_KEY));
        // The menu behind the dialog and the yes/no captions follow without reopening anything.
        Assert.StartsWith("Batalha", battle.Text);
        Assert.Equal("Ligado", settings.musicText!.Text);
        Assert.Equal("Tela cheia", settings.Transform.FindDeep("FullscreenRow")!.Find("Name")!.GameObject.GetComponent<Label>()!.Text);
    }

    [Theory]
    [InlineData("German", Language.German)]
    [InlineData("", Language.English)]
    [InlineData("Klingon", Language.English)] // a stored name the game does not speak follows the system
    public void The_stored_language_is_read_at_start(string stored, Language expected)
    {
        var rt = Runtime.Reset();
        Platform.LanguageOverride = Language.English;
        Prefs.SetString(LocManager.LANGUAGE_KEY, stored);
        LocalizationContent.Register(rt.Assets);
        Assert.Equal(expected, LocManager.CurrentLanguage());
    }
}
