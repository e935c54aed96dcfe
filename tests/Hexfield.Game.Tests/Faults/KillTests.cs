/*
 * Checks that stored progress survives a hard kill of the process writing it. CopyTo prepares the
 * child program, then parallel lanes repeat two steps: RunAndKill starts a child and kills it
 * shortly after its first acknowledgement, and Check reads the folder back in this process. A lane
 * keeps its folder from round to round, so the version number has to grow with each child. Lanes
 * share the counters through Interlocked, the failure list under a lock and the reading of stores
 * under ReadGate.
 */
using System.Diagnostics;
using Hexfield.Engine;
using Xunit.Abstractions;

namespace Hexfield.Game.Tests.Faults;

/// <summary>
/// Children store the game's progress (levels, coins, map conquests) in a tight loop and are killed with
/// SIGKILL at random moments; several run side by side, each in its own folder.
/// </summary>
[Trait("Category", "Slow")]
public sealed class KillTests(ITestOutputHelper output) : IDisposable
{
    private const int Kills = 1000;
    /// <summary>
    /// Lets one lane at a time read a store back in this process. The children do not wait for it.
    /// </summary>
    private static readonly object ReadGate = new();
    private readonly string _root = Directory.CreateTempSubdirectory("hexfield-kills-").FullName;

    public void Dispose()
    {
        Runtime.Reset();
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Progress_reads_back_as_the_last_or_the_next_stored_version_after_every_kill()
    {
        Runtime.Reset();
        Runtime.Current.Log.Echo = false;
        var writer = ChildWriter.CopyTo(Path.Combine(_root, "bin"));
        // Half the cores: the other test assemblies run beside this one.
        int lanes = Math.Clamp(Environment.ProcessorCount / 2, 2, 8);
        // torn is only reported: a leftover temporary file is no failure as long as the store
        // reads back whole.
        int torn = 0, done = 0;
        var failures = new List<string>();

        Parallel.For(0, lanes, new ParallelOptions { MaxDegreeOfParallelism = lanes }, lane =>
        {
            var dir = Path.Combine(_root, "lane" + lane);
            Directory.CreateDirectory(dir);
            // A fixed seed per lane repeats the same delays from run to run, although the exact
            // point of the kill still varies.
            var rnd = new Random(9001 + lane);
            int acked = 0;
            // Deals the rounds out by stride: with 4 lanes, lane 1 takes kills 1, 5, 9 and so on.
            // Together the lanes cover all 1000 once, which the final count relies on.
            for (int round = lane; round < Kills; round += lanes)
            {
                try
                {
                    // The upper bound is exclusive, so the delay is 0 to 24 milliseconds.
                    var (lastAck, leftovers) = RunAndKill(writer, dir, rnd.Next(0, 25));
                    if (leftovers) Interlocked.Increment(ref torn);
                    var why = Check(dir, lastAck, acked, out int n);
                    if (why != null) throw new Exception(why);
                    // Carries on from the version read back, which may be one above the last
                    // acknowledged, so the next child has to go beyond that.
                    acked = n;
                    Interlocked.Increment(ref done);
                }
                catch (Exception e)
                {
                    lock (failures) failures.Add($"lane {lane}, kill {round}: {e.Message}");
                    // Ends this lane only, since its later rounds would build on a folder already
                    // found wrong. The other lanes go on.
                    return;
                }
            }
        });

        Assert.Empty(failures);
        Assert.Equal(Kills, done);
        output.WriteLine($"{Kills} kills in {lanes} lanes, {torn} left a half-written temporary file behind");
    }

    /// <summary>Null when the folder holds version lastAck or lastAck + 1, whole and consistent.</summary>
    private static string? Check(string dir, int lastAck, int previous, out int n)
    {
        n = -1;
        // Equality fails too: with version 40 stored, a child that acknowledges just 40 has added
        // nothing.
        if (lastAck <= previous) return $"the writer made no progress (acknowledged {lastAck}, had {previous})";
        lock (ReadGate)
        {
            var store = new PreferencesStore();
            var load = store.Open(dir);
            // A store recovered from its backup is accepted here, but it still has to pass the
            // version check below.
            if (load is not (PrefsLoad.Loaded or PrefsLoad.FromBackup)) return $"the store read back as {load}";
            if (Directory.GetFiles(dir, "*.damaged-*").Length > 0) return "a file was set aside as damaged";
            // The number of completed levels doubles as the version. Coins and conquests are then
            // worked out from it, so a mix of two saves shows up as a mismatch.
            n = store.GetInt(GameManager.LEVELS_COMPLETED_KEY, -1);
            // Acknowledged means stored: never older than that, at most the one being written.
            if (n < lastAck || n > lastAck + 1) return $"read version {n}, acknowledged {lastAck}";
            if (store.GetInt(string.Format(GameManager.CURRENCY_KEY, "Coins"), -1) != PrefsWriter.MapProgress.CoinsOf(n))
                return $"coins of another version than {n}";
            var map = MapGameState.FromJson(store.GetString(MapGameState.KeyOf(PrefsWriter.MapProgress.Map), "{}"));
            // A missing list is read as empty, so it is reported as a mismatch instead of
            // throwing.
            var ids = map.conquerList?.Select(t => t.id).ToList() ?? [];
            var expected = PrefsWriter.MapProgress.AreasOf(n);
            if (!ids.SequenceEqual(expected)) return $"map conquests of version {n} read as [{string.Join(", ", ids)}]";
            if (map.lastConqueredId != expected[^1]) return $"last conquest {map.lastConqueredId}, expected {expected[^1]}";
            return null;
        }
    }

    private static (int lastAck, bool leftovers) RunAndKill(string writerDll, string dir, int delayMs)
    {
        var psi = new ProcessStartInfo(ChildWriter.DotnetHost()) { UseShellExecute = false, RedirectStandardOutput = true };
        psi.ArgumentList.Add(writerDll);
        psi.ArgumentList.Add(dir);
        psi.ArgumentList.Add("--map");
        string? last = null;
        using var firstAck = new ManualResetEventSlim();
        using var p = new Process { StartInfo = psi };
        // Runs on another thread, hence the volatile write. Null marks the end of the output and
        // must not overwrite the last acknowledgement.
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
            // The delay counts from the first acknowledgement, so the child's start-up time does
            // not use it up and there is a stored version to look for.
            if (!firstAck.Wait(TimeSpan.FromSeconds(30))) throw new Exception("the writer did not start");
            Thread.Sleep(delayMs);
        }
        finally
        {
            // In the finally block so that a child that never answered is stopped too.
            if (!p.HasExited) p.Kill();
            // Without a timeout, this also waits until the redirected output has been handed over,
            // so last is final when it is read below.
            p.WaitForExit();
        }
        bool leftovers = Directory.GetFiles(dir, "*.tmp").Length > 0;
        // Covers both no output and a line that is not a number, such as an error message.
        if (!int.TryParse(Volatile.Read(ref last), out var n)) throw new Exception($"the writer said: {last}");
        return (n, leftovers);
    }
}

