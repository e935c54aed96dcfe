/*
 * Tests the ways a tween can end (kill, completion, loss of its object) and what its handle
 * answers afterwards. A handle is a small value that names one life of a pooled state; the state
 * returns to the pool in a later pass, so the tests step frames between ending a tween and reusing
 * its state. Waiter records the frame in which a routine resumes, and Fader offers a plain number
 * to tween. The runtime is reset for each test, so pool counts and logs start afresh.
 */
using System.Collections;
using System.Numerics;
using Hexfield.Engine;

namespace Hexfield.Engine.Tests.Tweening;

internal sealed class Waiter : Component
{
    /// <summary>
    /// Stays -1 until the routine resumes, which lets a test check that it is still waiting.
    /// </summary>
    public int ResumedAt = -1;

    /// <summary>
    /// Yields the tween itself, while the method below yields its WaitForCompletion; the test uses
    /// both forms with tweens that end early.
    /// </summary>
    public IEnumerator WaitFor(Tween tween)
    {
        yield return tween;
        ResumedAt = Time.FrameCount;
    }

    public IEnumerator WaitForCompletion(Tween tween)
    {
        yield return tween.WaitForCompletion();
        ResumedAt = Time.FrameCount;
    }
}

internal sealed class Fader : Component
{
    public float Alpha = 1f;
}

[Collection("Runtime")]
public class TweenControlTests
{
    private readonly Runtime _rt = Runtime.Reset();

    [Fact]
    public void Kill_stops_where_it_stands_and_complete_finishes_running_each_step_once_per_target()
    {
        var figure = new GameObject("figure");
        var t = figure.Transform;
        var fader = figure.AddComponent<Fader>();
        var other = new GameObject("other").Transform;
        var log = new List<string>();

        var move = t.TweenMove(new Vector3(4, 0, 0), 1f).SetEase(Ease.Linear)
            .OnComplete(() => log.Add("moved")).OnKill(() => log.Add("move gone"));
        t.TweenScale(2f, 1f);
        // A tween made from a getter and a setter is tied to an object through SetTarget. The
        // target is the fader component, so calls for the transform pass it by.
        var fade = Tween.To(() => fader.Alpha, a => fader.Alpha = a, 0f, 1f).SetTarget(fader);
        var elsewhere = other.TweenMoveX(1f, 1f);
        _rt.StepFrames(15);

        // The move and the scale. The fade belongs to the fader and survives, although it is on
        // the same object.
        Assert.Equal(2, Tween.KillAll(t));
        Near.Equal(1f, t.Position.X);
        // A kill runs OnKill but not OnComplete, and the position stays at a quarter of the way to
        // 4.
        Assert.Equal(["move gone"], log);
        Assert.False(move.IsActive);
        Assert.False(move.IsComplete);
        Assert.True(fade.IsActive);
        Assert.True(elsewhere.IsActive);

        // Like a run: the move's completion starts the turn to rest, which the same call leaves running.
        log.Clear();
        // Declared ahead so that the completion handler below can assign it.
        Tween turn = default;
        move = t.TweenMove(new Vector3(0, 0, 5), 1f)
            .OnComplete(() => { log.Add("moved"); turn = t.TweenRotate(Vector3.Zero, 0.2f); })
            .OnKill(() => log.Add("move gone"));
        _rt.StepFrames(5);
        // Counts just the move: the turn is started by the move's handler during this call and is
        // not completed by it.
        Assert.Equal(1, Tween.CompleteAll(t));
        Assert.Equal(new Vector3(0, 0, 5), t.Position);
        // Completing runs both handlers, OnComplete before OnKill.
        Assert.Equal(["moved", "move gone"], log);
        Assert.True(move.IsComplete);
        Assert.True(turn.IsActive);

        // The object itself stands for its transform and its components.
        Assert.Equal(2, Tween.CompleteAll(figure));
        Assert.Equal(0f, fader.Alpha);
        Assert.True(turn.IsComplete && fade.IsComplete);
        Assert.False(Tween.IsTweening(figure));
        Assert.Equal(["moved", "move gone"], log);

        // Ids, and kill with completion.
        other.TweenMoveY(3f, 1f).SetId("lift");
        // Matches by id, so the other tween on the same transform keeps running.
        Assert.Equal(1, Tween.KillAll("lift", complete: true));
        Assert.Equal(3f, other.Position.Y);
        Assert.True(elsewhere.IsActive);
    }

