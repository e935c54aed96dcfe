/*
 * Checks that stored preferences survive the death of the process writing them. WriterProgram lays
 * out a runnable copy of a helper in one folder; each round starts it on a second folder, kills it
 * after a short random delay and opens the store in this process. What is read back is compared
 * with the last number the helper printed. The data folder is kept between rounds, so a round
 * begins with whatever the previous kill left there.
 */
using System.Diagnostics;
using Xunit.Abstractions;

namespace Hexfield.Engine.Tests.Platform;

/// <summary>A child process stores preferences in a tight loop and is killed (SIGKILL) at random moments.</summary>
[Collection("Runtime")]
[Trait("Category", "Slow")]
public sealed class WriterKillTests(ITestOutputHelper output) : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly TempFolder _bin = new();

    public void Dispose()
    {
        Runtime.Reset();
        _dir.Dispose();
        _bin.Dispose();
    }

    [Fact]
    public void The_file_reads_back_as_the_last_or_the_next_value_after_every_kill()
    {
        Runtime.Reset();
        Runtime.Current.Log.Echo = false;
        var writer = WriterProgram.CopyTo(_bin.Path);
        // The fixed seed repeats the same delays on each run, though where a kill lands still
        // depends on scheduling.
        var rnd = new Random(20240611);
        // Must equal the padding the writer stores, since the whole string is compared below.
        var pad = new string('x', 32 * 1024);
        int acked = 0, tornWrites = 0;
        const int rounds = 30;

        for (int round = 0; round < rounds; round++)
        {
            var (lastAck, leftovers) = RunAndKill(writer, rnd.Next(0, 40));
            // Strictly greater than the number read back last round, so the writer has to carry on
            // from the stored value: after reading back 41 it must print at least 42.
            Assert.True(lastAck > acked, $"round {round}: the writer made no progress (last line {lastAck})");
            if (leftovers) tornWrites++;

            var back = new PreferencesStore();
            var load = back.Open(_dir.Path);
            Assert.True(load is PrefsLoad.Loaded or PrefsLoad.FromBackup, $"round {round}: {load}");
            // With 41 as the last line, 42 may already be stored but not yet printed, so 41 and 42
            // pass and 40 is a lost save. The default of -1 is always below the range.
            int n = back.GetInt("n", -1);
            // Acknowledged means stored: never older than that, at most the one being written.
            Assert.InRange(n, lastAck, lastAck + 1);
            // The float and the string are derived from the same n (42 gives 10.5), so a mix of
            // two saves would show here.
            Assert.Equal(n * 0.25f, back.GetFloat("f", -1f));
            Assert.Equal($"{n}:{pad}", back.GetString("s", ""));
            Assert.Empty(Directory.GetFiles(_dir.Path, "*.damaged-*"));
            // The number read back, not lastAck, because it may be one higher.
            acked = n;
        }
        output.WriteLine($"{rounds} kills, {tornWrites} left a half-written temporary file behind");
    }

    private (int lastAck, bool leftovers) RunAndKill(string writerDll, int delayMs)
    {
        var psi = new ProcessStartInfo(WriterProgram.DotnetHost()) { UseShellExecute = false, RedirectStandardOutput = true };
        psi.ArgumentList.Add(writerDll);
        psi.ArgumentList.Add(_dir.Path);
        string? last = null;
        using var firstAck = new ManualResetEventSlim();
        using var p = new Process { StartInfo = psi };
        // Runs on a reader thread, hence the volatile write. Null data marks the end of the stream
        // and must not replace the last line.
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            Volatile.Write(ref last, e.Data);
            firstAck.Set();
        };
        p.Start();
        p.BeginOutputReadLine();
        try
        {
            // Waiting for the first line keeps the start-up time out of the delay, so the 0 to 39
            // ms count from a save that was acknowledged.
            Assert.True(firstAck.Wait(TimeSpan.FromSeconds(20)), "the writer did not start");
            Thread.Sleep(delayMs);
        }
        finally
        {
            // In the finally block, so a failed wait does not leave the child running.
            if (!p.HasExited) p.Kill();
            // Without a timeout this also waits until the redirected output is drained, so last is
            // final when it is parsed below.
            p.WaitForExit();
        }
        bool leftovers = Directory.GetFiles(_dir.Path, "*.tmp").Length > 0;
        Assert.True(int.TryParse(last, out var n), $"the writer said: {last}");
        return (n, leftovers);
    }
}

/// <summary>Finds the helper program built beside this test project.</summary>
internal static class WriterProgram
{
    /// <summary>
    /// Held from the check to the end of the build, so two callers do not build into the same
    /// folder at once.
    /// </summary>
    private static readonly object Gate = new();

    /// <summary>
    /// Takes the host named by the environment if that file exists, then this process if it is
    /// dotnet itself, and otherwise leaves the search to the PATH.
    /// </summary>
    public static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }

    /// <summary>
    /// Copies the helper into a folder with this run's engine assembly, so it always runs the engine under
    /// test; builds the helper first when it was not built yet (a lone test-project run).
    /// </summary>
    public static string CopyTo(string folder)
    {
        var here = AppContext.BaseDirectory;
        // The last two folders of the base directory are read as configuration and framework, and
        // the helper is looked up under the same pair.
        var tfm = new DirectoryInfo(here).Name;
        var config = new DirectoryInfo(here).Parent!.Name;
        // Climbs until a folder holds the solution file; running past the top of the drive gives
        // null and fails the assert.
        var root = new DirectoryInfo(here);
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Hexfield.slnx"))) root = root.Parent;
        Assert.NotNull(root);
        var project = Path.Combine(root.FullName, "tests", "Hexfield.PrefsWriter");
        var built = Path.Combine(project, "bin", config, tfm);
        lock (Gate)
        {
            if (!File.Exists(Path.Combine(built, "Hexfield.PrefsWriter.dll")))
            {
                var psi = new ProcessStartInfo(DotnetHost()) { UseShellExecute = false };
                foreach (var a in new[] { "build", Path.Combine(project, "Hexfield.PrefsWriter.csproj"), "-c", config, "-v", "q", "-nologo" })
                    psi.ArgumentList.Add(a);
                using var b = Process.Start(psi)!;
                b.WaitForExit();
                Assert.Equal(0, b.ExitCode);
            }
        }
        // File.Copy throws when the target exists, so the folder must not already hold these
        // files.
        foreach (var f in new[] { "Hexfield.PrefsWriter.dll", "Hexfield.PrefsWriter.runtimeconfig.json", "Hexfield.PrefsWriter.deps.json" })
            File.Copy(Path.Combine(built, f), Path.Combine(folder, f));
        // The writer's game assembly comes from its own build (this project has none); the engine is the one under test.
        File.Copy(Path.Combine(built, "Hexfield.Game.dll"), Path.Combine(folder, "Hexfield.Game.dll"));
        File.Copy(Path.Combine(here, "Hexfield.Engine.dll"), Path.Combine(folder, "Hexfield.Engine.dll"));
        return Path.Combine(folder, "Hexfield.PrefsWriter.dll");
    }
}
