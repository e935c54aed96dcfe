using System.Diagnostics;
using Hexfield.Engine;
using Hexfield.Game;

namespace Hexfield.Bench;

/// <summary>
/// Managed allocations and gen-0 collections over long runs of steady frames (a bot-only match with its
/// tweens, routines and banner; the map; the results), and the frames in which a bot chooses its move
/// against the others of the same match.
/// </summary>
internal static class SteadyBench
{
    /// <summary>Every this many steady frames one is drawn as well: drawing all of them takes an hour on a software rasteriser.</summary>
    public const int DrawEvery = 25;

    /// <param name="minChoices">
    /// The frames with a move choice to time at least, after the counted frames. Those hold only about 140
    /// (the 99th percentile of so few is their second or third slowest, one scheduler hiccup on a shared
    /// machine), and they are the process's first match: code that runs once a move is still unoptimised
    /// (the runtime recompiles a method after some 30 calls), and the step after each drawn frame starts with
    /// cold caches. So the comparison is timed on the frames that follow, stepping only, until it has this many;
    /// the note gives the counted frames' own figures as well. The full run takes 4000: with 1000, the 99th
    /// percentile was their tenth slowest and moved from 1.09 to 1.34 of the other frames' between runs of the
    /// same code, while the other frames' own, over some 75,000, held still.
    /// </param>
    public static void Match(GameFrames g, Figures figures, int frames, int minChoices)
    {
        var (number, text, _) = GameFrames.LargestLevel();
        g.NewGame();
        g.StartMatch(text, 1f, autoPlayer: true);
        for (int i = 0; i < 120; i++) g.Frame(draw: i % DrawEvery == 0);

        var choice = new List<double>(4096);
        var idle = new List<double>(100_000);
        List<double> firstChoice = new(), firstIdle = new(frames);
        var sw = new Stopwatch();
        long bytes = 0;
        int gen0 = 0, counted = 0, matches = 1, moves = 0, allocatingOthers = 0;
        long choiceBytes = 0;
        var hud = g.Gm.gameUi!.hudUi;
        List<double> botChoices = new(), roundEnds = new(), player = new();
        int timed = 0, countedMatches = 1;
        // The frames that allocated, noted in place (printing them here would allocate in turn).
        var seen = new (int Frame, long Bytes)[16];
        int noted = 0;
        long processBytes = GC.GetTotalAllocatedBytes(precise: true), processBytesAtEnd = 0;
        long threadBytes = GC.GetAllocatedBytesForCurrentThread(), threadBytesAtEnd = 0;
        long pool0 = ThreadPool.CompletedWorkItemCount, pool1 = 0;
        while (counted < frames || choice.Count < minChoices)
        {
            var match = LevelManager.Instance;
            if (match == null || match.IsFinished)
            {
                // Between matches is no steady frame: start the next one and go on counting there.
                g.Until(() => SceneManager.ActiveSceneName == SceneNames.RESULTS && !g.Gm.gameUi!.loadingScreenUi.GameObject.ActiveSelf, 3000, draw: false);
                g.StartMatch(text, 1f, autoPlayer: true);
                matches++;
                continue;
            }
            var banner = hud.BannerTeam;
            bool playerTurn = match.IsPlayerTurn;
            // Past the counted frames only the step's time is taken.
            bool counting = counted < frames;
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            int c0 = GC.CollectionCount(0);
            double ms = g.Frame(draw: counting && counted % DrawEvery == 0);
            long frameBytes = GC.GetAllocatedBytesForCurrentThread() - b0;
            if (counting)
            {
                if (frameBytes > 0 && noted < seen.Length) seen[noted++] = (counted, frameBytes);
                bytes += frameBytes;
                gen0 += GC.CollectionCount(0) - c0;
                counted++;
            }
            else frameBytes = 0;
            if (counting && counted == frames)
            {
                countedMatches = matches;
                processBytesAtEnd = GC.GetTotalAllocatedBytes(precise: true);
                threadBytesAtEnd = GC.GetAllocatedBytesForCurrentThread();
                pool1 = ThreadPool.CompletedWorkItemCount;
            }
            timed++;
            // A bot chooses in the frame its banner goes up (the round's end checks ride on the player's
            // banner). The auto player, standing in for the player's click, chooses and moves in the frame the
            // player's turn ends: neither a bot's choice nor an idle frame, so timed on its own.
            bool chose = hud.BannerTeam != banner;
            bool playerMoved = playerTurn && !match.IsPlayerTurn;
            if (chose)
            {
                if (counting)
                {
                    firstChoice.Add(ms);
                    moves++;
                    choiceBytes += frameBytes;
                }
                else
                {
                    choice.Add(ms);
                    (hud.BannerTeam == HexTeam.TEAM_1 ? roundEnds : botChoices).Add(ms);
                }
            }
            else if (playerMoved)
            {
                if (!counting) player.Add(ms);
                if (frameBytes > 0) allocatingOthers++;
            }
            else
            {
                (counting ? firstIdle : idle).Add(ms);
                if (frameBytes > 0) allocatingOthers++;
            }
        }
        LogAllocating(seen, noted);
        figures.Add($"bot-only match, managed bytes over {frames} frames", bytes.ToString(), "0", bytes == 0,
            $"level {number}, {countedMatches} match(es); {Figures.F((double)bytes / frames, "0")} B/frame; {choiceBytes} B in the {moves} frames with a move choice, the rest in {allocatingOthers} other frames; every {DrawEvery}th frame drawn");
        figures.Add($"bot-only match, gen-0 collections over {frames} frames", gen0.ToString(), "0", gen0 == 0,
            $"the whole process (every thread, the bench's own bookkeeping between frames included) allocated {processBytesAtEnd - processBytes} B meanwhile, {threadBytesAtEnd - threadBytes} B of it on the game's thread, and {pool1 - pool0} thread-pool work items ended");
        double pc = Stats.Percentile(choice, 99), pi = Stats.Percentile(idle, 99);
        double fc = Stats.Percentile(firstChoice, 99), fi = Stats.Percentile(firstIdle, 99);
        figures.Add("frames with a move choice / other frames, p99", Figures.F(pc / pi, "0.00"), "<= 1.2", pc / pi <= 1.2,
            $"the frame's step, over the {timed - frames} frames after the counted ones ({matches} match(es) in all), none drawn: choice p99 {Figures.F(pc, "0.000")} ms over {choice.Count} frames " +
            $"(a bot's turn {Figures.F(Stats.Percentile(botChoices, 99), "0.000")}, a round's end {Figures.F(Stats.Percentile(roundEnds, 99), "0.000")}), other p99 {Figures.F(pi, "0.000")} ms " +
            $"(medians {Figures.F(Stats.Percentile(choice, 50), "0.000")} / {Figures.F(Stats.Percentile(idle, 50), "0.000")}); the auto player's move frames apart: p99 {Figures.F(Stats.Percentile(player, 99), "0.000")} ms over {player.Count}. " +
            $"In the counted frames themselves: {Figures.F(fc / fi, "0.00")} ({Figures.F(fc, "0.000")} ms over {firstChoice.Count} / {Figures.F(fi, "0.000")} ms)");
    }

