using System.Diagnostics;
using System.Globalization;
using Hexfield.Content;
using Hexfield.Game;

namespace Hexfield;

/// <summary>
/// Plays --simulate's matches on several cores: each worker is this program again, started with the same
/// command line, which reads the matches the parent hands it (more as it finishes them) from its input and
/// writes one line per outcome. A match
/// depends only on its job (level, strengths, seed) and plays in a world of its own, so the report is the one a
/// single process would print.
/// </summary>
public static class SimulationJobs
{
    /// <summary>Set for a worker process: it plays the jobs it is given instead of the whole run.</summary>
    public const string WorkerVariable = "HEXFIELD_SIMULATION_WORKER";

    public static bool IsWorker => Environment.GetEnvironmentVariable(WorkerVariable) == "1";

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    // Floats travel as their bits, so the worker's numbers are the parent's exactly.
    private static string Bits(float f) => BitConverter.SingleToInt32Bits(f).ToString(Inv);
    private static float Float(string s) => BitConverter.Int32BitsToSingle(int.Parse(s, Inv));
    // Texts travel one a field: tabs and line breaks inside them become spaces.
    private static string Field(string s) => s.Replace('\t', ' ').Replace('\n', ' ').Replace('\r', ' ');

    /// <summary>Plays every job on up to <paramref name="workers"/> processes; the outcomes in the jobs' order.</summary>
    public static IReadOnlyList<Simulator.MatchOutcome> PlayAll(IReadOnlyList<Simulator.MatchJob> jobs, int workers, string[] args)
    {
        // Later levels are larger and their matches longer: handed out first, they do not leave one worker playing
        // the last long match while the others are done. Each outcome goes back to its job's place.
        var lines = jobs.Select((j, i) => (j, i)).OrderByDescending(x => x.j.Level).ThenBy(x => x.i)
            .Select(x => string.Join(' ', x.i.ToString(Inv), x.j.Level.ToString(Inv), x.j.Index.ToString(Inv), Bits(x.j.Difficulty), Bits(x.j.PlayerDifficulty), x.j.Seed.ToString(Inv))).ToList();
        var results = new Simulator.MatchOutcome[jobs.Count];
        foreach (var line in Dispatch(lines, workers, args, "simulation"))
        {
            var fields = line.Split('\t');
            var n = fields[0].Split(' ');
            int index = int.Parse(n[0], Inv);
            Simulator.MatchResult? result = null;
            if (n[1] == "0")
            {
                var teams = new List<(HexTeam, int)>();
                for (int k = 6; k + 1 < n.Length; k += 2) teams.Add(((HexTeam)int.Parse(n[k], Inv), int.Parse(n[k + 1], Inv)));
                result = new Simulator.MatchResult(teams, int.Parse(n[2], Inv), int.Parse(n[3], Inv), Float(n[4]), n[5] == "1");
            }
            results[index] = new Simulator.MatchOutcome(result, fields[1], fields.Skip(2).ToList());
        }
        if (results.Any(r => r == null)) throw new InvalidOperationException("a simulation worker left matches unplayed");
        return results;
    }

    /// <summary>Plays campaign runs 0 … runs − 1 on up to <paramref name="workers"/> processes; the runs in order.</summary>
    public static List<CampaignRun> PlayCampaigns(int runs, int seed, float skill, int levels, int workers, string[] args)
    {
        var lines = Enumerable.Range(0, runs).Select(i => string.Join(' ', i.ToString(Inv), seed.ToString(Inv), Bits(skill), levels.ToString(Inv))).ToList();
        var all = new CampaignRun?[runs];
        foreach (var line in Dispatch(lines, workers, args, "campaign"))
        {
            var run = ReadRun(line);
            all[run.RunIndex] = run;
        }
        if (all.Any(r => r == null)) throw new InvalidOperationException("a campaign worker left runs unplayed");
        return all.ToList()!;
    }

    // Jobs a worker holds at once: one playing, one waiting, so it never idles on the pipe.
    private const int JobsInHand = 2;

    /// <summary>
    /// Hands the jobs out to up to <paramref name="workers"/> processes as they finish earlier ones, so a worker
    /// slowed by long matches (or a busy core) takes fewer; every line the workers wrote, in no set order.
    /// </summary>
    private static List<string> Dispatch(List<string> jobs, int workers, string[] args, string what)
    {
        workers = Math.Clamp(workers, 1, Math.Max(1, jobs.Count));
        var output = new List<string>(jobs.Count);
        int next = 0;
        var gate = new object();
        var running = new List<(Process Process, Task Reader)>();

        // Under the gate: the worker's next job, or its input closed (once) when none is left.
        bool Feed(Process p)
        {
            if (next < jobs.Count)
            {
                p.StandardInput.WriteLine(jobs[next++]);
                p.StandardInput.Flush();
                return true;
            }
            p.StandardInput.Close();
            return false;
        }

        for (int w = 0; w < workers; w++)
        {
            var p = Start(args);
            bool open = true;
            lock (gate)
                for (int k = 0; k < JobsInHand && open; k++) open = Feed(p);
            var reader = Task.Run(() =>
            {
                while (p.StandardOutput.ReadLine() is { } line)
                {
                    if (line.Length == 0) continue;
                    lock (gate)
                    {
                        output.Add(line.TrimEnd('\r'));
                        if (open) open = Feed(p);
                    }
                }
            });
            running.Add((p, reader));
        }
        foreach (var (process, reader) in running)
        {
            reader.Wait();
            process.WaitForExit();
            if (process.ExitCode != 0) throw new InvalidOperationException($"a {what} worker failed (exit code {process.ExitCode})");
        }
        return output;
    }

