using Hexfield.Engine;

namespace Hexfield.Game.Tests.Ambient;

public class LowFPSShadowControllerTests
{
    private const float Fast = 1f / 60f, Slow = 1f / 10f;
    private readonly FixedStepClock _clock = new(Fast);
    private readonly Runtime _rt;

    public LowFPSShadowControllerTests() => _rt = Runtime.Reset(_clock);

    private (LowFPSShadowController guard, Light[] lights) Scene(int lightCount = 2)
    {
        var root = new GameObject("Lighting");
        var lights = new Light[lightCount];
        for (int i = 0; i < lightCount; i++)
        {
            lights[i] = new GameObject("Light " + i, root.Transform).AddComponent<Light>();
            lights[i].ShadowStrength = 0.7f;
        }
        var guard = root.AddComponent<LowFPSShadowController>();
        _rt.Step();
        return (guard, lights);
    }

    /// <summary>Runs the frame rate in stretches: positive seconds at 10 frames per second, negative at 60.</summary>
    private void Run(params float[] stretches)
    {
        foreach (var s in stretches)
        {
            _clock.StepSeconds = s > 0 ? Slow : Fast;
            _rt.StepSeconds(MathF.Abs(s));
        }
        _clock.StepSeconds = Fast;
    }

    [Theory]
    [InlineData(new[] { 5.6f }, true)]                 // five seconds slow, and a little for the smoothing to notice
    [InlineData(new[] { 4.5f }, false)]                // a dip shorter than the allowance
    [InlineData(new[] { 3f, -2f, 2.5f }, false)]       // good frames win back time: 3 − 2 + 2.5 < 5 net, the smoothing's lag included
    [InlineData(new[] { 3f, -0.2f, 2.6f }, true)]      // but only as much as they last
    [InlineData(new[] { -20f, 5.6f }, true)]           // a long good stretch never banks more than five seconds
    public void Shadows_fade_out_and_stay_off_only_after_five_net_seconds_of_slow_frames(float[] stretches, bool removed)
    {
        var (guard, lights) = Scene();
        Run(stretches);
        Run(-1.2f); // the fade takes a second, then the check never runs again

        Assert.Equal(!removed, guard.doFPSCheck);
        foreach (var l in lights)
        {
            Assert.Equal(removed ? LightShadows.None : LightShadows.Soft, l.Shadows);
            Assert.Equal(removed ? 0f : 0.7f, l.ShadowStrength, 3);
        }
        Run(-30f);
        Assert.All(lights, l => Assert.Equal(removed ? LightShadows.None : LightShadows.Soft, l.Shadows));
    }

    [Theory]
    [InlineData(60, -1, 40, true)]    // 40 fps is slow on a 60 Hz display
    [InlineData(60, -1, 50, false)]
    [InlineData(144, 60, 40, true)]   // the game's own target is the budget when it is lower
    [InlineData(144, -1, 100, true)]
    [InlineData(30, -1, 26, false)]   // a 30 Hz display: never slower than 25 fps asks
    [InlineData(30, -1, 20, true)]
    public void What_counts_as_slow_follows_the_display_s_frame_budget(int refresh, int target, int fps, bool removed)
    {
        Screen.RefreshRate = refresh;
        Time.TargetFrameRate = target;
        var (guard, _) = Scene();
        _clock.StepSeconds = 1f / fps;
        _rt.StepSeconds(6f);
        Assert.Equal(!removed, guard.doFPSCheck);
    }

    [Fact]
    public void The_fade_runs_over_one_second_from_the_first_lights_strength()
    {
        var (guard, lights) = Scene();
        lights[1].ShadowStrength = 1f;
        _clock.StepSeconds = Slow;
        Assert.True(_rt.StepUntil(() => !guard.doFPSCheck, 100));
        _rt.StepSeconds(0.5f);
        Assert.InRange(lights[0].ShadowStrength, 0.01f, 0.69f);
        Assert.Equal(lights[0].ShadowStrength, lights[1].ShadowStrength); // every light follows the first
        Assert.All(lights, l => Assert.Equal(LightShadows.Soft, l.Shadows));
        _rt.StepSeconds(0.6f);
        Assert.All(lights, l => Assert.Equal(LightShadows.None, l.Shadows));
    }

    [Fact]
    public void Without_lights_the_check_stops_and_nothing_else_happens()
    {
        var (guard, _) = Scene(lightCount: 0);
        Run(6f, -2f);
        Assert.False(guard.doFPSCheck);
        Assert.Equal(0, Tween.ActiveCount);
    }
}
