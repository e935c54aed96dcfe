using System.Diagnostics;

namespace Hexfield.Window.Tests;

/// <summary>
/// Real X input and window queries through xdotool. Raylib samples buttons and keys once a frame, so a press
/// and its release are sent with a pause between them (xdotool's click and key would arrive within one frame).
/// The pause is longer than a frame of software rendering on a busy machine, a full-screen one included.
/// </summary>
public sealed class Xdo(string display)
{
    private static readonly TimeSpan HoldTime = TimeSpan.FromMilliseconds(250);
    private readonly string _xdotool = Tools.Require("xdotool");

    /// <summary>The id of the window with this title; waits for it to appear.</summary>
    public string FindWindow(string title, TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < timeout)
        {
            var (code, output) = Run("search", "--name", $"^{title}$");
            var id = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
            if (code == 0 && id != null) return id;
            Thread.Sleep(50);
        }
        throw new TimeoutException($"No window titled '{title}' appeared within {timeout.TotalSeconds} s.");
    }

    public (int Width, int Height) Size(string window)
    {
        var (_, output) = Run("getwindowgeometry", window);
        var line = output.Split('\n').First(l => l.Contains("Geometry:"));
        var parts = line.Split(':')[1].Trim().Split('x');
        return (int.Parse(parts[0]), int.Parse(parts[1]));
    }

    /// <summary>Waits until the window has the size; false when it did not within the timeout.</summary>
    public bool WaitForSize(string window, int width, int height, TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < timeout)
        {
            if (Size(window) == (width, height)) return true;
            Thread.Sleep(50);
        }
        return Size(window) == (width, height);
    }

    public void Resize(string window, int width, int height) => Check(Run("windowsize", window, $"{width}", $"{height}"));

    /// <summary>Presses and releases a key (or a chord such as "alt+Return") on the window.</summary>
    public void Key(string window, string key)
    {
        Check(Run("keydown", "--window", window, key));
        Thread.Sleep(HoldTime);
        Check(Run("keyup", "--window", window, key));
    }

    /// <summary>Clicks the left button at a point of the window, counted in pixels from its top-left corner.</summary>
    public void Click(string window, int x, int yFromTop)
    {
        Check(Run("mousemove", "--window", window, $"{x}", $"{yFromTop}"));
        Thread.Sleep(50);
        Check(Run("mousedown", "1"));
        Thread.Sleep(HoldTime);
        Check(Run("mouseup", "1"));
    }

    /// <summary>Clicks every few hundred milliseconds (or every <paramref name="pause"/>) until <paramref name="answered"/>
    /// holds (a press sent before the program polls its first frame is lost, and so is one made within a frame
    /// slower than the hold); false when it never did. A click that must not land twice waits longer between tries.</summary>
    public bool ClickUntil(string window, int x, int yFromTop, Func<bool> answered, TimeSpan timeout, TimeSpan? pause = null)
    {
        var wait = pause ?? TimeSpan.FromMilliseconds(500);
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < timeout)
        {
            Click(window, x, yFromTop);
            var since = Stopwatch.StartNew();
            do
            {
                if (answered()) return true;
                Thread.Sleep(50);
            } while (since.Elapsed < wait);
        }
        return answered();
    }

    /// <summary>Presses the left button at a point and holds it until <paramref name="answered"/> holds, pressing
    /// anew after a while (one made before the program takes presses is lost). True with the button still down
    /// (see <see cref="Release"/>); false, with it up, when it never held.</summary>
    public bool HoldUntil(string window, int x, int yFromTop, Func<bool> answered, TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        Check(Run("mousemove", "--window", window, $"{x}", $"{yFromTop}"));
        while (watch.Elapsed < timeout)
        {
            Check(Run("mousedown", "1"));
            for (int i = 0; i < 30; i++)
            {
                if (answered()) return true;
                Thread.Sleep(50);
            }
            Release();
            Thread.Sleep(HoldTime);
        }
        return false;
    }

    public void Release() => Check(Run("mouseup", "1"));

    /// <summary>Presses a key until <paramref name="answered"/> holds, waiting a few seconds between presses: a
    /// toggle pressed during a stalled frame can be lost, and pressing again too soon would undo a slow one.</summary>
    public bool KeyUntil(string window, string key, Func<bool> answered, TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < timeout)
        {
            Key(window, key);
            for (int i = 0; i < 80; i++)
            {
                if (answered()) return true;
                Thread.Sleep(50);
            }
        }
        return answered();
    }

    private static void Check((int Code, string Output) r)
    {
        if (r.Code != 0) throw new InvalidOperationException($"xdotool failed ({r.Code}): {r.Output}");
    }

    private (int Code, string Output) Run(params string[] args)
    {
        var psi = new ProcessStartInfo(_xdotool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output + err.Result);
    }
}
