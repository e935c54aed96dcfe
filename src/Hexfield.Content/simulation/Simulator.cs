using System.Globalization;
using System.Text;
using Hexfield.Engine;
using Hexfield.Game;

namespace Hexfield.Content;

/// <summary>
/// The level designers' balancing tool: bot-only matches of the real match scene, headless on the fixed-step
/// clock, with the player's team played by the same move generator as the bots. Prints a table per level
/// and a one-line JSON summary.
/// </summary>
public static class Simulator
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitUsage = 2;
    // The game's waits last tenths of a second and more, so a coarse step plays the same match in a sixth of the frames.
    public const float Step = 1f / 10f;
    /// <summary>A match that has not ended after this much game time is counted as stuck.</summary>
    public const float MaxMatchSeconds = 60f * 60f;

    /// <param name="Drawn">Adjudicated a draw by repetition: the same board, the player to move, a third time.</param>
    public sealed record MatchResult(List<(HexTeam team, int count)> Results, int Rounds, int CellsFilled, float Seconds, bool Drawn = false);

    public sealed class LevelSummary
    {
        public int Level;
        public string Shape = "";
        public float Difficulty;
        public int Matches;
        public int Stuck;
        public int Draws;
        public readonly int[] Wins = new int[5];
        public readonly double[] Pieces = new double[5];
        public double Rounds;
        public int Filled;
        public double Seconds;
    }

    /// <summary>One match to play: everything it depends on, so it plays the same wherever it runs.</summary>
    public sealed record MatchJob(int Level, int Index, float Difficulty, float PlayerDifficulty, int Seed);

    /// <summary>What one match gave: its result (null when stuck), the board's shape and the errors its world logged.</summary>
    public sealed record MatchOutcome(MatchResult? Result, string Shape, List<string> Problems);

    /// <summary>Plays one match in a fresh world.</summary>
    public static MatchOutcome PlayJob(MatchJob job)
    {
        var result = PlayMatch(job.Level, job.Difficulty, job.PlayerDifficulty, job.Seed, out string shape);
        // A level that does not parse plays the default board: the designer must hear why, once.
        var problems = new List<string>();
        foreach (var line in Runtime.Current.Log.Lines)
            if (line.Level == LogLevel.Error && !problems.Contains(line.Text)) problems.Add(line.Text);
        return new MatchOutcome(result, shape, problems);
    }

    /// <summary>
    /// Runs the matches and writes the report; the exit code of the run. <paramref name="playAll"/>, when given,
    /// plays every match (elsewhere, in parallel) and hands the outcomes back in the jobs' order; the report is
    /// the same either way, since each match plays in its own world from its own seed.
    /// </summary>
    public static int Run(int matches, int? level, float? difficulty, int? seed, TextWriter output, TextWriter? errors = null,
        float? playerDifficulty = null, Func<IReadOnlyList<MatchJob>, IReadOnlyList<MatchOutcome>>? playAll = null)
    {
        errors ??= output;
        if (matches < 1)
        {
            errors.WriteLine("hexfield: --simulate N: N must be at least 1");
            return ExitUsage;
        }
        int total = GameTuning.TotalLevels;
        if (level is int k && (k < 1 || k > total))
        {
            errors.WriteLine($"hexfield: --level K: there are levels 1 to {total}");
            return ExitUsage;
        }
        int baseSeed = seed ?? Environment.TickCount;
        var levels = level is int only ? new[] { only } : Enumerable.Range(1, total).ToArray();
        var jobs = new List<MatchJob>();
        foreach (int n in levels)
        {
            float d = difficulty ?? SlotDifficulty(n);
            for (int m = 0; m < matches; m++) jobs.Add(new MatchJob(n, m, d, playerDifficulty ?? d, unchecked(baseSeed + n * 7919 + m)));
        }
        // Played one after another, each level's table comes out as soon as its matches are done.
        IEnumerable<MatchOutcome> outcomes = playAll != null ? playAll(jobs) : jobs.Select(PlayJob);
        using var next = outcomes.GetEnumerator();
        var summaries = new List<LevelSummary>();
        var problems = new List<string>();
        int at = 0;
        foreach (int n in levels)
        {
            var s = new LevelSummary { Level = n, Difficulty = jobs[at].Difficulty };
            problems.Clear();
            for (int m = 0; m < matches; m++, at++)
            {
                if (!next.MoveNext()) throw new InvalidOperationException("a simulated match gave no outcome");
                var (result, shape, found) = next.Current;
                foreach (var problem in found)
                    if (!problems.Contains(problem)) problems.Add(problem);
                s.Shape = shape;
                s.Matches++;
                if (result == null)
                {
                    s.Stuck++;
                    continue;
                }
                if (result.Drawn) s.Draws++;
                else s.Wins[(int)result.Results[0].team]++;
                foreach (var (team, count) in result.Results) s.Pieces[(int)team] += count;
                s.Rounds += result.Rounds;
                s.Seconds += result.Seconds;
                if (result.CellsFilled > 0) s.Filled++;
            }
            summaries.Add(s);
            foreach (var problem in problems) errors.WriteLine($"hexfield: level {n}: {problem}");
            WriteTable(output, s);
        }
        output.WriteLine(Json(summaries, matches, baseSeed, difficulty));
        return summaries.Any(s => s.Stuck > 0) ? ExitFailed : ExitOk;
    }

    /// <summary>The authored bot strength of the level when it is played in order with no losing streak.</summary>
    public static float SlotDifficulty(int level)
    {
        var slots = GameTuning.BotDifficulties();
        return slots[(level - 1) % slots.Length];
    }

    /// <summary>
    /// One match of level <paramref name="level"/> in a fresh world; null when it did not end. The player's
    /// team plays at <paramref name="playerDifficulty"/> (the bots' difficulty on the command line). A match whose
    /// board comes back a third time with the player to move is a draw by repetition (the game itself plays on:
    /// only bot-only matches are judged so).
    /// </summary>
    public static MatchResult? PlayMatch(int level, float difficulty, float playerDifficulty, int seed, out string shape)
    {
        var rt = FreshWorld(Step);
        Rng.Seed(seed);
        rt.Scenes.LoadNow(MainScene.Name);
        var gm = GameManager.Instance!;
        rt.StepUntil(() => SceneManager.ActiveSceneName == MapSceneContent.Name && !gm.gameUi!.loadingScreenUi.GameObject.ActiveSelf, 600);

        var auto = new GameObject("AutoPlayer").AddComponent<AutoPlayer>();
        auto.difficulty = playerDifficulty;
        GameObject.DontDestroyOnLoad(auto.GameObject);

        var pre = gm.pregameData;
        pre.Clear();
        pre.levelNumber = level;
        pre.levelJson = gm.GetLevelAssetByLevelNumber(level);
        pre.gss = gm.defaultGss;
        pre.botDifficulty = difficulty;
        gm.StartGame();
        rt.StepUntil(() => LevelManager.Instance != null, 600);
        var match = LevelManager.Instance;
        shape = "";
        if (match == null) return null;
        var grid = match.hexGrid!;
        shape = $"{grid.ColumnCount()}x{grid.RowCount()}, {grid.tilesMap.Count} cells";
        float start = Time.TimeSinceStart;
        if (!rt.StepUntil(() => match.IsFinished || auto.Repeated, (int)(MaxMatchSeconds / Step))) return null;
        if (!match.IsFinished)
            return new MatchResult(grid.CalculateTeamPiecesSum(), match.RoundsPlayed, 0, Time.TimeSinceStart - start, Drawn: true);
        return new MatchResult(gm.postgameData.results, match.RoundsPlayed, match.CellsFilled, Time.TimeSinceStart - start);
    }

    /// <summary>
    /// A new world with the game's content, on a fixed clock, its log kept but not echoed. The folders chosen on
    /// the command line (--data-dir) belong to the world and would go with the old one: they are carried over,
    /// so the levels played are the designer's own.
    /// </summary>
    public static Runtime FreshWorld(float step)
    {
        var data = AppPaths.DataFolderOverride;
        var cache = AppPaths.CacheFolderOverride;
        var rt = Runtime.Reset(new FixedStepClock(step));
        AppPaths.DataFolderOverride = data;
        AppPaths.CacheFolderOverride = cache;
        rt.Log.Echo = false;
        GameContent.Register(rt);
        return rt;
    }

    private static string F(double v, string format = "0.0") => v.ToString(format, CultureInfo.InvariantCulture);

    private static void WriteTable(TextWriter o, LevelSummary s)
    {
        int played = s.Matches - s.Stuck;
        o.WriteLine($"Level {s.Level} ({s.Shape}; difficulty {F(s.Difficulty, "0.00")}; {s.Matches} matches)");
        o.WriteLine("  team     wins   share   mean pieces");
        for (int t = 1; t <= 4; t++)
        {
            if (s.Pieces[t] == 0 && s.Wins[t] == 0) continue;
            double share = played == 0 ? 0 : 100.0 * s.Wins[t] / played;
            double pieces = played == 0 ? 0 : s.Pieces[t] / played;
            o.WriteLine($"  TEAM_{t}  {s.Wins[t],5}  {F(share),5}%  {F(pieces),12}");
        }
        double rounds = played == 0 ? 0 : s.Rounds / played;
        double seconds = played == 0 ? 0 : s.Seconds / played;
        o.WriteLine($"  mean rounds {F(rounds)}, mean game time {F(seconds)} s, ended with a fill {s.Filled}/{played}" +
                    (s.Draws > 0 ? $", drawn by repetition {s.Draws}" : "") +
                    (s.Stuck > 0 ? $", STUCK {s.Stuck}" : ""));
        o.WriteLine();
    }

    private static string Json(List<LevelSummary> levels, int matches, int seed, float? difficulty)
    {
        var sb = new StringBuilder();
        sb.Append("{\"matchesPerLevel\":").Append(matches)
          .Append(",\"seed\":").Append(seed)
          .Append(",\"difficulty\":").Append(difficulty is float d ? F(d, "0.###") : "null")
          .Append(",\"levels\":[");
        for (int i = 0; i < levels.Count; i++)
        {
            var s = levels[i];
            int played = s.Matches - s.Stuck;
            if (i > 0) sb.Append(',');
            sb.Append("{\"level\":").Append(s.Level)
              .Append(",\"difficulty\":").Append(F(s.Difficulty, "0.###"))
              .Append(",\"matches\":").Append(s.Matches)
              .Append(",\"wins\":{");
            for (int t = 1; t <= 4; t++)
            {
                if (t > 1) sb.Append(',');
                sb.Append("\"TEAM_").Append(t).Append("\":").Append(s.Wins[t]);
            }
            sb.Append("},\"meanPieces\":{");
            for (int t = 1; t <= 4; t++)
            {
                if (t > 1) sb.Append(',');
                sb.Append("\"TEAM_").Append(t).Append("\":").Append(F(played == 0 ? 0 : s.Pieces[t] / played, "0.##"));
            }
            sb.Append("},\"meanRounds\":").Append(F(played == 0 ? 0 : s.Rounds / played, "0.##"))
              .Append(",\"filled\":").Append(s.Filled)
              .Append(",\"draws\":").Append(s.Draws)
              .Append(",\"stuck\":").Append(s.Stuck)
              .Append('}');
        }
        int all = levels.Sum(l => l.Matches - l.Stuck);
        int playerWins = levels.Sum(l => l.Wins[1]);
        sb.Append("],\"playerWinRate\":").Append(F(all == 0 ? 0 : (double)playerWins / all, "0.###"))
          .Append(",\"draws\":").Append(levels.Sum(l => l.Draws))
          .Append(",\"stuck\":").Append(levels.Sum(l => l.Stuck))
          .Append('}');
        return sb.ToString();
    }
}
