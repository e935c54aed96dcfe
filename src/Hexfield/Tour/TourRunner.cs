using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Hexfield.Engine;

namespace Hexfield.Tour;

/// <summary>One step of a tour: what it expects, how long it may take, and the routine that plays it.</summary>
/// <param name="Name">A short name for the line and the picture's file name.</param>
/// <param name="Expected">What the step must see, as the line prints it.</param>
/// <param name="Body">The routine: it yields waits (see <see cref="TourWait"/>) and nested routines.</param>
/// <param name="StartsFromMap">A step that begins on the map; after a failure the tour goes back there and resumes at such a step.</param>
public sealed record TourStep(string Name, string Expected, Func<TourPlay, IEnumerable> Body, bool StartsFromMap = false)
{
    /// <summary>
    /// Game seconds before the step fails as stuck. Game time, not the wall clock, so a busy machine that draws
    /// slowly does not fail a step that is merely slow; a frame that never ends is cut off by <see cref="TourRunner.WallLimit"/>.
    /// </summary>
    public double TimeoutSeconds { get; init; } = 30;
}

/// <summary>What a step routine can wait for: a number of frames, or a condition (which the step's timeout bounds).</summary>
public abstract record TourWait
{
    public sealed record Frames(int Count) : TourWait;
    public sealed record Until(Func<bool> Condition, string What) : TourWait;
    /// <summary>Takes the step's picture now, at its most telling moment, instead of at its end.</summary>
    public sealed record Picture : TourWait;
}

/// <summary>A step routine stops with this when it saw something other than it expected.</summary>
public sealed class TourFailure(string saw) : Exception(saw);

/// <summary>
/// Plays a list of steps, one frame at a time, from the window's input stage: each frame it resumes the
/// current step until the step waits, so every press it queues is committed and routed by the engine like a
/// player's. One line and one picture per step; a stuck step fails at its timeout instead of hanging.
/// </summary>
public sealed class TourRunner
{
    private readonly IReadOnlyList<TourStep> _steps;
    private readonly TourPlay _play;
    private readonly TextWriter _out;
    private readonly string _dir;
    private readonly Action<string> _capture;
    private readonly Action _quit;
    private readonly Stopwatch _stepClock = new();
    private double _stepGameTime;

    /// <summary>Wall-clock seconds any step may take, however slowly the frames come.</summary>
    public static double WallLimit(TourStep step) => Math.Max(180, step.TimeoutSeconds * 6);
    private readonly Stack<IEnumerator> _stack = new();

    private int _index = -1;
    private TourWait? _waiting;
    private int _framesLeft;
    private bool _skipping;
    private bool _recovering;
    private IEnumerator? _recovery;
    private int _pendingCaptureFrames;
    private bool _pictureTaken;

    public int Passed { get; private set; }
    public int Failed { get; private set; }
    public int Skipped { get; private set; }
    public bool Finished { get; private set; }
    /// <summary>0 when every step saw what it expected.</summary>
    public int ExitCode => Finished && Failed == 0 && Skipped == 0 ? 0 : 1;

    public TourRunner(IReadOnlyList<TourStep> steps, TourPlay play, string dir, TextWriter output, Action<string> capture, Action quit)
    {
        _steps = steps;
        _play = play;
        _dir = dir;
        _out = output;
        _capture = capture;
        _quit = quit;
    }

    /// <summary>Called once a frame before the world's step.</summary>
    public void Feed(Runtime rt)
    {
        _play.Frame++;
        if (Finished) return;
        if (_pendingCaptureFrames > 0 && --_pendingCaptureFrames > 0) return;
        if (_recovering)
        {
            RunRecovery();
            return;
        }
        if (_index < 0 || _stack.Count == 0)
        {
            NextStep();
            if (Finished || _recovering) return;
        }
        Resume();
    }

    private TourStep Step => _steps[_index];

    private void NextStep()
    {
        while (++_index < _steps.Count)
        {
            var step = _steps[_index];
            if (_skipping && !step.StartsFromMap)
            {
                Skipped++;
                Print(step, "skipped (an earlier step of this stretch failed)", "--");
                continue;
            }
            if (_skipping)
            {
                // Back to the map before a stretch that starts there.
                _skipping = false;
                _recovering = true;
                _recovery = _play.BackToMap().GetEnumerator();
                _index--;
                _stepClock.Restart();
                return;
            }
            Begin(step);
            return;
        }
        Finish();
    }

    private void Begin(TourStep step)
    {
        _play.Saw = null;
        _stack.Clear();
        _stack.Push(step.Body(_play).GetEnumerator());
        _waiting = null;
        _stepClock.Restart();
        _stepGameTime = 0;
        _pictureTaken = false;
    }

