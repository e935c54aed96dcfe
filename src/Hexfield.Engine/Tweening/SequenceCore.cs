/*
 * Turns one position, which counts the delay and every loop, into a loop number and a time within
 * that loop, then hands each child its own local position. Goto takes ordinary steps and GotoEnd
 * jumps to the finish; both pass through Begin, StartLoop, TimelineAt and Render, which share
 * _loop and _timeline. A callback may end the sequence in mid-step, so Alive is read again before
 * work goes on.
 */
namespace Hexfield.Engine;

/// <summary>
/// A timeline of tweens and callbacks. Children are placed at fixed times; moving the timeline forward walks them
/// in the order they were added (so later ones win on a shared property), backward in reverse order.
/// </summary>
internal sealed class SequenceCore : TweenCore
{
    internal readonly List<TweenCore> Children = new(8);
    internal float LastAt;      // where Join puts the next child
    private int _loop;
    private float _timeline;    // last timeline time rendered, 0…Duration

    internal override void Goto(float position, bool fire)
    {
        if (!Alive) return;
        bool backward = position < Position;
        Position = position;
        if (position < Delay - Epsilon)
        {
            if (backward && Started)
            {
                // Back inside the delay the children return to their start: from a later loop
                // StartLoop(0) rewinds them, within loop 0 a render at 0 does.
                if (_loop != 0) StartLoop(0);
                else Render(0f, false);
                Completed = false;
            }
            return;
        }
        if (!Begin(fire)) return;
        float t = Math.Max(0f, position - Delay);
        // A zero duration ends at once, which also keeps it out of the division below. Epsilon
        // lets a step that falls short by rounding still count as the end.
        if (Duration <= 0f || (Loops >= 0 && t >= Duration * Loops - Epsilon))
        {
            // GotoEnd returns early while Completed is set, so a step backward clears it first.
            if (backward) Completed = false;
            GotoEnd(fire);
            return;
        }
        Completed = false;
        int loop = (int)(t / Duration);
        if (loop != _loop)
        {
            if (loop > _loop)
            {
                // Finishes the loop being left so its remaining callbacks run. Loops jumped over
                // are not played: with Duration 2, going from 1.5 to 6.5 finishes loop 0 and goes
                // on at 0.5 in loop 3.
                Render(TimelineAt(_loop, Duration), fire);
                if (!Alive) return;
            }
            StartLoop(loop);
        }
        Render(TimelineAt(loop, t - loop * Duration), fire);
        if (fire && Alive) Invoke(UpdateCallback);
    }

    internal override void GotoEnd(bool fire)
    {
        if (!Alive || Completed) return;
        if (!Begin(fire)) return;
        // An endless sequence ends with the loop it is in.
        int last = Loops < 0 ? _loop : Loops - 1;
        Render(TimelineAt(_loop, Duration), fire);
        if (!Alive) return;
        if (last > _loop)
        {
            StartLoop(last);
            Render(TimelineAt(last, Duration), fire);
            if (!Alive) return;
        }
        Completed = true;
        if (!fire) return;
        Invoke(UpdateCallback);
        if (Alive) Invoke(CompleteCallback);
    }

    private bool Begin(bool fire)
    {
        if (Started) return true;
        Started = true;
        _loop = 0;
        _timeline = 0f;
        if (fire) Invoke(StartCallback);
        return Alive;
    }

    /// <summary>Enters a loop: a restart rewinds every child; a yoyo turns around where it stands.</summary>
    private void StartLoop(int loop)
    {
        if (LoopType == LoopType.Restart || loop < _loop)
        {
            RewindChildren();
            _timeline = 0f;
        }
        else
        {
            for (int i = 0; i < Children.Count; i++) Children[i].ResetPassFlags();
        }
        _loop = loop;
    }

    private float TimelineAt(int loop, float local)
    {
        if (Duration <= 0f) return 0f;
        float p = local / Duration;
        // Odd yoyo loops are mirrored: with Duration 2 and linear ease, 0.5 into loop 1 gives p =
        // 0.75 and time 1.5.
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1) p = 1f - p;
        return Duration * Easing.Evaluate(Ease, p);
    }

    private void Render(float timeline, bool fire)
    {
        bool forward = timeline >= _timeline;
        _timeline = timeline;
        if (forward)
        {
            for (int i = 0; i < Children.Count; i++)
            {
                RenderChild(Children[i], timeline, fire);
                if (!Alive) return;
            }
        }
        else
        {
            for (int i = Children.Count - 1; i >= 0; i--)
            {
                RenderChild(Children[i], timeline, false);
                if (!Alive) return;
            }
        }
    }

    private static void RenderChild(TweenCore child, float timeline, bool fire)
    {
        float local = timeline - child.At;
        if (local < 0f)
        {
            // A child not yet reached is left alone so it cannot begin early; a started one is
            // held at its start.
            if (local < -Epsilon && !child.Started) return;
            local = 0f;
        }
        child.Goto(local, fire);
    }

    private void RewindChildren()
    {
        for (int i = Children.Count - 1; i >= 0; i--) Children[i].Rewind();
    }

    /// <summary>
    /// Started stays set, so StartCallback does not run again when a parent loops.
    /// </summary>
    internal override void Rewind()
    {
        if (Started) RewindChildren();
        _loop = 0;
        _timeline = 0f;
        Position = 0f;
        Completed = false;
    }

    internal override void ResetPassFlags()
    {
        for (int i = 0; i < Children.Count; i++) Children[i].ResetPassFlags();
    }

    protected override void WrapEndless()
    {
        base.WrapEndless();
        // Stepping by two keeps _loop odd or even, so a yoyo keeps its direction.
        _loop -= 2;
    }

    internal override bool TargetDestroyed()
    {
        if (IsDestroyedObject(Target)) return true;
        for (int i = 0; i < Children.Count; i++)
            if (Children[i].TargetDestroyed()) return true;
        return false;
    }

    internal override void End(bool completed)
    {
        if (!Alive) return;
        base.End(completed);
        for (int i = 0; i < Children.Count; i++) Children[i].End(completed);
    }

    internal override void Reset()
    {
        base.Reset();
        // Set after base.Reset so a reused sequence has a linear timeline.
        Ease = Ease.Linear;
        Children.Clear();
        LastAt = 0f;
        _loop = 0;
        _timeline = 0f;
    }
}