    [Fact]
    public void A_routine_waiting_on_a_tween_resumes_when_it_completes_or_is_killed()
    {
        var host = new GameObject("host");
        var t = host.Transform;
        var onCompletion = host.AddComponent<Waiter>();
        var onKill = host.AddComponent<Waiter>();
        var onLoss = host.AddComponent<Waiter>();
        var doomed = new GameObject("doomed").Transform;

        // The expected frames are given relative to this one.
        int start = Time.FrameCount;
        var move = t.TweenMoveX(1f, 0.5f);
        onCompletion.StartRoutine(onCompletion.WaitFor(move));
        var spin = t.TweenRotate(new Vector3(0, 90, 0), 5f);
        onKill.StartRoutine(onKill.WaitForCompletion(spin));
        onLoss.StartRoutine(onLoss.WaitFor(doomed.TweenScale(3f, 5f)));

        _rt.StepFrames(10);
        spin.Kill();
        GameObject.Destroy(doomed.GameObject);
        _rt.StepFrames(3);
        // Killed between frames 10 and 11, so the routine goes on in the very next frame.
        Assert.Equal(start + 11, onKill.ResumedAt);
        // Destroyed at the end of frame 11, its tween killed in frame 12, the routine resumed in frame 13.
        Assert.Equal(start + 13, onLoss.ResumedAt);
        Assert.Equal(-1, onCompletion.ResumedAt);

        // This makes 42 frames in all, well past the 30 that the move takes.
        _rt.StepFrames(29);
        Assert.True(move.IsComplete);
        Assert.Equal(start + 31, onCompletion.ResumedAt); // completed in frame 30, resumed in the next
    }

    [Fact]
    public void Tweens_of_a_destroyed_object_end_quietly_and_a_stale_handle_never_reaches_a_reused_tween()
    {
        var gone = new GameObject("gone");
        var stays = new GameObject("stays").Transform;
        int kills = 0;
        gone.Transform.TweenMoveY(2f, 1f).OnKill(() => kills++);
        // One child's object is destroyed below, and that ends the whole sequence, including the
        // move of the object that stays.
        var seq = Tween.Sequence()
            .Append(stays.TweenMoveX(1f, 1f))
            .Join(gone.Transform.TweenScale(2f, 1f))
            .OnKill(() => kills++);
        _rt.StepFrames(3);
        GameObject.Destroy(gone);
        _rt.StepFrames(3);
        // One kill for the tween on its own and one for the sequence.
        Assert.Equal(2, kills);
        Assert.False(seq.IsActive);
        Assert.Equal(0, Tween.ActiveCount);
        Assert.DoesNotContain(_rt.Log.Lines, l => l.Level == LogLevel.Error);

        float a = 0f, b = 0f;
        var old = Tween.Value(0f, 1f, 0.05f, v => a = v);
        _rt.StepFrames(4); // done, and its pooled state handed out again below
        Assert.True(old.IsComplete);
        var fresh = Tween.Value(0f, 1f, 1f, v => b = v);
        old.Kill();
        old.Complete();
        // Had this reached the reused state, fresh would be delayed or b would end at -1; the
        // checks below would show either.
        old.SetDelay(5f).OnComplete(() => b = -1f);
        _rt.StepFrames(30);
        Assert.True(fresh.IsActive);
        Assert.True(b > 0f && b < 1f);
        Assert.True(old.IsComplete);
        Assert.Equal(1f, a);
        fresh.Kill();
        Assert.False(fresh.IsComplete);
    }