    public static void Map(GameFrames g, Figures figures, int frames)
    {
        g.NewGame();
        for (int i = 0; i < 300; i++) g.Frame(draw: i % DrawEvery == 0);
        var (bytes, gen0) = Count(g, frames);
        figures.Add($"map, managed bytes over {frames} frames", bytes.ToString(), "0", bytes == 0, $"{Figures.F((double)bytes / frames, "0.0")} B/frame; every {DrawEvery}th frame drawn");
        figures.Add($"map, gen-0 collections over {frames} frames", gen0.ToString(), "0", gen0 == 0);
    }

    public static void Results(GameFrames g, Figures figures, int frames)
    {
        // The largest level, so the stacks are as tall as they get.
        var (number, text, _) = GameFrames.LargestLevel();
        g.NewGame();
        g.StartMatch(text, 1f, autoPlayer: true, waitForTurn: false);
        g.Until(() => SceneManager.ActiveSceneName == SceneNames.RESULTS && !g.Gm.gameUi!.loadingScreenUi.GameObject.ActiveSelf, 60_000, draw: false);
        // The stacks and the coins settle first.
        for (int i = 0; i < 900; i++) g.Frame(draw: i % DrawEvery == 0);
        int drawn = g.R3.Stats.MeshDraws;
        var (bytes, gen0) = Count(g, frames);
        string note = drawn == 0 ? "the results scene draws no mesh yet (placeholder?)" : $"after level {number}, {drawn} meshes drawn";
        figures.Add($"results, managed bytes over {frames} frames", bytes.ToString(), "0", bytes == 0, $"{Figures.F((double)bytes / frames, "0.0")} B/frame; {note}");
        figures.Add($"results, gen-0 collections over {frames} frames", gen0.ToString(), "0", gen0 == 0);
    }

    private static (long Bytes, int Gen0) Count(GameFrames g, int frames)
    {
        // The frames that allocated, noted in place (printing them here would allocate in turn).
        var seen = new (int Frame, long Bytes)[16];
        int noted = 0;
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        int c0 = GC.CollectionCount(0);
        for (int i = 0; i < frames; i++)
        {
            long f0 = GC.GetAllocatedBytesForCurrentThread();
            g.Frame(draw: i % DrawEvery == 0);
            long fb = GC.GetAllocatedBytesForCurrentThread() - f0;
            if (fb > 0 && noted < seen.Length) seen[noted++] = (i, fb);
        }
        var result = (GC.GetAllocatedBytesForCurrentThread() - b0, GC.CollectionCount(0) - c0);
        LogAllocating(seen, noted);
        return result;
    }

    /// <summary>With BENCH_ALLOC_LOG=1, the first frames that allocated and how much.</summary>
    private static void LogAllocating((int Frame, long Bytes)[] seen, int noted)
    {
        if (Environment.GetEnvironmentVariable("BENCH_ALLOC_LOG") != "1") return;
        for (int k = 0; k < noted; k++) Console.WriteLine($"  frame {seen[k].Frame} allocated {seen[k].Bytes} B{(seen[k].Frame % DrawEvery == 0 ? " (drawn)" : "")}");
    }

    /// <summary>A level text from rows of characters, row 0 first: '#' hole, '.' empty, a digit a piece.</summary>
    public static string Level(params string[] rows)
    {
        int cols = rows[0].Length;
        var cells = Enumerable.Range(0, cols).Select(c => "[" + string.Join(",", rows.Select(row => row[c] switch
        {
            '#' => "null",
            '.' => "{\"state\":0}",
            var ch => $"{{\"state\":{ch - '0'}}}",
        })) + "]");
        return $"{{\"rows\":{rows.Length},\"colums\":{cols},\"tiles\":[{string.Join(",", cells)}]}}";
    }
}
