using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Hexfield.Window.Tests;

/// <summary>
/// The X display the window tests draw on: the session's own when DISPLAY is set, otherwise an Xvfb server
/// started here on a free display number and stopped at the end. A missing Xvfb fails the tests loudly.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    public const int Width = 1920, Height = 1080;

    /// <summary>The value for DISPLAY, e.g. ":91".</summary>
    public string Name { get; }
    private readonly Process? _server;

    public VirtualDisplay()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            Name = existing;
            return;
        }
        string xvfb = Tools.Find("Xvfb")
            ?? throw new InvalidOperationException("Xvfb is not installed and DISPLAY is not set: the window tests need a display (apt-get install xvfb, or run .ci/run).");
        for (int n = 90 + Environment.ProcessId % 50; n < 400; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var server = Process.Start(new ProcessStartInfo(xvfb)
            {
                ArgumentList = { $":{n}", "-screen", "0", $"{Width}x{Height}x24", "-nolisten", "tcp", "-noreset" },
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            })!;
            server.OutputDataReceived += (_, _) => { };
            server.ErrorDataReceived += (_, _) => { };
            server.BeginOutputReadLine();
            server.BeginErrorReadLine();
            if (WaitForSocket(n, server))
            {
                _server = server;
                Name = $":{n}";
                return;
            }
            // Another server took the number between our check and its start: try the next one.
            if (!server.HasExited) Tools.Signal(server.Id, Tools.SIGTERM);
            server.WaitForExit();
        }
        throw new InvalidOperationException("Could not start Xvfb on any display number from 90 to 399.");
    }

    private static bool WaitForSocket(int n, Process server)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            if (server.HasExited) return false;
            if (File.Exists($"/tmp/.X11-unix/X{n}")) return true;
            Thread.Sleep(50);
        }
        return false;
    }

    public void Dispose()
    {
        if (_server == null) return;
        // A polite stop lets Xvfb remove its socket and lock file; a kill would leave them behind.
        if (!_server.HasExited) Tools.Signal(_server.Id, Tools.SIGTERM);
        if (!_server.WaitForExit(TimeSpan.FromSeconds(5))) _server.Kill();
        _server.WaitForExit();
        _server.Dispose();
    }
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<VirtualDisplay>
{
    public const string Name = "window";
}

public static class Tools
{
    /// <summary>The full path of a program on PATH, or null.</summary>
    public static string? Find(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var full = Path.Combine(dir, program);
            if (File.Exists(full)) return full;
        }
        return null;
    }

    public const int SIGTERM = 15;

    public static void Signal(int pid, int signal) => kill(pid, signal);

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);

    public static string Require(string program) =>
        Find(program) ?? throw new InvalidOperationException($"{program} is not installed: the window tests need it (run .ci/run).");
}
