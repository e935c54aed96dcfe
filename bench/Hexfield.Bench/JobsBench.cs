using System.Diagnostics;
using System.Globalization;

namespace Hexfield.Bench;

/// <summary>--simulate through the built program, one process against --jobs on every core: matches per second and the speed-up.</summary>
internal static class JobsBench
{
    public static void Run(Figures figures, int matchesPerLevel)
    {
        int cores = Environment.ProcessorCount;
        var (serial, serialOut) = Simulate(matchesPerLevel, 1);
        var (parallel, parallelOut) = Simulate(matchesPerLevel, cores);
        int matches = matchesPerLevel * 26;
        double a = matches / serial, b = matches / parallel, up = b / a;
        figures.Add("simulation --jobs: speed-up over one process", Figures.F(up, "0.0"), $">= {Figures.F(0.6 * cores, "0.0")} (0.6 x {cores} cores)", up >= 0.6 * cores,
            $"{matches} matches (every level x {matchesPerLevel}): serial {Figures.F(a, "0.0")} matches/s, --jobs {cores} {Figures.F(b, "0.0")} matches/s; " +
            (serialOut == parallelOut ? "the same report" : "REPORTS DIFFER"));
    }

    private static (double Seconds, string Output) Simulate(int matches, int jobs)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "hexfield.exe" : "hexfield");
        var data = Directory.CreateTempSubdirectory("hexfield-bench-jobs-").FullName;
        try
        {
            var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "--data-dir", data, "--simulate", matches.ToString(CultureInfo.InvariantCulture), "--seed", "11", "--jobs", jobs.ToString(CultureInfo.InvariantCulture) })
                psi.ArgumentList.Add(a);
            var sw = Stopwatch.StartNew();
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEndAsync();
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            double s = sw.Elapsed.TotalSeconds;
            if (p.ExitCode != 0) throw new InvalidOperationException($"--simulate --jobs {jobs} failed: {err.Result}");
            return (s, output);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
