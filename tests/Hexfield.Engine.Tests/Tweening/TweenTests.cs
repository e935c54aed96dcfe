/*
 * Drives tweens on a simulated clock and compares their targets with values worked out by hand.
 * The frame counts take 60 frames as one second, so `StepFrames(30)` is the midpoint of a
 * one-second tween. A test creates its target, starts the tween, steps frames and then reads the
 * target back, so nothing depends on real time. Midway values go through the tolerant `Near`
 * helpers. End values outside the rotation test are compared exactly, because a finished tween
 * must land on its end value and not merely close to it.
 */
using System.Collections;
using System.Numerics;
using Hexfield.Engine;

namespace Hexfield.Engine.Tests.Tweening;

internal static class Near
{
    /// <summary>
    /// Measures the straight-line distance between the two points, so the tolerance bounds the
    /// combined error of the three axes, not each axis by itself.
    /// </summary>
    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    public static void Equal(float expected, float actual, float tolerance = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares by the angle between the two rotations, in degrees, so the tolerance does not
    /// depend on how either was built from Euler angles.
    /// </summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float degrees = 0.05f) =>
        Assert.True(MathX.Angle(expected, actual) <= degrees, $"off by {MathX.Angle(expected, actual)}°");
}

/// <summary>
/// Sharing the "Runtime" collection keeps xUnit from running these tests in parallel with other
/// classes in it, which matters because the runtime, time and tweens are reached through static
/// members.
/// </summary>
[Collection("Runtime")]
public class TweenBasicsTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this initializer resets the runtime
    /// before every theory row as well as every fact.
    /// </summary>
    private readonly Runtime _rt = Runtime.Reset();

    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InSine, 0.29289f)]
    [InlineData(Ease.OutSine, 0.70711f)]
    [InlineData(Ease.InCirc, 0.13397f)]
    [InlineData(Ease.OutCirc, 0.86603f)]
    public void Each_ease_starts_at_0_ends_at_1_and_passes_its_midpoint(Ease ease, float half)
    {
        // The ends are compared without tolerance because landing exactly depends on them. Only
        // the midpoints are rounded constants: InCirc at 0.5 is 1 - sqrt(1 - 0.25) = 0.13397.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Near.Equal(half, Easing.Evaluate(ease, 0.5f), 1e-4f);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
    }

    [Fact]
    public void A_move_follows_the_default_ease_on_the_frame_clock_and_lands_exactly()
    {
        var t = new GameObject("m").Transform;
        // Components such as 0.1 and 7.3 have no exact binary form, so an end reached by summing
        // small steps could miss by a rounding error, which the exact comparison below would
        // catch.
        var end = new Vector3(0.1f, 7.3f, -2.9f);
        var tween = t.TweenMove(end, 1f);
        _rt.StepFrames(30);
        // The object starts at the origin, so the expected position is just the end scaled by the
        // eased progress. Taking the ease from `DefaultEase` keeps the test valid if that default
        // changes.
        Near.Equal(end * Easing.Evaluate(Tween.DefaultEase, 0.5f), t.Position);
        Assert.True(tween.IsPlaying);
        _rt.StepFrames(30);
        Assert.Equal(end, t.Position);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);
    }

    [Theory]
    [InlineData(1, 0.5f, 2f, 3f)]    // the apex of a single jump, halfway along
    [InlineData(2, 0.25f, 1f, 3f)]   // the first of two apexes
    [InlineData(2, 0.5f, 2f, 0f)]    // touching the straight path between two jumps
    public void A_jump_peaks_its_power_above_the_straight_path_and_ends_on_the_end_point(int jumps, float at, float x, float lift)
    {
        var t = new GameObject("j").Transform;
        t.Position = new Vector3(0, 1, 0);
        var end = new Vector3(4, 2, 0);
        // Linear easing makes progress equal to elapsed time, so the apexes fall on predictable
        // frames.
        t.TweenJump(end, 3f, jumps, 1f).SetEase(Ease.Linear);
        _rt.StepFrames((int)MathF.Round(at * 60));
        // The path climbs from y 1 to y 2, and the jump is added on top. For two jumps at 0.25, x
        // is 1, the straight height is 1.25 and the lift of 3 gives y = 4.25.
        float straightY = 1f + (2f - 1f) * at;
        Near.Equal(new Vector3(x, straightY + lift, 0), t.Position);
        // 61 more frames pass the one-second end from any row's stopping point.
        _rt.StepFrames(61);
        Assert.Equal(end, t.Position);
    }

    public enum Wobble { PunchPosition, PunchScale, PunchRotation, Shake }

    private static Tween StartWobble(Transform t, Wobble kind) => kind switch
    {
        Wobble.PunchPosition => t.TweenPunchPosition(new Vector3(0, 1, 0), 0.3f, 10, 1f),
        Wobble.PunchScale => t.TweenPunchScale(new Vector3(0.5f), 0.3f, 10, 1f),
        Wobble.PunchRotation => t.TweenPunchRotation(new Vector3(0, 0, 30), 0.3f, 10, 0.5f),
        _ => t.TweenShakePosition(0.3f, 0.15f, 30, 90f, fadeOut: true),
    };

    /// <summary>
    /// Tuples compare element by element without tolerance, so even a tiny leftover offset in
    /// position, scale or rotation counts as a difference.
    /// </summary>
    private static (Vector3, Vector3, Quaternion) Pose(Transform t) => (t.LocalPosition, t.LocalScale, t.LocalRotation);

    [Theory]
    [InlineData(Wobble.PunchPosition)]
    [InlineData(Wobble.PunchScale)]
    [InlineData(Wobble.PunchRotation)]
    [InlineData(Wobble.Shake)]
    public void Punches_and_shakes_move_away_and_end_exactly_where_they_started(Wobble kind)
    {
        // A fixed seed makes any draws from `Rng` repeat from run to run.
        Rng.Seed(7);
        var t = new GameObject("w").Transform;
        // None of the three parts starts at its default, so a wobble that ended at zero, unit
        // scale or no rotation would fail.
        t.LocalPosition = new Vector3(1.5f, 2f, -3f);
        t.LocalScale = new Vector3(2f, 1f, 1f);
        t.LocalRotation = MathX.FromEuler(10, 20, 0);
        var start = Pose(t);

        StartWobble(t, kind);
        bool moved = false;
        // 17 frames are about 0.283 s, just inside the 0.3 s wobble. Movement is gathered over all
        // of them because an oscillation may cross its starting pose on any single frame.
        for (int i = 0; i < 17; i++)
        {
            _rt.Step();
            moved |= Pose(t) != start;
        }
        Assert.True(moved);
        // Frame 22 is past the end at 18, so the wobble has finished by itself.
        _rt.StepFrames(5);
        Assert.Equal(start, Pose(t));

        // Completed halfway (a new shake completes the old one first), it still ends where it started.
        StartWobble(t, kind);
        _rt.StepFrames(7);
        // The count of 1 also shows that the finished first wobble is no longer listed for this
        // target.
        Assert.Equal(1, Tween.CompleteAll(t));
        Assert.Equal(start, Pose(t));
    }

    [Theory]
    [InlineData(0f, 360f, 0f, RotateMode.FullEuler, 0f, 180f, 0f)]   // a whole turn: halfway faces backwards
    [InlineData(0f, 360f, 0f, RotateMode.Shortest, 0f, 0f, 0f)]      // the same end the short way: no turn at all
    [InlineData(-180f, 0f, 180f, RotateMode.FullEuler, -90f, 0f, 90f)]
    [InlineData(0f, 270f, 0f, RotateMode.Shortest, 0f, -45f, 0f)]    // short way round is backwards through 315
    public void Rotations_turn_the_shortest_way_or_through_the_full_Euler_difference(
        float ex, float ey, float ez, RotateMode mode, float hx, float hy, float hz)
    {
        var t = new GameObject("r").Transform;
        var local = new GameObject("rl", new GameObject("parent").Transform).Transform;
        // The parent's quarter turn separates local from world rotation: a local tween that wrote
        // world rotation would be 90° off.
        local.Parent!.Rotation = MathX.FromEuler(0, 90, 0);
        t.TweenRotate(new Vector3(ex, ey, ez), 1f, mode).SetEase(Ease.Linear);
        local.TweenLocalRotate(new Vector3(ex, ey, ez), 1f, mode).SetEase(Ease.Linear);
        _rt.StepFrames(30);
        Near.SameRotation(MathX.FromEuler(hx, hy, hz), t.Rotation);
        Near.SameRotation(MathX.FromEuler(hx, hy, hz), local.LocalRotation);
        _rt.StepFrames(30);
        Near.SameRotation(MathX.FromEuler(ex, ey, ez), t.Rotation);
        Near.SameRotation(MathX.FromEuler(ex, ey, ez), local.LocalRotation);
    }

    [Fact]
    public void Tweens_stand_still_at_time_scale_zero_unless_unscaled()
    {
        var scaled = new GameObject("s").Transform;
        var unscaled = new GameObject("u").Transform;
        float value = 0f;
        scaled.TweenMoveX(1f, 0.5f).SetEase(Ease.Linear);
        unscaled.TweenMoveX(1f, 0.5f).SetEase(Ease.Linear).SetUpdate(unscaled: true);
        // With the 0.1 s delay, this tween has only just waited it out when time stops after six
        // frames, so its value must still be 0 while it stays active.
        var delayed = Tween.Value(0f, 1f, 0.1f, v => value = v).SetDelay(0.1f);
        _rt.StepFrames(6);
        Time.TimeScale = 0f;
        _rt.StepFrames(60);
        // Six frames are 0.1 s of a 0.5 s move, hence 0.2. The 60 frames at scale zero add nothing
        // here, but carry the unscaled tween past its end.
        Near.Equal(0.2f, scaled.Position.X);
        Assert.Equal(1f, unscaled.Position.X);
        Assert.Equal(0f, value);
        Assert.True(delayed.IsActive);
        Time.TimeScale = 1f;
        // 30 frames cover the 0.4 s left of the scaled move and the 0.1 s left of the delayed
        // value.
        _rt.StepFrames(30);
        Assert.Equal(1f, scaled.Position.X);
        Assert.Equal(1f, value);
    }

    [Fact]
    public void Start_values_are_read_when_the_delay_is_over_and_axis_moves_leave_the_other_axes_free()
    {
        var t = new GameObject("d").Transform;
        int started = 0;
        // A start value read at creation would be 0 and give y = 1.5 at frame 45. Reading it after
        // the delay gives 1 + (3 - 1) / 2 = 2.
        t.TweenLocalMoveY(3f, 0.5f).SetDelay(0.5f).SetEase(Ease.Linear).OnStart(() => started++);
        // This tween runs while y is changed by hand, so writing back a remembered whole vector
        // would undo that change.
        t.TweenLocalMoveX(2f, 1f).SetEase(Ease.Linear);
        _rt.StepFrames(15);
        Assert.Equal(0, started);
        t.LocalPosition = t.LocalPosition with { Y = 1f }; // moved while the tween waits out its delay
        _rt.StepFrames(30);
        Assert.Equal(1, started);
        Near.Equal(new Vector3(1.5f, 2f, 0f), t.LocalPosition); // y halfway from 1 to 3, x unaffected
        _rt.StepFrames(15);
        Assert.Equal(new Vector3(2f, 3f, 0f), t.LocalPosition);
    }

    [Fact]
    public void Getter_setter_and_value_tweens_cover_floats_ints_vectors_and_colours()
    {
        float f = 2f; int i = 0; Vector2 v2 = Vector2.Zero; Vector3 v3 = Vector3.One; var c = Color.Black;
        var seen = new List<int>();
        Tween.To(() => f, x => f = x, 4f, 0.5f).SetEase(Ease.Linear);
        Tween.To(() => i, x => { i = x; seen.Add(x); }, 3, 0.5f).SetEase(Ease.Linear);
        Tween.To(() => v2, x => v2 = x, new Vector2(2, 4), 0.5f).SetEase(Ease.Linear);
        Tween.To(() => v3, x => v3 = x, new Vector3(3), 0.5f).SetEase(Ease.Linear);
        Tween.To(() => c, x => c = x, new Color(1, 0.5f, 0, 0), 0.5f).SetEase(Ease.Linear);
        // -1 lies outside the 10 to 20 range, so a callback that never ran would show.
        float counted = -1f;
        Tween.Value(10f, 20f, 0.5f, x => counted = x).SetEase(Ease.Linear);
        _rt.StepFrames(15);
        Near.Equal(3f, f);
        Assert.Equal(2, i); // 1.5 rounds to even
        Near.Equal(new Vector3(1, 2, 0), new Vector3(v2, 0));
        Near.Equal(new Vector3(2), v3);
        Near.Equal(new Vector3(0.5f, 0.25f, 0), new Vector3(c.R, c.G, c.B));
        Near.Equal(0.5f, c.A);
        Near.Equal(15f, counted);
        _rt.StepFrames(15);
        Assert.Equal((4f, 3, new Vector2(2, 4), new Vector3(3), new Color(1, 0.5f, 0, 0), 20f), (f, i, v2, v3, c, counted));
        // The integers may repeat between frames but must not step backwards.
        Assert.Equal(seen.OrderBy(x => x), seen);
    }

    [Fact]
    public void Colour_opacity_and_volume_tweens_run_on_their_targets_and_end_with_them()
    {
        var go = new GameObject("ui");
        var picture = go.AddComponent<Picture>();
        picture.Color = Color.Black;
        var group = go.AddComponent<OpacityGroup>();
        group.Alpha = 0f;
        var source = go.AddComponent<AudioSource>();
        source.Volume = 1f;
        var material = new Material("m", Color.White);

        picture.TweenColor(new Color(1, 0.5f, 0, 0), 0.5f).SetEase(Ease.Linear);
        group.TweenAlpha(1f, 0.5f).SetEase(Ease.Linear);
        source.TweenVolume(0f, 0.5f).SetEase(Ease.Linear);
        material.TweenColor(Color.Black, 0.5f).SetEase(Ease.Linear);
        _rt.StepFrames(15);
        Near.Equal(new Vector3(0.5f, 0.25f, 0f), new Vector3(picture.Color.R, picture.Color.G, picture.Color.B));
        Near.Equal(0.5f, picture.Color.A);
        Near.Equal(0.5f, group.Alpha);
        Near.Equal(0.5f, source.Volume);
        Near.Equal(0.5f, material.Color.R);

        // Found by their targets: completing one ends it at once, killing another leaves it where it was.
        Assert.Equal(1, Tween.CompleteAll(group));
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(1, Tween.KillAll(source));
        _rt.StepFrames(15);
        Near.Equal(0.5f, source.Volume);
        Assert.Equal(new Color(1, 0.5f, 0, 0), picture.Color);
        Assert.Equal(Color.Black, material.Color);

        // A destroyed target stops its tween without it touching the dead component.
        picture.TweenColor(Color.White, 0.5f);
        GameObject.DestroyImmediate(go);
        // Five frames are far short of the 0.5 s duration, so the tween can only have gone because
        // its target was destroyed.
        _rt.StepFrames(5);
        Assert.False(Tween.IsTweening(picture));
    }
}
