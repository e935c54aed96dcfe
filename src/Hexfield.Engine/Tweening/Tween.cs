using System.Numerics;

namespace Hexfield.Engine;

/// <summary>
/// A running tween, as game code holds it: a small value that names one life of a pooled tween, so making
/// one allocates nothing. Made by the factories here and the extensions on transforms
/// (<see cref="TransformTweens"/>); configured with the fluent setters of <see cref="TweenSettings"/>. It starts
/// moving in the frame it is made and ends on its own when it reaches its end. The default value names no tween.
/// <para>
/// <see cref="Complete"/> brings it to its end state at once and runs each completion step that has not run yet,
/// exactly once. <see cref="Kill"/> stops it where it stands and runs none of them. Either way OnKill runs last.
/// A handle outlives its tween: afterwards it reports the outcome and does nothing else, even once the pooled
/// state has gone on to another tween. Yield it from a routine to wait until it completes or is killed.
/// </para>
/// </summary>
public readonly struct Tween : IWait
{
    /// <summary>
    /// The ease of every tween that sets none. Sequences play their timeline linearly, and punches and shakes keep
    /// an even pace, since their swings already die away.
    /// </summary>
    public const Ease DefaultEase = Ease.OutQuad;

    private readonly TweenCore? _core;
    private readonly int _version;

    internal Tween(TweenCore core)
    {
        _core = core;
        _version = core.Version;
    }

    /// <summary>The pooled state while this life of it has not ended; null afterwards.</summary>
    internal TweenCore? Core => _core != null && _core.Version == _version && _core.Alive ? _core : null;

    /// <summary>Not yet ended: still waiting out its delay, playing, or paused.</summary>
    public bool IsActive => Core != null;

    /// <summary>Active and not paused (a tween inside a sequence plays with its sequence).</summary>
    public bool IsPlaying => Core is { } c && !c.Root.Paused;

    /// <summary>Reached its end, by playing through or by <see cref="Complete"/>.</summary>
    public bool IsComplete => Core is { } c ? c.Completed : _core != null && _core.System.EndedComplete(_version);

    /// <summary>Seconds of one loop, delay not included.</summary>
    public float Duration => Core?.Duration ?? 0f;

    public object? Target => Core?.Target;
    public object? Id => Core?.Id;

    void IWait.Begin() { }
    bool IWait.KeepWaiting => IsActive && !IsComplete;

    public IWait WaitForCompletion() => this;

    public void Complete()
    {
        if (Controllable() is { } c) c.CompleteRoot();
    }

    public void Kill(bool complete = false)
    {
        if (Controllable() is not { } c) return;
        if (complete) c.CompleteRoot();
        else c.End(completed: false);
    }

    public void Pause()
    {
        if (Controllable() is { } c) c.Paused = true;
    }

    public void Play()
    {
        if (Controllable() is { } c) c.Paused = false;
    }

    private TweenCore? Controllable()
    {
        var c = Core;
        if (c == null) return null;
        if (c.Parent != null)
        {
            Log.Warning("A tween inside a sequence is controlled through its sequence.");
            return null;
        }
        return c;
    }

    // ---- factories ----

    internal static TweenSystem Runner => Runtime.Current.Service<TweenSystem>();

    internal static Tween Make(Tweener core, float duration, object? target)
    {
        core.Duration = Math.Max(0f, duration);
        core.Target = target;
        return new Tween(core);
    }

    /// <summary>Tweens whatever the getter reads and the setter writes, from its value when the tween starts.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration)
    {
        var c = Runner.RentTweener();
        c.Kind = TweenKind.Float;
        c.GetF = getter;
        c.SetF = setter;
        c.EndF = endValue;
        return Make(c, duration, null);
    }

    /// <summary>Integer values round to the nearest step of the way.</summary>
    public static Tween To(Func<int> getter, Action<int> setter, int endValue, float duration)
    {
        var c = Runner.RentTweener();
        c.Kind = TweenKind.Int;
        c.GetI = getter;
        c.SetI = setter;
        c.EndF = endValue;
        return Make(c, duration, null);
    }

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration)
    {
        var c = Runner.RentTweener();
        c.Kind = TweenKind.Vector2;
        c.GetV2 = getter;
        c.SetV2 = setter;
        c.EndV = new Vector3(endValue, 0f);
        return Make(c, duration, null);
    }

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
    {
        var c = Runner.RentTweener();
        c.Kind = TweenKind.Vector3;
        c.GetV3 = getter;
        c.SetV3 = setter;
        c.EndV = endValue;
        return Make(c, duration, null);
    }

    public static Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration)
    {
        var c = Runner.RentTweener();
        c.Kind = TweenKind.Color;
        c.GetC = getter;
        c.SetC = setter;
        c.EndC = endValue;
        return Make(c, duration, null);
    }

    /// <summary>A value that belongs to nothing: each step hands the current value to onUpdate.</summary>
    public static Tween Value(float from, float to, float duration, Action<float> onUpdate)
    {
        var c = Runner.RentTweener();
        c.Kind = TweenKind.Value;
        c.StartF = from;
        c.HasStart = true;
        c.EndF = to;
        c.SetF = onUpdate;
        return Make(c, duration, null);
    }

    /// <summary>Runs a callback after some seconds on the tween clock (completing it runs the callback now).</summary>
    public static Tween Delayed(float delay, Action callback)
    {
        var c = Runner.RentTweener();
        c.Kind = TweenKind.Callback;
        c.Callback = callback;
        c.Delay = Math.Max(0f, delay);
        return Make(c, 0f, null);
    }

    public static Sequence Sequence() => new(Runner.RentSequence());

    // ---- by target or id ----

    /// <summary>
    /// Completes every running tween whose target (a transform tween's target is its transform) or id is the key.
    /// A GameObject key also matches the tweens of its transform and components. Tweens inside sequences are
    /// reached through their sequence. Returns how many tweens it completed.
    /// </summary>
    public static int CompleteAll(object targetOrId) => Runner.EndAll(targetOrId, complete: true);

    /// <summary>Kills (or, asked to, completes) every running tween of the target or id; see <see cref="CompleteAll"/>.</summary>
    public static int KillAll(object targetOrId, bool complete = false) => Runner.EndAll(targetOrId, complete);

    public static bool IsTweening(object targetOrId) => Runner.Any(targetOrId);

    /// <summary>Running tweens and sequences, not counting those inside sequences.</summary>
    public static int ActiveCount => Runner.ActiveCount;
}
