using System.Diagnostics;
using System.Globalization;

namespace Hexfield.Engine;

/// <summary>
/// Timestamps along the way from the process's start to the first frames, for whoever measures the start
/// (HEXFIELD_START_TRACE=1 prints each as "start-trace MS NAME" on standard error). Off, a mark costs a flag read.
/// </summary>
public static class StartTrace
{
    public static readonly bool Enabled = Environment.GetEnvironmentVariable("HEXFIELD_START_TRACE") == "1";
    private static readonly DateTime Origin = Enabled ? Process.GetCurrentProcess().StartTime : default;

    public static void Mark(string name)
    {
        if (!Enabled) return;
        double ms = (DateTime.Now - Origin).TotalMilliseconds;
        // What this thread has compiled so far and its own time on a core, beside the clock: a span that grows
        // while neither does was waiting.
        long jitted = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        double jitMs = System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds;
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"start-trace {ms:F1} [{Environment.CurrentManagedThreadId}] {name} (jit {jitted}, {jitMs:F1} ms{ThreadCpu()})"));
    }

    // Linux only: the thread's time on a core so far, in ms.
    private static string ThreadCpu()
    {
        try
        {
            var run = File.ReadAllText("/proc/thread-self/schedstat").Split(' ')[0];
            return string.Create(CultureInfo.InvariantCulture, $"; cpu {long.Parse(run, CultureInfo.InvariantCulture) / 1e6:F1} ms");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            return "";
        }
    }
}
