namespace Hexfield.Engine;

public enum LoopType
{
    /// <summary>Each repetition starts again from the start values.</summary>
    Restart,
    /// <summary>Repetitions alternate forward and backward.</summary>
    Yoyo,
}

/// <summary>
/// The pooled state of a tween or sequence. Game code only sees the <see cref="Tween"/> handle, which names one
/// life of it by its version; a handle of an ended life reaches nothing, whatever the state does next.
/// </summary>
internal abstract class TweenCore
{
    /// <summary>Frame times summed in floats fall a hair short of round numbers; this much short counts as there.</summary>
    internal const float Epsilon = 1e-5f;

    internal TweenSystem System = null!;
    internal int Version;       // which life of the pooled state: handles of earlier lives no longer reach it
    internal bool Alive;
    internal bool Pooled;       // back in the system's free list
    internal bool Paused;
    internal SequenceCore? Parent;
    internal float At;          // start on the parent's timeline

    internal bool Started;      // start values captured, OnStart run
    internal bool Completed;    // sitting at its end
    internal float Position;    // own time, delay included

    internal float Delay;
    internal float Duration;    // one loop
    internal int Loops = 1;     // -1: endless
    internal LoopType LoopType;
    internal Ease Ease;
    internal bool Unscaled;
    internal object? Target;
    internal object? Id;
    internal Action? StartCallback, UpdateCallback, CompleteCallback, KillCallback;

    /// <summary>Length on a parent's timeline (endless loops count once there).</summary>
    internal float Span => Delay + Duration * Math.Max(1, Loops);

    internal TweenCore Root
    {
        get
        {
            var c = this;
            while (c.Parent != null) c = c.Parent;
            return c;
        }
    }

    /// <summary>Moves to a point of the own timeline. Backward moves (a yoyo parent) never run callbacks.</summary>
    internal abstract void Goto(float position, bool fire);

    /// <summary>Brings the tween to its end state, running what is left of its steps once.</summary>
    internal abstract void GotoEnd(bool fire);

    /// <summary>Back to the start of its timeline for a restarting parent; start values are kept.</summary>
    internal abstract void Rewind();

    /// <summary>Lets callbacks of a parent's new pass fire again.</summary>
    internal abstract void ResetPassFlags();

    internal abstract bool TargetDestroyed();

    internal int CurrentLoop()
    {
        if (!Started || Duration <= 0f) return 0;
        int loop = (int)((Position - Delay) / Duration);
        if (Loops >= 0) loop = Math.Min(loop, Loops - 1);
        return Math.Max(0, loop);
    }

    internal void AdvanceRoot(float dt)
    {
        if (dt <= 0f) return;
        Goto(Position + dt, fire: true);
        if (!Alive) return;
        if (Completed) End(completed: true);
        else if (Loops < 0 && Duration > 0f && Position - Delay > 4f * Duration) WrapEndless();
    }

    /// <summary>Keeps the clock of an endless tween small, two loops at a time so a yoyo keeps its direction.</summary>
    protected virtual void WrapEndless() => Position -= 2f * Duration;

    internal void CompleteRoot()
    {
        if (!Alive) return;
        GotoEnd(fire: true);
        if (Alive) End(completed: true);
    }

    /// <summary>Ends the tween for good: the handle keeps the outcome, the core is recycled after the frame's pass.</summary>
    internal virtual void End(bool completed)
    {
        if (!Alive) return;
        Alive = false;
        System.RecordOutcome(Version, completed || Completed);
        Invoke(KillCallback);
        System.MarkDirty();
    }

    internal void Invoke(Action? callback)
    {
        if (callback == null) return;
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Log.Error($"Tween callback failed: {e}");
        }
    }

    internal virtual void Reset()
    {
        Alive = false;
        Paused = false;
        Parent = null;
        At = 0f;
        Started = false;
        Completed = false;
        Position = 0f;
        Delay = 0f;
        Duration = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        Ease = Tween.DefaultEase;
        Unscaled = false;
        Target = null;
        Id = null;
        StartCallback = UpdateCallback = CompleteCallback = KillCallback = null;
    }

    internal static bool IsDestroyedObject(object? o) => o switch
    {
        Transform t => t.GameObject.IsDestroyed,
        Component c => c.IsDestroyed,
        GameObject g => g.IsDestroyed,
        _ => false,
    };

    internal static GameObject? OwnerOf(object? o) => o switch
    {
        Transform t => t.GameObject,
        Component c => c.GameObject,
        GameObject g => g,
        _ => null,
    };
}
