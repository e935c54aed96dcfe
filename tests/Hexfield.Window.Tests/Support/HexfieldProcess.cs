using System.Collections.Concurrent;
using System.Diagnostics;

namespace Hexfield.Window.Tests;

/// <summary>The built game program (copied beside the tests by the project reference, or the one HEXFIELD_PROGRAM names), run as a child process.</summary>
public sealed class HexfieldProcess : IDisposable
{
    /// <summary>The setting that points the tests at another build of the program (the natively compiled one, say).</summary>
    public const string ProgramSetting = "HEXFIELD_PROGRAM";

    public static string ProgramPath =>
        Environment.GetEnvironmentVariable(ProgramSetting) is { Length: > 0 } other
            ? Path.GetFullPath(other)
            : Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "hexfield.exe" : "hexfield");

    private readonly Process _process;
    private readonly ConcurrentQueue<string> _stdout = new(), _stderr = new();
    private readonly TaskCompletionSource _exited = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private HexfieldProcess(string? display, IReadOnlyList<string> args, IReadOnlyDictionary<string, string>? environment = null)
    {
        var psi = new ProcessStartInfo(ProgramPath)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            // Relative asset paths would hide a program that looks in the current folder.
            WorkingDirectory = Path.GetTempPath(),
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display == null) psi.Environment.Remove("DISPLAY");
        else psi.Environment["DISPLAY"] = display;
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) psi.Environment[k] = v;
        _process = new Process { StartInfo = psi, EnableRaisingEvents = true };
        _process.OutputDataReceived += (_, e) => { if (e.Data != null) _stdout.Enqueue(e.Data); };
        _process.ErrorDataReceived += (_, e) => { if (e.Data != null) _stderr.Enqueue(e.Data); };
        _process.Exited += (_, _) => _exited.TrySetResult();
        if (!File.Exists(ProgramPath)) throw new InvalidOperationException($"The game program is missing at {ProgramPath}.");
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public static HexfieldProcess Start(string? display, params string[] args) => new(display, args);

    /// <summary>Starts it with extra environment variables (a locale, say).</summary>
    public static HexfieldProcess Start(string? display, IReadOnlyDictionary<string, string> environment, params string[] args) =>
        new(display, args, environment);

    /// <summary>Runs to the end (killed after the timeout) and returns its exit code and output.</summary>
    public static Finished Run(string? display, TimeSpan timeout, params string[] args)
    {
        using var p = Start(display, args);
        return p.WaitForExit(timeout);
    }

    public int Id => _process.Id;
    public string Stdout => string.Join("\n", _stdout);
    public string Stderr => string.Join("\n", _stderr);

    public bool HasLine(string text) => _stderr.Contains(text) || _stdout.Contains(text);

    /// <summary>How many times the line has been written so far.</summary>
    public int LineCount(string text) => _stderr.Count(l => l == text) + _stdout.Count(l => l == text);

    public bool WaitForLine(string text, TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < timeout)
        {
            if (HasLine(text)) return true;
            if (_process.HasExited) return HasLine(text);
            Thread.Sleep(20);
        }
        return HasLine(text);
    }

    public Finished WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
            throw new TimeoutException($"hexfield did not exit within {timeout.TotalSeconds} s.\nstdout:\n{Stdout}\nstderr:\n{Stderr}");
        }
        _process.WaitForExit(); // drains the redirected output
        return new Finished(_process.ExitCode, Stdout, Stderr);
    }

    /// <summary>Asks the program to quit the way a window manager's close does, so it shuts down cleanly.</summary>
    public void Terminate()
    {
        if (!_process.HasExited) Tools.Signal(_process.Id, Tools.SIGTERM);
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }
        _process.Dispose();
    }

    public sealed record Finished(int ExitCode, string Stdout, string Stderr)
    {
        public override string ToString() => $"exit {ExitCode}\nstdout:\n{Stdout}\nstderr:\n{Stderr}";
    }
}
