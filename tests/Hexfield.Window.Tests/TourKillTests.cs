using System.Diagnostics;
using Hexfield.Engine;
using Xunit.Abstractions;

namespace Hexfield.Window.Tests;

/// <summary>
/// The real program plays the tour and is killed (SIGKILL) at a moment of a save: before the temporary file is
/// made, written or flushed, before the old file goes to the backup, before the new one is renamed over it, or
/// just after it landed. The next start must find exactly the last state that landed, every time. Half the runs
/// start on a folder that already holds a stored state (so the tour's first save keeps a backup, a second
/// later), half on an empty one; one in ten is killed in the tour's second save instead.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class TourKillTests(VirtualDisplay display, ITestOutputHelper output) : IDisposable
{
    private const int Kills = 200;
    // Before each of the five steps of a save, and once it landed.
    private const int Moments = 6;
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    private static readonly object ReadGate = new();
    private const string EarlierLevel = "{\"rows\":3,\"colums\":3,\"tiles\":[[{\"state\":1},{\"state\":0},null],[{\"state\":0},{\"state\":0},{\"state\":0}],[null,{\"state\":0},{\"state\":2}]]}";
    private readonly string _root = Directory.CreateTempSubdirectory("hexfield-tour-kills-").FullName;

    public void Dispose()
    {
        Runtime.Reset();
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Killed_at_every_moment_of_a_save_the_game_recovers_the_last_state_that_landed()
    {
        int lanes = Math.Clamp(Environment.ProcessorCount / 3, 2, 6);
        var failures = new List<string>();
        var seen = new int[Moments];
        int done = 0;
        Parallel.For(0, lanes, new ParallelOptions { MaxDegreeOfParallelism = lanes }, lane =>
        {
            for (int kill = lane; kill < Kills; kill += lanes)
            {
                int moment = kill / 2 % Moments;
                bool stored = kill % 2 == 0;
                int save = kill % 10 == 9 ? 1 : 0;
                try
                {
                    var why = KillAndRecover(Path.Combine(_root, $"k{kill}"), stored, save * Moments + moment);
                    if (why != null) throw new Exception(why);
                    Interlocked.Increment(ref seen[moment]);
                    Interlocked.Increment(ref done);
                }
                catch (Exception e)
                {
                    lock (failures) failures.Add($"kill {kill} at moment {moment}: {e.Message}");
                    return;
                }
            }
        });
        Assert.Empty(failures);
        Assert.Equal(Kills, done);
        output.WriteLine($"{Kills} kills in {lanes} lanes; per moment: {string.Join(", ", seen)}");
    }

    /// <summary>
    /// The editor's save (Ctrl+S), killed at each of its moments, on a folder with an earlier save of the level
    /// and on one without: the level file is the one that landed last, and the next start of the program
    /// leaves no temporary file behind. One window at a time: the keys go to the window by its title.
    /// </summary>
    [Fact]
    public void Killed_in_an_editor_save_the_level_is_the_last_one_saved_and_the_next_start_sweeps_the_rest()
    {
        var x = new Xdo(display.Name);
        int leftBehind = 0;
        for (int kill = 0; kill < 2 * Moments; kill++)
        {
            var data = Path.Combine(_root, $"e{kill}");
            var levels = Path.Combine(data, "Resources", "Levels");
            var level = Path.Combine(levels, "Level_1.json");
            string? landed = null;
            if (kill % 2 == 0)
            {
                Directory.CreateDirectory(levels);
                File.WriteAllText(level, EarlierLevel);
                landed = EarlierLevel;
            }
            int moment = kill / 2;
            var psi = GatedStart(display, "--scene", "LevelEditor", "--data-dir", data);
            string? killedAt = null;
            using (var p = Process.Start(psi)!)
            {
                var gates = new System.Collections.Concurrent.BlockingCollection<string>();
                p.OutputDataReceived += (_, _) => { };
                p.ErrorDataReceived += (_, e) =>
                {
                    if (e.Data?.StartsWith(SaveGate.Prefix) == true) gates.Add(e.Data);
                };
                p.BeginOutputReadLine();
                p.BeginErrorReadLine();
                try
                {
                    var w = x.FindWindow("Hexfield", Timeout);
                    void Go()
                    {
                        p.StandardInput.WriteLine("go");
                        p.StandardInput.Flush();
                    }
                    // The preferences' own saves go through.
                    bool Saving()
                    {
                        while (gates.TryTake(out var other))
                        {
                            if (other.EndsWith(" " + level)) return Put(other);
                            Go();
                        }
                        return false;
                    }
                    string? first = null;
                    bool Put(string line) => (first = line) != null;
                    Assert.True(x.KeyUntil(w, "ctrl+s", Saving, Timeout), "the editor never saved");
                    for (int at = 0; killedAt == null; at++)
                    {
                        string? line = first;
                        first = null;
                        while (line == null)
                        {
                            Assert.True(gates.TryTake(out var taken, Timeout), "the save stopped half way");
                            if (taken.EndsWith(" " + level)) line = taken;
                            else Go();
                        }
                        var step = line[SaveGate.Prefix.Length..].Split(' ')[0];
                        if (step == SaveGate.LandedStep) landed = File.ReadAllText(level);
                        if (at == moment) killedAt = step;
                        else Go();
                    }
                }
                finally
                {
                    if (!p.HasExited) p.Kill(entireProcessTree: true);
                    p.WaitForExit();
                }
            }
            Assert.True((landed == null ? !File.Exists(level) : File.ReadAllText(level) == landed), $"killed at {killedAt}: the level is not the one saved last");
            if (Directory.Exists(levels) && Directory.GetFiles(levels, "*.tmp").Length > 0) leftBehind++;
            var next = HexfieldProcess.Run(display.Name, Timeout, "--scene", "Showcase", "--data-dir", data, "--frames", "5");
            Assert.True(next.ExitCode == 0, next.ToString());
            Assert.Empty(Directory.GetFiles(levels, "*.tmp"));
            Assert.True((landed == null ? !File.Exists(level) : File.ReadAllText(level) == landed), $"killed at {killedAt}: the next start changed the level");
        }
        // Kills after the temporary file was made leave it behind until the next start.
        Assert.True(leftBehind > 0);
        output.WriteLine($"{2 * Moments} editor saves killed, {leftBehind} left a temporary file for the next start to sweep");
    }

    /// <summary>Null when the folder read back after the kill holds exactly what had landed last.</summary>
    private string? KillAndRecover(string folder, bool stored, int moment)
    {
        var data = Path.Combine(folder, "data");
        var prefs = Path.Combine(data, PreferencesStore.FileName);
        byte[]? landed = null;
        if (stored)
        {
            lock (ReadGate)
            {
                // Settings only: the tour still finds a first start.
                Runtime.Reset().Log.Echo = false;
                var before = new PreferencesStore();
                before.Open(data);
                before.Set("MusicVolume", PrefValue.Of(0.25f));
                before.Set("GM.Coins", PrefValue.Of(7));
                if (!before.Flush()) return "the stored state could not be written";
                Runtime.Reset();
            }
            landed = File.ReadAllBytes(prefs);
        }
        string? killedAt = null;
        var psi = GatedStart(display, "--tour", Path.Combine(folder, "tour"), "--tour-short", "--data-dir", data);
        using var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        var watch = Stopwatch.StartNew();
        try
        {
            int at = 0;
            while (killedAt == null)
            {
                var line = ReadLine(p.StandardError, watch);
                if (line == null) return $"the program ended before moment {moment} (after {at} moments)";
                if (!line.StartsWith(SaveGate.Prefix)) continue;
                var step = line[SaveGate.Prefix.Length..].Split(' ')[0];
                if (!line.EndsWith(" " + prefs)) return $"a save of another file came first: {line}";
                // The program waits at the gate: what is on the disk now is exactly what landed.
                if (step == SaveGate.LandedStep) landed = File.ReadAllBytes(prefs);
                if (at++ == moment) killedAt = step;
                else
                {
                    p.StandardInput.WriteLine("go");
                    p.StandardInput.Flush();
                }
            }
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            p.WaitForExit();
        }

        lock (ReadGate)
        {
            Runtime.Reset().Log.Echo = false;
            var store = new PreferencesStore();
            var load = store.Open(data);
            if (Directory.GetFiles(data, "*.damaged-*").Length > 0) return $"killed at {killedAt}: a file was set aside as damaged";
            if (landed == null)
                return load == PrefsLoad.NoFile && store.Values.Count == 0 ? null : $"killed at {killedAt} before anything landed, read {load} with {store.Values.Count} values";
            if (load is not (PrefsLoad.Loaded or PrefsLoad.FromBackup)) return $"killed at {killedAt}: read back as {load}";
            var expected = Path.Combine(folder, "expected");
            Directory.CreateDirectory(expected);
            File.WriteAllBytes(Path.Combine(expected, PreferencesStore.FileName), landed);
            var want = new PreferencesStore();
            if (want.Open(expected) != PrefsLoad.Loaded) return "the landed copy does not read";
            var got = store.Values.OrderBy(kv => kv.Key, StringComparer.Ordinal).ToList();
            var wanted = want.Values.OrderBy(kv => kv.Key, StringComparer.Ordinal).ToList();
            return got.SequenceEqual(wanted) ? null
                : $"killed at {killedAt}: read [{string.Join(", ", got.Select(kv => kv.Key))}], landed [{string.Join(", ", wanted.Select(kv => kv.Key))}]";
        }
    }

    // The program on the test's display with every stream redirected and each save stopping at its gate.
    private static ProcessStartInfo GatedStart(VirtualDisplay display, params string[] args)
    {
        var psi = new ProcessStartInfo(HexfieldProcess.ProgramPath)
        {
            RedirectStandardInput = true,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display.Name;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment[SaveGate.Variable] = "1";
        return psi;
    }

    private static string? ReadLine(StreamReader r, Stopwatch watch)
    {
        var next = r.ReadLineAsync();
        var left = Timeout - watch.Elapsed;
        if (left <= TimeSpan.Zero || !next.Wait(left)) throw new TimeoutException("no save moment within the time limit");
        return next.Result;
    }
}
