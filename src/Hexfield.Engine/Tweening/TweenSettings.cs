namespace Hexfield.Engine;

/// <summary>
/// Fluent settings on any tween or sequence; each returns the same handle. A handle of an ended tween changes
/// nothing. Each callback setter replaces the previous callback; null removes it.
/// </summary>
public static class TweenSettings
{
    public static Tween SetEase(this Tween tween, Ease ease)
    {
        if (tween.Core is { } c) c.Ease = ease;
        return tween;
    }

    public static Sequence SetEase(this Sequence tween, Ease ease)
    {
        if (tween.Core is { } c) c.Ease = ease;
        return tween;
    }

    /// <summary>Seconds before it starts; start values are read when the delay is over.</summary>
    public static Tween SetDelay(this Tween tween, float seconds)
    {
        if (Timing(tween.Core) is { } c) c.Delay = Math.Max(0f, seconds);
        return tween;
    }

    public static Sequence SetDelay(this Sequence tween, float seconds)
    {
        if (Timing(tween.Core) is { } c) c.Delay = Math.Max(0f, seconds);
        return tween;
    }

    /// <summary>Plays loops times in all (-1: until completed or killed). The delay comes once, before the first.</summary>
    public static Tween SetLoops(this Tween tween, int loops, LoopType loopType = LoopType.Restart)
    {
        if (Timing(tween.Core) is { } c)
        {
            c.Loops = loops < 0 ? -1 : Math.Max(1, loops);
            c.LoopType = loopType;
        }
        return tween;
    }

    public static Sequence SetLoops(this Sequence tween, int loops, LoopType loopType = LoopType.Restart)
    {
        if (Timing(tween.Core) is { } c)
        {
            c.Loops = loops < 0 ? -1 : Math.Max(1, loops);
            c.LoopType = loopType;
        }
        return tween;
    }

    /// <summary>What <see cref="Tween.CompleteAll"/> and <see cref="Tween.KillAll"/> find it by; a GameObject means its transform.</summary>
    public static Tween SetTarget(this Tween tween, object? target)
    {
        if (tween.Core is { } c) c.Target = target is GameObject go ? go.Transform : target;
        return tween;
    }

    public static Sequence SetTarget(this Sequence tween, object? target)
    {
        if (tween.Core is { } c) c.Target = target is GameObject go ? go.Transform : target;
        return tween;
    }

    public static Tween SetId(this Tween tween, object? id)
    {
        if (tween.Core is { } c) c.Id = id;
        return tween;
    }

    public static Sequence SetId(this Sequence tween, object? id)
    {
        if (tween.Core is { } c) c.Id = id;
        return tween;
    }

    /// <summary>With unscaled true it runs on real frame time, so it keeps moving while the time scale is 0.</summary>
    public static Tween SetUpdate(this Tween tween, bool unscaled)
    {
        if (tween.Core is { } c) c.Unscaled = unscaled;
        return tween;
    }

    public static Sequence SetUpdate(this Sequence tween, bool unscaled)
    {
        if (tween.Core is { } c) c.Unscaled = unscaled;
        return tween;
    }

    /// <summary>When its delay is over and it first moves.</summary>
    public static Tween OnStart(this Tween tween, Action? callback)
    {
        if (tween.Core is { } c) c.StartCallback = callback;
        return tween;
    }

    public static Sequence OnStart(this Sequence tween, Action? callback)
    {
        if (tween.Core is { } c) c.StartCallback = callback;
        return tween;
    }

    /// <summary>After every step that moved it.</summary>
    public static Tween OnUpdate(this Tween tween, Action? callback)
    {
        if (tween.Core is { } c) c.UpdateCallback = callback;
        return tween;
    }

    public static Sequence OnUpdate(this Sequence tween, Action? callback)
    {
        if (tween.Core is { } c) c.UpdateCallback = callback;
        return tween;
    }

    /// <summary>When it reaches its end, by playing or by Complete; inside a sequence, each time the sequence passes its end.</summary>
    public static Tween OnComplete(this Tween tween, Action? callback)
    {
        if (tween.Core is { } c) c.CompleteCallback = callback;
        return tween;
    }

    public static Sequence OnComplete(this Sequence tween, Action? callback)
    {
        if (tween.Core is { } c) c.CompleteCallback = callback;
        return tween;
    }

    /// <summary>When it ends for any reason (completed, killed, or its target destroyed), after OnComplete.</summary>
    public static Tween OnKill(this Tween tween, Action? callback)
    {
        if (tween.Core is { } c) c.KillCallback = callback;
        return tween;
    }

    public static Sequence OnKill(this Sequence tween, Action? callback)
    {
        if (tween.Core is { } c) c.KillCallback = callback;
        return tween;
    }

    private static TweenCore? Timing(TweenCore? c)
    {
        if (c == null) return null;
        if (c.Parent != null)
        {
            Log.Warning("The timing of a tween inside a sequence is fixed when it joins.");
            return null;
        }
        return c;
    }
}
