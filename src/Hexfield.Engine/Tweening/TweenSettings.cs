namespace Hexfield.Engine;

/// <summary>Fluent settings on any tween or sequence; each returns the same handle.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        if (tween.Core is { } c) c.Ease = ease;
        return tween;
    }

    /// <summary>Seconds before it starts; start values are read when the delay is over.</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        if (Timing(tween) is { } c) c.Delay = Math.Max(0f, seconds);
        return tween;
    }

    /// <summary>Plays loops times in all (-1: until completed or killed). The delay comes once, before the first.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        if (Timing(tween) is { } c)
        {
            c.Loops = loops < 0 ? -1 : Math.Max(1, loops);
            c.LoopType = loopType;
        }
        return tween;
    }

    /// <summary>What <see cref="Tween.CompleteAll"/> and <see cref="Tween.KillAll"/> find it by; a GameObject means its transform.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        if (tween.Core is { } c) c.Target = target is GameObject go ? go.Transform : target;
        return tween;
    }

    public static T SetId<T>(this T tween, object? id) where T : Tween
    {
        if (tween.Core is { } c) c.Id = id;
        return tween;
    }

    /// <summary>With unscaled true it runs on real frame time, so it keeps moving while the time scale is 0.</summary>
    public static T SetUpdate<T>(this T tween, bool unscaled) where T : Tween
    {
        if (tween.Core is { } c) c.Unscaled = unscaled;
        return tween;
    }

    // Each callback setter replaces the previous callback; null removes it.

    /// <summary>When its delay is over and it first moves.</summary>
    public static T OnStart<T>(this T tween, Action? callback) where T : Tween
    {
        if (tween.Core is { } c) c.StartCallback = callback;
        return tween;
    }

    /// <summary>After every step that moved it.</summary>
    public static T OnUpdate<T>(this T tween, Action? callback) where T : Tween
    {
        if (tween.Core is { } c) c.UpdateCallback = callback;
        return tween;
    }

    /// <summary>When it reaches its end, by playing or by Complete; inside a sequence, each time the sequence passes its end.</summary>
    public static T OnComplete<T>(this T tween, Action? callback) where T : Tween
    {
        if (tween.Core is { } c) c.CompleteCallback = callback;
        return tween;
    }

    /// <summary>When it ends for any reason (completed, killed, or its target destroyed), after OnComplete.</summary>
    public static T OnKill<T>(this T tween, Action? callback) where T : Tween
    {
        if (tween.Core is { } c) c.KillCallback = callback;
        return tween;
    }

    private static TweenCore? Timing(Tween tween)
    {
        var c = tween.Core;
        if (c == null || !c.Alive) return null;
        if (c.Parent != null)
        {
            Log.Warning("The timing of a tween inside a sequence is fixed when it joins.");
            return null;
        }
        return c;
    }
}
