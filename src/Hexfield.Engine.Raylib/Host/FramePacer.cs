using System.Diagnostics;
using static Raylib_cs.Raylib;

namespace Hexfield.Engine.Raylib;

/// <summary>
/// Decides, after each step, whether the frame is worth drawing. The world steps at the frame rate whatever
/// happens (timers, the match's clock and sound stay true); only drawing is left out when the picture is
/// the one already on screen, when the window is minimised, and mostly when it has lost the focus. While a
/// scene loads behind the loading screen its steps run back to back and the screen is drawn only now and then.
/// </summary>
public sealed class FramePacer
{
    /// <summary>Frames per second at most for a changing picture while another window has the focus.</summary>
    public const int UnfocusedFrameRate = 4;

    /// <summary>
    /// Seconds between pictures while a scene loads: the first frame of a load shows at once (the loading
    /// screen answers the press that began it), the next ones at most this often, since on software GL drawing
    /// the loading screen costs more than the build step it shows. The window's opening counts as a picture,
    /// so a start whose first load is quick shows its scene first, not the loading screen.
    /// </summary>
    public const double LoadingFramePeriod = 0.1;

    // An idle loop without a cap still waits this long between steps instead of spinning.
    private const double UncappedIdlePeriod = 1.0 / 60.0;

    public bool Enabled = true;
    public long Skipped;

    // Seconds on a steady clock; tests pass their own so no decision hangs on how fast the machine runs.
    private readonly Func<double> _clock;
    private ulong _print;
    private bool _havePrint, _wasMinimised, _wasFocused, _everFocused;
    private double _lastDrawAt = double.NegativeInfinity, _frameStartedAt;
    // When the current load last showed (or the window opened); infinitely long ago at a load's first frame.
    private double _loadShownAt = double.NegativeInfinity;
    private bool _loadSeen;

    public FramePacer(Func<double>? clock = null)
    {
        var watch = Stopwatch.StartNew();
        _clock = clock ?? (() => watch.Elapsed.TotalSeconds);
    }

    /// <summary>The window has just opened, with nothing on it yet.</summary>
    public void WindowOpened() => _loadShownAt = _frameStartedAt = _clock();

    public bool ShouldDraw(Runtime rt, bool minimised, bool focused, bool resized)
    {
        if (!Enabled) return true;
        if (minimised)
        {
            _wasMinimised = true;
            return false;
        }
        if (!rt.Scenes.IsLoading)
        {
            if (_loadSeen) _loadShownAt = double.NegativeInfinity;
            _loadSeen = false;
        }
        else
        {
            _loadSeen = true;
            if (_clock() - _loadShownAt < LoadingFramePeriod) return false;
        }
        // Some systems report no focus at all (a bare X server): only a focus once had and then lost counts.
        if (focused) _everFocused = true;
        bool shown = _wasMinimised || resized || focused != _wasFocused;
        _wasMinimised = false;
        _wasFocused = focused;

        ulong print = PictureFingerprint.Of(rt);
        if (!shown && _havePrint && print == _print) return false;
        if (!shown && _everFocused && !focused && _clock() - _lastDrawAt < 1.0 / UnfocusedFrameRate)
            return false; // the print stays old, so the change is drawn when its turn comes
        _print = print;
        _havePrint = true;
        return true;
    }

    /// <summary>Called after a frame was drawn and presented (raylib paced it).</summary>
    public void Drew()
    {
        _lastDrawAt = _frameStartedAt = _clock();
        if (_loadSeen) _loadShownAt = _lastDrawAt;
    }

    /// <summary>A frame of a load left undrawn: the next step follows at once.</summary>
    public void SkipLoadingFrame()
    {
        Skipped++;
        _frameStartedAt = _clock();
        PollInputEvents();
    }

    /// <summary>Waits out the frame's share of time without drawing, then reads the new input.</summary>
    public void WaitWithoutDrawing(int fps)
    {
        Skipped++;
        double period = fps > 0 ? 1.0 / fps : UncappedIdlePeriod;
        double left = _frameStartedAt + period - _clock();
        // Sleeps only: raylib's own wait spins through the end of each frame.
        if (left > 0.0005) Thread.Sleep(TimeSpan.FromSeconds(left));
        double now = _clock();
        // A late wake-up starts the next frame now rather than hurrying to catch up.
        _frameStartedAt = now - _frameStartedAt > 2 * period ? now : _frameStartedAt + period;
        PollInputEvents();
    }
}
