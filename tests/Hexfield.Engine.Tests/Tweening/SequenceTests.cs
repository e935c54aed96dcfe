/*
 * Tests where sequences place their steps in time, and how callbacks, loops, early completion and
 * ownership of child tweens behave. Time moves only when a test steps the runtime, and the
 * expected numbers count 60 frames to the second, so frame 15 is 0.25 s. The runtime is reset for
 * each test, which clears tweens left by an earlier one. Flip builds a nested sequence that logs
 * its callbacks, and the completion test compares that log.
 */
using System.Numerics;
using Hexfield.Engine;

namespace Hexfield.Engine.Tests.Tweening;

[Collection("Runtime")]
public class SequenceTests
{
    private readonly Runtime _rt = Runtime.Reset();

    [Fact]
    public void Joined_delayed_and_appended_steps_keep_their_times_and_an_endless_restart_replays_them()
    {
        var t = new GameObject("gift").Transform;
        // Join starts with the step appended last, here at 0, and the delay moves the fall to
        // 0.4–0.65. The interval is appended after the latest end, so a round lasts 0.65 + 0.25 =
        // 0.9 s, or 54 frames, and frame 69 is frame 15 of the second round.
        Tween.Sequence()
            .Append(t.TweenLocalRotate(new Vector3(0, 360, 0), 0.5f, RotateMode.FullEuler).SetEase(Ease.Linear))
            .Join(t.TweenLocalMoveY(1f, 0.25f).SetEase(Ease.OutSine))
            .Join(t.TweenLocalMoveY(0f, 0.25f).SetEase(Ease.InSine).SetDelay(0.4f))
            .AppendInterval(0.25f)
            .SetLoops(-1);

        (int frame, float y, float yaw)[] expected =
        [
            (15, 1f, 180f),         // risen at 0.25, half a turn
            (21, 1f, 252f),         // resting on top
            (30, 1f - Easing.Evaluate(Ease.InSine, 0.4f), 0f),   // falling since 0.4; a whole turn done
            (33, 1f - Easing.Evaluate(Ease.InSine, 0.6f), 0f),
            (39, 0f, 0f),           // down at 0.65, then the pause
            (53, 0f, 0f),
            (69, 1f, 180f),         // 0.25 into the second round: up again, half a turn
        ];
        int at = 0;
        foreach (var (frame, y, yaw) in expected)
        {
            // The table holds absolute frames in rising order, so just the difference is stepped.
            _rt.StepFrames(frame - at);
            at = frame;
            Near.Equal(y, t.LocalPosition.Y);
            Near.SameRotation(MathX.FromEuler(0, yaw, 0), t.LocalRotation, 0.1f);
        }
        // The sequence counts as one; its three child tweens are not counted.
        Assert.Equal(1, Tween.ActiveCount);
    }

    [Fact]
    public void Callbacks_intervals_and_inserts_fire_at_their_times()
    {
        var fired = new List<(string, int)>();
        void Mark(string what) => fired.Add((what, Time.FrameCount));
        float v = 0f;
        // The order of the calls matters. PrependInterval shifts what is already there by 0.5, so
        // a, b and c move from 0, 0.25 and 0.5 to 0.5, 0.75 and 1. The Insert comes after it and
        // is not shifted: it runs from 0.1 to 0.2 and ends at frame 12.
        var seq = Tween.Sequence()
            .AppendCallback(() => Mark("a"))
            .Append(Tween.Value(0f, 1f, 0.5f, x => v = x))
            .InsertCallback(0.25f, () => Mark("b"))
            .AppendCallback(() => Mark("c"))
            .PrependInterval(0.5f)
            .Insert(0.1f, Tween.Value(0f, 1f, 0.1f, _ => { }).OnComplete(() => Mark("early")))
            .OnComplete(() => Mark("done"));
        Tween.Delayed(0.25f, () => Mark("delayed"));
        Assert.Equal(1f, seq.Duration);
        _rt.StepFrames(70);
        // c and done share frame 60, and the list also fixes their order: the last step runs
        // before the sequence's own completion.
        Assert.Equal([("early", 12), ("delayed", 15), ("a", 30), ("b", 45), ("c", 60), ("done", 60)], fired);
        Assert.Equal(1f, v);
    }

    /// <summary>
    /// Rises until 0.25, where "swap" is logged, and is back at rest at 0.5. The inner sequence
    /// starts at 0.3 and logs at 0.4, so it ends before the outer one and "last" stays at 0.5.
    /// </summary>
    private static Sequence Flip(Transform top, List<string> log)
    {
        var rest = top.Position;
        var up = rest + new Vector3(0, 2, 0);
        var inner = Tween.Sequence()
            .AppendInterval(0.1f)
            .AppendCallback(() => log.Add("inner"))
            .OnComplete(() => log.Add("innerDone"));
        return Tween.Sequence()
            .Append(top.TweenMove(up, 0.25f).SetEase(Ease.OutQuad))
            .Join(top.TweenRotate(new Vector3(0, 0, 90), 0.25f, RotateMode.FullEuler).SetEase(Ease.Linear)
                .OnComplete(() => log.Add("swap")))
            .Append(top.TweenMove(rest, 0.25f).SetEase(Ease.InQuad))
            .Join(top.TweenRotate(new Vector3(0, 0, 180), 0.25f, RotateMode.FullEuler).SetEase(Ease.Linear))
            .Insert(0.3f, inner)
            .AppendCallback(() => log.Add("last"))
            .OnComplete(() => log.Add("done"))
            .OnKill(() => log.Add("kill"));
    }

