using System.Collections;

namespace Hexfield.Engine;

/// <summary>Something a routine can wait on. <see cref="Begin"/> runs when the wait starts, so one instance can be reused.</summary>
public interface IWait
{
    void Begin();
    bool KeepWaiting { get; }
}

/// <summary>Typed waits for routines. A routine that yields null or <see cref="NextFrame"/> resumes next frame.</summary>
public static class Wait
{
    public static readonly WaitFrames NextFrame = new(1);
    public static WaitSeconds Seconds(float seconds) => new(seconds);
    public static WaitUntil Until(Func<bool> condition) => new(condition);
    public static WaitUntil While(Func<bool> condition) => new(() => !condition());
    public static WaitFrames Frames(int frames) => new(frames);
}

/// <summary>Game seconds: stands still while the time scale is 0.</summary>
public sealed class WaitSeconds(float seconds) : IWait
{
    private float _until;
    public float Seconds { get; set; } = seconds;
    public void Begin() => _until = Time.TimeSinceStart + Seconds;
    public bool KeepWaiting => Time.TimeSinceStart < _until - 1e-5f;
}

public sealed class WaitUntil(Func<bool> condition) : IWait
{
    public void Begin() { }
    public bool KeepWaiting => !condition();
}

/// <summary>A count of frames. It holds no state: the routine that yields it keeps its own resume frame, so one
/// instance serves any number of routines at once.</summary>
public sealed class WaitFrames(int frames)
{
    public int Frames { get; } = Math.Max(1, frames);
}

/// <summary>
/// A running routine, as its starter holds it: a small value naming one run of a pooled runner, so starting a
/// routine makes no runner. Yield it from another routine to wait for it to end. Once the run is over the handle
/// reports it done and stops nothing, even after the runner has gone on to another routine.
/// </summary>
public readonly struct Routine : IWait
{
    private readonly RoutineRunner? _runner;
    private readonly int _version;

    internal Routine(RoutineRunner runner)
    {
        _runner = runner;
        _version = runner.Version;
    }

    public bool IsDone => _runner == null || _runner.Version != _version || _runner.IsDone;

    public void Stop()
    {
        if (!IsDone) _runner!.Stop();
    }

    void IWait.Begin() { }
    bool IWait.KeepWaiting => !IsDone;
}

/// <summary>Runs one routine body at a time; handed out again once its run is over.</summary>
internal sealed class RoutineRunner
{
    private readonly Stack<IEnumerator> _stack = new(4); // room for a few nested bodies from the start
    private IWait? _wait;
    private int _resumeFrame; // a frame-count wait ends on this frame
    private int _startedFrame;
    internal Component Owner = null!;
    internal int Version;

    public bool IsDone { get; private set; }

    internal void Begin(Component owner, IEnumerator body, int version)
    {
        Owner = owner;
        Version = version;
        IsDone = false;
        _wait = null;
        _resumeFrame = 0;
        _stack.Clear();
        _stack.Push(body);
    }

    /// <summary>Lets go of the finished run's body and owner.</summary>
    internal void Release()
    {
        _stack.Clear();
        _wait = null;
        Owner = null!;
    }

    public void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        _stack.Clear();
        _wait = null;
    }

    /// <summary>Runs up to the next wait. Returns false when finished.</summary>
    internal bool Advance(bool first)
    {
        if (IsDone) return false;
        if (!first)
        {
            if (Time.FrameCount == _startedFrame) return true; // started this frame: it already ran once
            if (Time.FrameCount < _resumeFrame) return true;
            if (_wait != null && _wait.KeepWaiting) return true;
        }
        _wait = null;
        _resumeFrame = 0;
        while (_stack.Count > 0)
        {
            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"Routine of {Owner.GetType().Name} on '{Owner.GameObject.Name}' failed: {e}");
                Stop();
                return false;
            }
            if (IsDone) return false; // stopped from inside
            if (!moved)
            {
                _stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    _resumeFrame = Time.FrameCount + 1;
                    return true;
                case WaitFrames f:
                    _resumeFrame = Time.FrameCount + f.Frames;
                    return true;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case IWait w:
                    _wait = w;
                    w.Begin();
                    if (!w.KeepWaiting && w is Routine) continue;
                    return true;
                default:
                    Log.Error($"Routine of {Owner.GetType().Name} yielded {top.Current.GetType().Name}, which is not a wait.");
                    _resumeFrame = Time.FrameCount + 1;
                    return true;
            }
        }
        IsDone = true;
        return false;
    }

    internal void MarkStarted() => _startedFrame = Time.FrameCount;
}

public sealed partial class Runtime
{
    private readonly List<RoutineRunner> _routines = new();
    private readonly Stack<RoutineRunner> _freeRunners = new();
    private int _routineRuns;

    // A few runners ready from the world's first routine on, so the first busy moments of play make none.
    private const int ReadyRunners = 16;

    internal Routine StartRoutine(Component owner, IEnumerator body)
    {
        if (_routineRuns == 0)
            for (int i = 0; i < ReadyRunners; i++) _freeRunners.Push(new RoutineRunner());
        var r = _freeRunners.Count > 0 ? _freeRunners.Pop() : new RoutineRunner();
        r.Begin(owner, body, ++_routineRuns);
        var handle = new Routine(r);
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warning($"Routine not started: '{owner.GameObject.Name}' is inactive.");
            r.Stop();
            Recycle(r);
            return handle;
        }
        r.MarkStarted();
        _routines.Add(r);
        r.Advance(first: true);
        return handle;
    }

    // The handle of the run that ended keeps reporting it done: the runner's next run has another version.
    private void Recycle(RoutineRunner r)
    {
        r.Release();
        r.Version = 0;
        _freeRunners.Push(r);
    }

    internal void StopRoutinesOf(Component owner)
    {
        for (int i = 0; i < _routines.Count; i++)
            if (_routines[i].Owner == owner) _routines[i].Stop();
    }

    public int RunningRoutineCount
    {
        get
        {
            int n = 0;
            foreach (var r in _routines) if (!r.IsDone) n++;
            return n;
        }
    }

    private void RunRoutines()
    {
        int n = _routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (!r.IsDone) r.Advance(first: false);
        }
        // Drop finished routines without allocating; their runners serve the next ones.
        int w = 0;
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (!r.IsDone) _routines[w++] = r;
            else Recycle(r);
        }
        _routines.RemoveRange(w, _routines.Count - w);
    }
}
