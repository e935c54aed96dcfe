using System.Diagnostics;
using System.Globalization;

namespace Hexfield.Bench;

/// <summary>
/// --simulate through the built program, one process against --jobs on every core: matches per second and the
/// speed-up. The full run plays a balancing run (every level × 50 matches), where the workers' start-up is
/// spread over as many matches as a designer's run spreads it.
/// </summary>
internal static class JobsBench
{
    public static void Run(Figures figures, int matchesPerLevel)
    {
        int cores = Environment.ProcessorCount;
        var serial = Simulate(matchesPerLevel, 1);
        var parallel = Simulate(matchesPerLevel, cores);
        int matches = matchesPerLevel * 26;
        double a = matches / serial.Seconds, b = matches / parallel.Seconds, up = b / a;
        figures.Add("simulation --jobs: speed-up over one process", Figures.F(up, "0.0"), $">= {Figures.F(0.6 * cores, "0.0")} (0.6 x {cores} cores)", up >= 0.6 * cores,
            $"a balancing run, {matches} matches (every level x {matchesPerLevel}): serial {Figures.F(a, "0.0")} matches/s ({Figures.F(serial.Seconds, "0.0")} s, " +
            $"{Figures.F(serial.Cpu, "0.0")} s of CPU), --jobs {cores} {Figures.F(b, "0.0")} matches/s ({Figures.F(parallel.Seconds, "0.0")} s, {Figures.F(parallel.Cpu, "0.0")} s of CPU); " +
            $"load average {serial.Load} / {parallel.Load} when each began; " +
            (serial.Output == parallel.Output ? "the same report" : "REPORTS DIFFER"));
    }

    // CPU seconds of this process's finished children and theirs (the workers), from /proc.
    private static double ChildrenCpu()
    {
        try
        {
            var stat = File.ReadAllText("/proc/self/stat");
            var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            // Fields 16 and 17 of the file (cutime, cstime), counted after the command's closing parenthesis.
            return (long.Parse(f[13], CultureInfo.InvariantCulture) + long.Parse(f[14], CultureInfo.InvariantCulture)) / 100.0;
        }
        catch (IOException)
        {
            return double.NaN;
        }
    }

    private static string Load()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "?"; }
    }

    private static (double Seconds, double Cpu, string Load, string Output) Simulate(int matches, int jobs)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "hexfield.exe" : "hexfield");
        var data = Directory.CreateTempSubdirectory("hexfield-bench-jobs-").FullName;
        try
        {
            var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "--data-dir", data, "--simulate", matches.ToString(CultureInfo.InvariantCulture), "--seed", "11", "--jobs", jobs.ToString(CultureInfo.InvariantCulture) })
                psi.ArgumentList.Add(a);
            string load = Load();
            double cpu = ChildrenCpu();
            var sw = Stopwatch.StartNew();
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEndAsync();
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            double s = sw.Elapsed.TotalSeconds;
            if (p.ExitCode != 0) throw new InvalidOperationException($"--simulate --jobs {jobs} failed: {err.Result}");
            return (s, ChildrenCpu() - cpu, load, output);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