    [Fact]
    public void Handles_of_ended_tweens_keep_their_outcome_and_reach_nothing_however_often_their_state_is_reused()
    {
        var host = new GameObject("host").Transform;
        float v = 0f;
        var ended = new List<(Tween Handle, bool Completed)>();
        // Cycles through completing, killing and playing to the end, 64 lives of each, with the
        // state released between lives.
        for (int i = 0; i < 192; i++)
        {
            var t = Tween.Value(0f, 1f, 0.05f, x => v = x);
            switch (i % 3)
            {
                case 0: t.Complete(); break;
                case 1: t.Kill(); break;
                default: _rt.StepFrames(4); break; // plays to its end
            }
            _rt.Step(); // its state goes back to the pool after the frame's pass
            // Killed lives, those with a remainder of 1, are the ones that must report that they
            // did not complete.
            ended.Add((t, i % 3 != 1));
        }
        var seq = Tween.Sequence().Append(host.TweenMoveX(1f, 0.05f));
        seq.Kill();
        _rt.Step();
        // One tween state and one sequence state, used over and over (a child of a sequence ended before a
        // pass dropped it from the running list once went back to the pool twice, and was handed out twice).
        Assert.Equal(2, Tween.Runner.PooledCount);

        int kills = 0;
        var live = Tween.Value(0f, 1f, 1f, x => v = x).SetEase(Ease.Linear).OnKill(() => kills++);
        var liveSeq = Tween.Sequence().Append(host.TweenMoveX(2f, 1f).SetEase(Ease.Linear));
        // Two states were pooled and three are needed here: one for live, one for the sequence and
        // one for its child. The pool is therefore empty and the old states are in use again.
        Assert.Equal(0, Tween.Runner.PooledCount);
        foreach (var (h, completed) in ended)
        {
            Assert.False(h.IsActive);
            Assert.Equal(completed, h.IsComplete);
            h.Kill();
            h.Complete();
            h.Pause();
            // If a stale handle reached live, the endless loops, the delay or the -1 would upset
            // the checks after the next 30 frames.
            h.SetDelay(3f).SetLoops(-1).OnComplete(() => v = -1f);
            Assert.Equal(0f, h.Duration);
        }
        Assert.False(seq.IsActive || seq.IsComplete);
        seq.Complete();
        seq.Pause();
        // Unlike Complete and Pause, which do nothing on an ended sequence, Append throws.
        Assert.Throws<InvalidOperationException>(() => seq.Append(host.TweenScale(2f, 1f)));

        _rt.StepFrames(30);
        Assert.True(live.IsPlaying && liveSeq.IsPlaying);
        Near.Equal(0.5f, v, 0.02f);
        Near.Equal(1f, host.Position.X, 0.04f);
        Assert.Equal(0, kills);
        live.Kill();
        Assert.Equal(1, kills);
        Assert.False(live.IsComplete);
        liveSeq.Complete();
        Assert.True(liveSeq.IsComplete);
        Assert.Equal(2f, host.Position.X);
        Assert.False(default(Tween).IsActive || default(Sequence).IsComplete); // the empty handle names nothing
    }

    [Fact]
    public void A_long_run_of_tweens_keeps_the_outcome_record_at_its_window_and_recent_handles_answer_right()
    {
        // Set before the first tween, so the whole run is recorded under this limit.
        Tween.Runner.Window = 256;
        var host = new GameObject("host").Transform;
        float v = 0f;
        var recent = new List<(Tween Handle, bool Completed)>();
        const int Lives = 3000;
        for (int i = 0; i < Lives; i++)
        {
            var t = Tween.Value(0f, 1f, 1f, x => v = x);
            bool completes = i % 3 != 1;
            if (completes) t.Complete();
            else t.Kill();
            if (i % 50 == 0)
            {
                // A sequence killed before its child ended: the child's bit was never written by this life.
                var child = host.TweenMoveX(1f, 1f);
                Tween.Sequence().Append(child).Kill();
                // Handles are kept from the last 200 rounds alone. With the extra child and
                // sequence in every 50th round that is at most 208 lives, within the window of
                // 256.
                if (i >= Lives - 200) recent.Add((child, false));
            }
            // Stepping in just every 16th round leaves several ended states waiting at once before
            // they are released together.
            if (i % 16 == 0) _rt.Step(); // states go back to the pool and are handed out again
            if (i >= Lives - 200) recent.Add((t, completes));
        }
        // More than 3000 lives have passed, yet the record has not grown beyond the window.
        Assert.Equal(256, Tween.Runner.OutcomeBits);
        foreach (var (h, completed) in recent)
        {
            Assert.False(h.IsActive);
            Assert.Equal(completed, h.IsComplete);
        }
        // The record has already served thousands of lives, so a "completed" left from an earlier
        // one would show up here, while live runs or after it is killed.
        var live = Tween.Value(0f, 1f, 1f, x => v = x);
        _rt.StepFrames(3);
        Assert.True(live.IsActive);
        Assert.False(live.IsComplete);
        live.Kill();
        Assert.False(live.IsComplete);
    }
}