    /// <summary>
    /// Three frames are 0.05 s, before any callback; twenty are 0.33 s, after "swap" at 0.25 and
    /// before the inner steps at 0.4.
    /// </summary>
    [Theory]
    [InlineData(3, false, "swap inner innerDone last done kill")]
    [InlineData(20, false, "swap | inner innerDone last done kill")]
    // Forcing an old run to its end without its own final step: clear it, then complete.
    [InlineData(20, true, "swap | inner innerDone last kill")]
    public void Completing_a_sequence_runs_each_step_not_yet_run_once_in_order(int framesFirst, bool dropOwnCompletion, string expected)
    {
        var top = new GameObject("top").Transform;
        top.Position = new Vector3(1, 0.5f, 2);
        var log = new List<string>();
        var seq = Flip(top, log);
        _rt.StepFrames(framesFirst);
        // The bar separates what was logged while playing from what Complete adds.
        if (log.Count > 0) log.Add("|");
        // Null clears the sequence's own handler, so "done" is missing from the log while "kill"
        // still comes.
        if (dropOwnCompletion) seq.OnComplete(null);
        seq.Complete();
        Assert.Equal(expected, string.Join(' ', log));
        Assert.Equal(new Vector3(1, 0.5f, 2), top.Position);
        Near.SameRotation(MathX.FromEuler(0, 0, 180), top.Rotation);
        Assert.True(seq.IsComplete);

        // Once ended, neither more frames nor a second Complete or Kill may run a callback again.
        _rt.StepFrames(60);
        seq.Complete();
        seq.Kill(complete: true);
        Assert.Equal(expected, string.Join(' ', log));
    }

    /// <summary>
    /// One pass takes 30 frames, so a yoyo repeats after 60: frame 65 is 5 frames up (5/30 =
    /// 0.1667), and frame 200 is 20 frames up after three full rounds (20/30 = 0.6667).
    /// </summary>
    [Theory]
    [InlineData(-1, LoopType.Yoyo, 30, 1f, false)]
    [InlineData(-1, LoopType.Yoyo, 45, 0.5f, false)]
    [InlineData(-1, LoopType.Yoyo, 65, 0.1667f, false)]   // going up again
    [InlineData(-1, LoopType.Yoyo, 200, 0.6667f, false)]  // many loops on, the clock wrapped
    [InlineData(3, LoopType.Restart, 45, 0.5f, false)]
    [InlineData(3, LoopType.Restart, 200, 1f, true)]
    [InlineData(2, LoopType.Yoyo, 200, 0f, true)]        // an even count of yoyo loops ends at the start
    public void Loops_restart_or_yoyo_and_only_finite_ones_complete(int loops, LoopType type, int frames, float x, bool completes)
    {
        var t = new GameObject("l").Transform;
        int completed = 0;
        var tween = t.TweenMoveX(1f, 0.5f).SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => completed++);
        _rt.StepFrames(frames);
        Near.Equal(x, t.Position.X);
        // The completion handler runs once after the last loop, not once per loop, and not at all
        // for an endless tween.
        Assert.Equal(completes ? 1 : 0, completed);
        Assert.Equal(!completes, tween.IsActive);
    }

    [Fact]
    public void A_yoyo_sequence_plays_back_and_runs_its_callbacks_on_forward_passes_only()
    {
        var t = new GameObject("y").Transform;
        int calls = 0;
        Tween.Sequence()
            .Append(t.TweenMoveX(1f, 0.5f).SetEase(Ease.Linear))
            .InsertCallback(0.25f, () => calls++)
            .SetLoops(3, LoopType.Yoyo);
        // Halfway through the backward pass: the callback's time has been crossed going back, yet
        // the count is still 1.
        _rt.StepFrames(45);
        Near.Equal(0.5f, t.Position.X);
        Assert.Equal(1, calls);
        // Frame 105 is past the end at frame 90. The third pass runs forward, so x ends at 1 and
        // the callback has run a second time.
        _rt.StepFrames(60);
        Assert.Equal(1f, t.Position.X);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void A_sequence_refuses_changes_once_it_plays_and_tweens_that_are_taken()
    {
        var t = new GameObject("x").Transform;
        var move = t.TweenMoveX(1f, 1f);
        var seq = Tween.Sequence().Append(move);
        Assert.Throws<InvalidOperationException>(() => Tween.Sequence().Append(move));
        Assert.Throws<InvalidOperationException>(() => seq.Append(seq));
        // Until the first step a sequence can still be extended; from then on changes throw.
        _rt.Step();
        Assert.Throws<InvalidOperationException>(() => seq.AppendInterval(1f));
        Assert.Equal(0, Tween.KillAll(t)); // the move belongs to the sequence now
        move.Complete();                    // ignored with a warning: the sequence decides
        Assert.True(move.IsActive);
        Assert.Equal(1, Tween.ActiveCount);
    }
}
