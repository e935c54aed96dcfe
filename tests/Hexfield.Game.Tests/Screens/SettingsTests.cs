/*
 * Checks the settings screen's toggles by their stored value, their caption and, for the bound
 * buttons, a real click. Each test opens the screen from a freshly made interface, changes a
 * setting through a handler or a click, then reads it back from AudioManager, Haptics or Prefs.
 */
using Hexfield.Engine;
using static Hexfield.Game.Tests.Screens.ScreenWorld;

namespace Hexfield.Game.Tests.Screens;

[Collection("Runtime")]
public class SettingsTests
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each case starts with its own reset
    /// runtime.
    /// </summary>
    private readonly GameUi _ui = Make();

    private static string On => LocManager.Get("Settings.Yes");
    private static string Off => LocManager.Get("Settings.No");

    [Theory]
    [InlineData(true, 0.1f)]
    [InlineData(false, 0.1f)]
    [InlineData(true, 0.3f)]
    [InlineData(false, 0.3f)]
    public void A_toggle_turns_a_volume_above_a_tenth_off_and_anything_else_on_at_one_half(bool music, float stored)
    {
        Func<float> get = music ? AudioManager.GetMusicVolume : AudioManager.GetSFXVolume;
        if (music) AudioManager.SetMusicVolume(stored); else AudioManager.SetSFXVolume(stored);
        var settings = _ui.settingsUi;
        settings.Show(true);
        var label = music ? settings.musicText! : settings.sfxText!;
        Action toggle = music ? settings._OnMusicToggle : settings._OnSFXToggle;
        // The limit is strict. A stored 0.1 counts as off and goes to 0.5, then 0; a stored 0.3
        // counts as on and goes to 0, then 0.5.
        bool startsOn = stored > 0.1f;
        Assert.Equal(startsOn ? On : Off, label.Text);

        toggle();
        Assert.Equal(startsOn ? 0f : 0.5f, get());
        Assert.Equal(startsOn ? Off : On, label.Text);
        toggle();
        Assert.Equal(startsOn ? 0.5f : 0f, get()); // the old 0.3 is not brought back
    }

    [Fact]
    public void Vibration_toggled_twice_is_as_it_was_and_stored_to_match()
    {
        Haptics.Active = false;
        var settings = _ui.settingsUi;
        settings.Show(true);
        Assert.Equal(Off, settings.vibrationText!.Text);

        settings._OnVibrationToggle();
        Assert.True(Haptics.Active);
        // The default of -1 is neither on nor off, so a key that was not written fails here and in
        // the check for 0 below.
        Assert.Equal(1, Prefs.GetInt("GM.HapticsActive", -1));
        Assert.Equal(On, settings.vibrationText.Text);

        settings._OnVibrationToggle();
        Assert.False(Haptics.Active);
        Assert.Equal(0, Prefs.GetInt("GM.HapticsActive", -1));
        Assert.Equal(Off, settings.vibrationText.Text);
    }

    [Fact]
    public void The_toggle_buttons_and_the_close_button_are_bound()
    {
        // One half is above a tenth, so the toggle starts on and a single click must bring the
        // volume to 0.
        AudioManager.SetMusicVolume(0.5f);
        _ui.settingsUi.Show(true);
        Click("MusicToggle");
        Assert.Equal(0f, AudioManager.GetMusicVolume());
        // A switched-off toggle looks switched off.
        var face = Ui.FindControl("MusicToggle")!.Transform.Find("Top")!.GameObject.GetComponent<Picture>()!;
        Assert.Equal(Hexfield.Content.UiKit.Muted, face.Color);
        Click(GameUi.CLOSE_BUTTON);
        // The dialog's object goes inactive only after closing has run its course, hence the wait.
        Runtime.Current.StepSeconds(0.3f);
        Assert.False(_ui.settingsUi.GameObject.ActiveSelf);
    }
}