    /// <summary>The campaign worker's side: plays the runs on its input and writes one run a line.</summary>
    public static int WorkCampaigns(TextReader input, TextWriter output)
    {
        while (input.ReadLine() is { } line)
        {
            if (line.Length == 0) continue;
            var f = line.Split(' ');
            var run = CampaignPlayer.Play(int.Parse(f[1], Inv), int.Parse(f[0], Inv), Float(f[2]), int.Parse(f[3], Inv));
            output.WriteLine(WriteRun(run));
            output.Flush();
        }
        output.Flush();
        return 0;
    }

    private static string D(double d) => BitConverter.DoubleToInt64Bits(d).ToString(Inv);
    private static double Double(string s) => BitConverter.Int64BitsToDouble(long.Parse(s, Inv));
    private static string I(int i) => i.ToString(Inv);

    // A run as one line: its own numbers, a field per level, and what made it stuck (if anything) last.
    private static string WriteRun(CampaignRun r)
    {
        var fields = new List<string>
        {
            string.Join(' ', I(r.RunIndex), I(r.Seed), I(r.FirstGiftAfterWins), D(r.FirstGiftSeconds), I(r.AreasTotal), I(r.AreasCostTotal)),
            r.Stuck == null ? "-" : "+" + Field(r.Stuck),
        };
        foreach (var l in r.Levels)
            fields.Add(string.Join(' ', I(l.Level), I(l.Matches), I(l.Wins), I(l.MatchesWithLoss), I(l.PiecesTaken), D(l.Difficulty),
                I(l.CoinsHeld), I(l.AreasBought), I(l.GiftsUnlocked), I(l.CoinsEarned), D(l.Seconds)));
        return string.Join('\t', fields);
    }

    private static CampaignRun ReadRun(string line)
    {
        var fields = line.Split('\t');
        var h = fields[0].Split(' ');
        var r = new CampaignRun
        {
            RunIndex = int.Parse(h[0], Inv), Seed = int.Parse(h[1], Inv), FirstGiftAfterWins = int.Parse(h[2], Inv),
            FirstGiftSeconds = Double(h[3]), AreasTotal = int.Parse(h[4], Inv), AreasCostTotal = int.Parse(h[5], Inv),
            Stuck = fields[1] == "-" ? null : fields[1][1..],
        };
        foreach (var f in fields.Skip(2))
        {
            var n = f.Split(' ');
            r.Levels.Add(new LevelRecord
            {
                Level = int.Parse(n[0], Inv), Matches = int.Parse(n[1], Inv), Wins = int.Parse(n[2], Inv), MatchesWithLoss = int.Parse(n[3], Inv),
                PiecesTaken = int.Parse(n[4], Inv), Difficulty = Double(n[5]), CoinsHeld = int.Parse(n[6], Inv), AreasBought = int.Parse(n[7], Inv),
                GiftsUnlocked = int.Parse(n[8], Inv), CoinsEarned = int.Parse(n[9], Inv), Seconds = Double(n[10]),
            });
        }
        return r;
    }

    private const string QuickJitVariable = "DOTNET_TC_QuickJit";
    private const string CallCountVariable = "DOTNET_TC_CallCountThreshold";

    private static Process Start(string[] args)
    {
        var self = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(self)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
        };
        // Run through the host when the program itself runs as "dotnet hexfield.dll".
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "hexfield.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment[WorkerVariable] = "1";
        // A worker lives a few seconds: code compiled optimised at its first call beats compiling it quickly and
        // then again once hot, a second compile each worker would pay for while every core is busy.
        if (Environment.GetEnvironmentVariable(QuickJitVariable) == null) psi.Environment[QuickJitVariable] = "0";
        // A worker plays some ninety matches: code run once a match is called too rarely to pay for compiling it
        // again, and recompiling every precompiled library method it touched 30 times cost each worker about a
        // third of a second of CPU. Only code hot within a match is recompiled.
        if (Environment.GetEnvironmentVariable(CallCountVariable) == null) psi.Environment[CallCountVariable] = "1000";
        return Process.Start(psi)!;
    }

    /// <summary>The worker's side: plays the jobs on its input and writes one outcome a line.</summary>
    public static int Work(TextReader input, TextWriter output)
    {
        while (input.ReadLine() is { } line)
        {
            if (line.Length == 0) continue;
            var f = line.Split(' ');
            var job = new Simulator.MatchJob(int.Parse(f[1], Inv), int.Parse(f[2], Inv), Float(f[3]), Float(f[4]), int.Parse(f[5], Inv));
            var (result, shape, problems) = Simulator.PlayJob(job);
            var head = new List<string> { f[0] };
            if (result == null) head.AddRange(["1", "0", "0", "0", "0"]);
            else
            {
                head.AddRange(["0", result.Rounds.ToString(Inv), result.CellsFilled.ToString(Inv), Bits(result.Seconds), result.Drawn ? "1" : "0"]);
                foreach (var (team, count) in result.Results) head.AddRange([((int)team).ToString(Inv), count.ToString(Inv)]);
            }
            output.WriteLine(string.Join('\t', [string.Join(' ', head), Field(shape), .. problems.Select(Field)]));
            // The parent hands out the next match when it reads this one.
            output.Flush();
        }
        output.Flush();
        return 0;
    }
}