    private void Resume()
    {
        _stepGameTime += Time.UnscaledDeltaTime;
        bool late = _stepGameTime > Step.TimeoutSeconds, hung = _stepClock.Elapsed.TotalSeconds > WallLimit(Step);
        if (late || hung)
        {
            string what = _waiting is TourWait.Until u ? u.What : "the step to end";
            string limit = late ? $"{Step.TimeoutSeconds:0} game seconds" : $"{WallLimit(Step):0} s on the wall clock";
            Fail($"{_play.Saw ?? _play.Describe()} (timed out after {limit} waiting for {what})");
            return;
        }
        try
        {
            if (!WaitIsOver()) return;
            while (_stack.Count > 0)
            {
                var top = _stack.Peek();
                if (!top.MoveNext())
                {
                    _stack.Pop();
                    continue;
                }
                switch (top.Current)
                {
                    case null:
                        _waiting = new TourWait.Frames(1);
                        _framesLeft = 1;
                        return;
                    case TourWait.Frames f:
                        _waiting = f;
                        _framesLeft = f.Count;
                        return;
                    case TourWait.Until u:
                        _waiting = u;
                        if (u.Condition()) continue;
                        return;
                    case TourWait.Picture:
                        _capture(Path.Combine(_dir, PictureName(_index, Step)));
                        _pictureTaken = true;
                        _waiting = new TourWait.Frames(1);
                        _framesLeft = 1;
                        return;
                    case IEnumerable nested:
                        _stack.Push(nested.GetEnumerator());
                        continue;
                    default:
                        throw new InvalidOperationException($"a step yielded {top.Current.GetType().Name}");
                }
            }
            Pass();
        }
        catch (TourFailure f)
        {
            Fail(f.Message);
        }
        catch (Exception ex)
        {
            Fail($"{_play.Describe()} (the step threw {ex.GetType().Name}: {ex.Message})");
        }
    }

    private bool WaitIsOver()
    {
        switch (_waiting)
        {
            case TourWait.Frames:
                return --_framesLeft <= 0;
            case TourWait.Until u:
                return u.Condition();
            default:
                return true;
        }
    }

    private void Pass()
    {
        Passed++;
        End(_play.Saw ?? _play.Describe(), "ok");
    }

    private void Fail(string saw)
    {
        Failed++;
        _skipping = true;
        End(saw, "FAILED");
    }

    private void End(string saw, string verdict)
    {
        _stack.Clear();
        _waiting = null;
        _play.ReleaseAll();
        var step = Step;
        Print(step, string.Create(CultureInfo.InvariantCulture, $"expected {step.Expected}, saw {saw} ({_stepGameTime:0.0} s of play in {_stepClock.Elapsed.TotalSeconds:0.0} s)"), verdict);
        // A failed step shows how it ended, whatever it took before.
        if (!_pictureTaken || verdict != "ok") _capture(Path.Combine(_dir, PictureName(_index, step)));
        // The picture is taken while this frame is drawn; the next step starts on the frame after.
        _pendingCaptureFrames = 2;
    }

    private void RunRecovery()
    {
        if (_stepClock.Elapsed.TotalSeconds > 30)
        {
            _out.WriteLine("tour: could not get back to the map; the remaining steps do not run");
            _out.Flush();
            for (int i = _index + 1; i < _steps.Count; i++) Skipped++;
            Finish();
            return;
        }
        try
        {
            if (_recovery!.MoveNext()) return;
        }
        catch (Exception ex)
        {
            _out.WriteLine($"tour: going back to the map failed ({ex.Message}); the remaining steps do not run");
            for (int i = _index + 1; i < _steps.Count; i++) Skipped++;
            Finish();
            return;
        }
        _out.WriteLine("tour: back on the map to go on");
        _out.Flush();
        _recovering = false;
        _recovery = null;
        Begin(_steps[++_index]);
    }

    /// <summary>The game itself threw out of a frame: the running step fails with it, and nothing after it runs.</summary>
    public void Crashed(Exception ex)
    {
        if (Finished) return;
        string where = ex.StackTrace?.Split('\n').FirstOrDefault()?.Trim() ?? "";
        string saw = $"the game crash with {ex.GetType().Name}: {ex.Message} ({where})";
        if (_index >= 0 && _index < _steps.Count)
        {
            Failed++;
            Print(Step, $"expected {Step.Expected}, saw {saw}", "FAILED");
        }
        for (int i = Math.Max(_index + 1, 0); i < _steps.Count; i++)
        {
            Skipped++;
            Print(_steps[i], "not run (the game crashed)", "--");
        }
        Finish();
    }

    private void Finish()
    {
        Finished = true;
        _out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"tour: {Passed} of {_steps.Count} steps saw what they expected ({Failed} failed, {Skipped} skipped); pictures in {_dir}"));
        _out.Flush();
        _quit();
    }

    private void Print(TourStep step, string text, string verdict)
    {
        int number = _steps.ToList().IndexOf(step) + 1;
        _out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"step {number:00} {step.Name}: {text} [{verdict}]"));
        _out.Flush();
    }

    public static string PictureName(int index, TourStep step) =>
        string.Create(CultureInfo.InvariantCulture, $"{index + 1:00}-{step.Name.Replace(' ', '-')}.png");
}
