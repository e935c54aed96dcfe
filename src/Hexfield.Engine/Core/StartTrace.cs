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
        Console.Error.WriteLine($"start-trace {ms.ToString("F1", CultureInfo.InvariantCulture)} [{Environment.CurrentManagedThreadId}] {name}");
    }
}
