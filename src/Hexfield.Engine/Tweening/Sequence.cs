namespace Hexfield.Engine;

/// <summary>
/// Tweens and callbacks on one timeline (<see cref="Tween.Sequence"/>). Built in one go before it first plays;
/// a tween added to it is taken over by it and no longer plays or completes on its own. A tween's delay moves it
/// along the timeline. Complete runs, once and in timeline order, every child completion step and callback that
/// has not run yet, then the sequence's own.
/// </summary>
public readonly struct Sequence : IWait
{
    private readonly Tween _tween;

    internal Sequence(SequenceCore core) => _tween = new Tween(core);

    /// <summary>The sequence as a tween, to nest it in another sequence or keep it with other tweens.</summary>
    public static implicit operator Tween(Sequence sequence) => sequence._tween;

    internal TweenCore? Core => _tween.Core;

    public bool IsActive => _tween.IsActive;
    public bool IsPlaying => _tween.IsPlaying;
    public bool IsComplete => _tween.IsComplete;
    public float Duration => _tween.Duration;
    public object? Target => _tween.Target;
    public object? Id => _tween.Id;

    void IWait.Begin() { }
    bool IWait.KeepWaiting => IsActive && !IsComplete;

    public IWait WaitForCompletion() => this;
    public void Complete() => _tween.Complete();
    public void Kill(bool complete = false) => _tween.Kill(complete);
    public void Pause() => _tween.Pause();
    public void Play() => _tween.Play();

    private SequenceCore Editable()
    {
        if (Core is not SequenceCore s) throw new InvalidOperationException("The sequence has ended.");
        if (s.Started || s.Position > 0f) throw new InvalidOperationException("A sequence cannot change once it plays.");
        return s;
    }

    /// <summary>After everything added so far.</summary>
    public Sequence Append(Tween tween) => Insert(Editable().Duration, tween);

    /// <summary>At the same time as the child, interval or callback added last.</summary>
    public Sequence Join(Tween tween) => Insert(Editable().LastAt, tween);

    public Sequence Insert(float atPosition, Tween tween)
    {
        var s = Editable();
        var c = tween.Core;
        if (c == null) throw new InvalidOperationException("Only a live tween can join a sequence.");
        if (c.Parent != null) throw new InvalidOperationException("The tween is already in a sequence.");
        if (c.Started || c.Position > 0f) throw new InvalidOperationException("A tween that already plays cannot join a sequence.");
        for (TweenCore? p = s; p != null; p = p.Parent)
            if (p == c) throw new InvalidOperationException("A sequence cannot contain itself.");
        if (c.Loops < 0)
        {
            Log.Warning("An endless tween inside a sequence plays once.");
            c.Loops = 1;
        }
        c.Parent = s;
        c.At = Math.Max(0f, atPosition);
        c.Paused = false;
        s.Children.Add(c);
        s.Duration = Math.Max(s.Duration, c.At + c.Span);
        s.LastAt = c.At;
        s.System.MarkDirty();
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        var s = Editable();
        s.LastAt = s.Duration;
        s.Duration += Math.Max(0f, seconds);
        return this;
    }

    /// <summary>Pushes everything added so far later by the interval.</summary>
    public Sequence PrependInterval(float seconds)
    {
        var s = Editable();
        seconds = Math.Max(0f, seconds);
        for (int i = 0; i < s.Children.Count; i++) s.Children[i].At += seconds;
        s.Duration += seconds;
        s.LastAt += seconds;
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(Editable().Duration, callback);

    public Sequence InsertCallback(float atPosition, Action callback)
    {
        var s = Editable();
        var c = s.System.RentTweener();
        c.Kind = TweenKind.Callback;
        c.Callback = callback;
        return Insert(atPosition, new Tween(c));
    }
}