/// <summary>The child program built beside the tests, run with this run's engine and game assemblies.</summary>
internal static class ChildWriter
{
    private static readonly object Gate = new();

    /// <summary>
    /// Prefers the host named by the environment, then this process if it is dotnet itself, and
    /// finally leaves the search to the system path.
    /// </summary>
    public static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }

    public static string CopyTo(string folder)
    {
        Directory.CreateDirectory(folder);
        var here = AppContext.BaseDirectory;
        // The tests run from a folder ending in configuration and framework, for example
        // bin/Release/ and the framework name. The writer's output is looked up under the same
        // pair.
        var tfm = new DirectoryInfo(here).Name;
        var config = new DirectoryInfo(here).Parent!.Name;
        // Climbs towards the drive root until the solution file turns up; root ends as null if it
        // never does.
        var root = new DirectoryInfo(here);
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Hexfield.slnx"))) root = root.Parent;
        Assert.NotNull(root);
        var project = Path.Combine(root.FullName, "tests", "Hexfield.PrefsWriter");
        var built = Path.Combine(project, "bin", config, tfm);
        // Two callers in this process must not build the project at the same time; the second
        // finds the finished file.
        lock (Gate)
        {
            // An existing build is used as it is, without building again.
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
        // Besides the program itself, the dotnet host reads these two files to pick the runtime
        // and resolve the assemblies.
        foreach (var f in new[] { "Hexfield.PrefsWriter.dll", "Hexfield.PrefsWriter.runtimeconfig.json", "Hexfield.PrefsWriter.deps.json" })
            File.Copy(Path.Combine(built, f), Path.Combine(folder, f), overwrite: true);
        // Copied from the test output instead of the writer's, so a writer built earlier still
        // runs the engine and game under test.
        foreach (var f in new[] { "Hexfield.Engine.dll", "Hexfield.Game.dll" })
            File.Copy(Path.Combine(here, f), Path.Combine(folder, f), overwrite: true);
        return Path.Combine(folder, "Hexfield.PrefsWriter.dll");
    }
}
