/*
 * Pins down how Show drives a screen's active state, its opacity and its open and close steps,
 * both at once and with a fade. Each test makes a ProbeScreen, which counts those steps, calls
 * Show, then advances the runtime by hand to look at the screen before, during and after the fade.
 * The last two tests cover a Show that arrives while an earlier fade is still running: that fade
 * goes on and its ending decides the final state.
 */
using Hexfield.Engine;
using static Hexfield.Game.Tests.Screens.ScreenWorld;

namespace Hexfield.Game.Tests.Screens;

/// <summary>
/// Tests advance the static Runtime.Current, and xUnit does not run classes of one collection in
/// parallel, so they cannot step each other's world.
/// </summary>
[Collection("Runtime")]
public class BaseScreenTests
{
    private readonly GameUi _ui = Make();

    [Fact]
    public void Showing_a_shown_screen_changes_nothing_visible_but_runs_its_open_steps_again()
    {
        var s = ProbeScreen.Make(_ui);
        s.Show(true);
        s.Show(true);
        Assert.True(s.GameObject.ActiveSelf);
        Assert.Equal(1f, Alpha(s));
        Assert.Equal((2, 2, 0), (s.Opens, s.OpenEvents, s.Closes));
        Assert.False(Tween.IsTweening(s.fadeGroup!));
    }

    [Fact]
    public void A_fade_in_starts_from_transparent_and_reaches_full_opacity_after_its_duration()
    {
        var s = ProbeScreen.Make(_ui);
        s.Show(true, true, 0.2f);
        // Active and opened at once, at the start of the fade.
        Assert.True(s.GameObject.ActiveSelf);
        Assert.Equal(0f, Alpha(s));
        Assert.Equal(1, s.Opens);
        Runtime.Current.StepSeconds(0.1f);
        Assert.InRange(Alpha(s), 0.05f, 0.95f);
        // 0.1 + 0.12 = 0.22 s, a little past the 0.2 s fade, so the end does not hang on the
        // rounding of frames.
        Runtime.Current.StepSeconds(0.12f);
        Assert.Equal(1f, Alpha(s));
        Assert.True(s.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_fade_out_keeps_the_screen_active_until_it_ends_and_closes_at_its_start()
    {
        var s = ProbeScreen.Make(_ui);
        s.Show(true);
        s.Show(false, true, 0.2f);
        // Counted before any step, so the close steps run inside Show and do not wait for the fade
        // to finish.
        Assert.Equal((1, 1), (s.Closes, s.CloseEvents));
        Runtime.Current.StepSeconds(0.1f);
        Assert.True(s.GameObject.ActiveSelf);
        Runtime.Current.StepSeconds(0.12f);
        Assert.False(s.GameObject.ActiveSelf);
        Assert.Equal(0f, Alpha(s));
    }

    [Fact]
    public void Showing_during_a_fade_out_does_not_stop_it()
    {
        var s = ProbeScreen.Make(_ui);
        s.Show(true);
        s.Show(false, true, 0.2f);
        Runtime.Current.StepSeconds(0.05f);
        s.Show(true);
        Assert.True(s.GameObject.ActiveSelf);
        Assert.Equal(2, s.Opens);
        // 0.05 + 0.2 = 0.25 s since the fade out began: its completion deactivates the screen,
        // although Show(true) came later.
        Runtime.Current.StepSeconds(0.2f);
        Assert.False(s.GameObject.ActiveSelf);
        Assert.Equal(0f, Alpha(s));
    }

    [Fact]
    public void Hiding_at_once_during_a_fade_in_is_undone_when_the_fade_in_completes()
    {
        var s = ProbeScreen.Make(_ui);
        s.Show(true, true, 0.2f);
        Runtime.Current.StepSeconds(0.05f);
        s.Show(false);
        Assert.False(s.GameObject.ActiveSelf);
        Assert.Equal(0f, Alpha(s));
        // The fade in passes its 0.2 s here, and its completion activates the screen again at full
        // opacity.
        Runtime.Current.StepSeconds(0.2f);
        Assert.True(s.GameObject.ActiveSelf);
        Assert.Equal(1f, Alpha(s));
    }
}
