using System.Numerics;

namespace Hexfield.Engine;

/// <summary>
/// Runs every tween once a frame after component updates and routines, on the scaled clock (or the unscaled one
/// for tweens that ask for it). Tween states are pooled and handles are values: a steady frame allocates nothing.
/// </summary>
internal sealed class TweenSystem : IFrameSystem
{
    private readonly List<TweenCore> _roots = new(128);
    private readonly Stack<Tweener> _tweeners = new(256);
    private readonly Stack<SequenceCore> _sequences = new(64);
    private bool _dirty;

    public int Order => 0;

    /// <summary>Tweens not inside a sequence and not yet ended.</summary>
    internal int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _roots.Count; i++)
                if (_roots[i].Alive && _roots[i].Parent == null) n++;
            return n;
        }
    }

    internal int PooledCount => _tweeners.Count + _sequences.Count;

    public void OnFrame(FramePhase phase)
    {
        if (phase != FramePhase.AfterUpdate) return;
        var time = Runtime.Current.Time;
        float scaled = time.DeltaTime, unscaled = time.UnscaledDeltaTime;
        // Tweens made by callbacks during this pass start moving next frame.
        int n = _roots.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _roots[i];
            if (!c.Alive || c.Parent != null || c.Paused) continue;
            if (c.TargetDestroyed())
            {
                c.End(completed: false);
                continue;
            }
            c.AdvanceRoot(c.Unscaled ? unscaled : scaled);
        }
        if (_dirty) Compact();
    }

    internal void MarkDirty() => _dirty = true;

    private void Compact()
    {
        _dirty = false;
        int w = 0;
        for (int i = 0; i < _roots.Count; i++)
        {
            var c = _roots[i];
            if (c.Parent != null) continue; // now owned by a sequence
            if (c.Alive) _roots[w++] = c;
            else Recycle(c);
        }
        _roots.RemoveRange(w, _roots.Count - w);
    }

    private void Recycle(TweenCore c)
    {
        // A child still listed among the roots (its sequence ended before a pass dropped it) comes by twice.
        if (c.Pooled) return;
        c.Pooled = true;
        if (c is SequenceCore s)
        {
            for (int i = 0; i < s.Children.Count; i++) Recycle(s.Children[i]);
            s.Reset();
            _sequences.Push(s);
        }
        else if (c is Tweener t)
        {
            t.Reset();
            _tweeners.Push(t);
        }
    }

    // Shake paths pass from one shaking tween to the next: only shakes running at once need their own.
    private readonly Stack<Vector3[]> _shakePoints = new([new Vector3[16], new Vector3[16]]);

    internal Vector3[] RentShakePoints(int n)
    {
        while (_shakePoints.Count > 0)
        {
            var points = _shakePoints.Pop();
            if (points.Length >= n) return points;
        }
        return new Vector3[Math.Max(n, 8)];
    }

    internal void ReturnShakePoints(Vector3[] points) => _shakePoints.Push(points);

    internal Tweener RentTweener()
    {
        var t = _tweeners.Count > 0 ? _tweeners.Pop() : new Tweener();
        Activate(t);
        return t;
    }

    internal SequenceCore RentSequence()
    {
        var s = _sequences.Count > 0 ? _sequences.Pop() : new SequenceCore();
        Activate(s);
        s.Ease = Ease.Linear;
        return s;
    }

    // One bit a tween life, set when it ended by completing: a handle still answers for its own tween after the
    // state it ran on has gone on to others. It doubles from 65,536 lives up to OutcomeWindow, then the newest
    // lives take the oldest ones' bits, so a session of any length keeps it at 128 KB at most.
    internal const int OutcomeWindow = 1 << 20;
    private int _window = OutcomeWindow;
    private ulong[] _completed = new ulong[1024];
    private int _lives;

    /// <summary>How many of the latest lives keep their outcome (a power of two, 64 or more); set before the first tween.</summary>
    internal int Window
    {
        get => _window;
        set
        {
            if (value < 64 || (value & (value - 1)) != 0) throw new ArgumentOutOfRangeException(nameof(value));
            _window = value;
            _completed = new ulong[Math.Min(1024, value / 64)];
        }
    }

    /// <summary>The completion record's size in bits.</summary>
    internal int OutcomeBits => _completed.Length * 64;

    private ref ulong OutcomeWord(int version) => ref _completed[(version & (_completed.Length * 64 - 1)) >> 6];

    internal void RecordOutcome(int version, bool completed)
    {
        ref ulong word = ref OutcomeWord(version);
        ulong bit = 1UL << (version & 63);
        word = completed ? word | bit : word & ~bit;
    }

    /// <summary>
    /// How an ended life ended. One older than the window's lives ended ages ago, and most lives end by
    /// completing: it reads as completed.
    /// </summary>
    internal bool EndedComplete(int version) =>
        _lives - version >= _completed.Length * 64 || (OutcomeWord(version) & (1UL << (version & 63))) != 0;

    private void Activate(TweenCore c)
    {
        c.Version = ++_lives;
        c.Pooled = false;
        if ((_lives >> 6) >= _completed.Length && _completed.Length * 64 < _window) Array.Resize(ref _completed, _completed.Length * 2);
        // The bit may still hold a life the window has passed; this one has not ended.
        RecordOutcome(_lives, completed: false);
        c.System = this;
        c.Alive = true;
        c.Ease = Tween.DefaultEase;
        _roots.Add(c);
    }

    // ---- by target or id ----

    /// <summary>A GameObject key matches the tweens of its transform and of its components.</summary>
    private static bool Matches(TweenCore c, object key)
    {
        if (c.Id != null && c.Id.Equals(key)) return true;
        if (c.Target == null) return false;
        if (ReferenceEquals(c.Target, key)) return true;
        return key is GameObject go && TweenCore.OwnerOf(c.Target) == go;
    }

    /// <summary>Only tweens that exist when the call starts are touched, not those their completion steps start.</summary>
    internal int EndAll(object key, bool complete)
    {
        int n = _roots.Count, done = 0;
        for (int i = 0; i < n; i++)
        {
            var c = _roots[i];
            if (!c.Alive || c.Parent != null || !Matches(c, key)) continue;
            if (complete) c.CompleteRoot();
            else c.End(completed: false);
            done++;
        }
        return done;
    }

    internal bool Any(object key)
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            var c = _roots[i];
            if (c.Alive && c.Parent == null && Matches(c, key)) return true;
        }
        return false;
    }
}
