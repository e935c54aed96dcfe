/*
 * Turns finished campaign runs into a balance report: a text table followed by one line of JSON.
 * CampaignSimulator.Run fills in defaults, has the runs played, passes them to
 * CampaignReport.Merge, prints both forms and returns an exit code. Merge adds up raw sums in one
 * LevelFigures per level, and the averages are worked out from those sums when read. The report's
 * own means are sums until the end of Merge, so they are meaningful only once it has returned.
 */
using System.Globalization;
using System.Text;
using Hexfield.Game;

namespace Hexfield.Content;

/// <summary>Per level, over every run that reached it.</summary>
public sealed class LevelFigures
{
    public int Level;
    public float SlotDifficulty;
    /// <summary>
    /// Runs that won this level, not runs that merely tried it; the divisor for the per-run means
    /// below.
    /// </summary>
    public int Runs;
    public int Matches;
    public int Wins;
    public int MatchesWithLoss;
    public int Left;
    public int PiecesTaken;
    /// <summary>
    /// Summed per match, so it is divided by Matches; the four sums after it gain one entry per
    /// winning run and are divided by Runs.
    /// </summary>
    public double Difficulty;
    public double CoinsHeld;
    public double AreasBought;
    public double GiftsUnlocked;
    public double Seconds;

    /// <summary>
    /// The zero checks here and below keep NaN out of the table and the JSON when a level was
    /// played but never won. With 20 runs winning once each in 50 matches, WinRate is 0.4 and
    /// MatchesToClear 2.5.
    /// </summary>
    public double WinRate => Matches == 0 ? 0 : (double)Wins / Matches;
    public double MatchesToClear => Runs == 0 ? 0 : (double)Matches / Runs;
    /// <summary>
    /// The share of matches in which a bot turned a piece of the player's, whether the match was
    /// won or lost.
    /// </summary>
    public double LossShare => Matches == 0 ? 0 : (double)MatchesWithLoss / Matches;
    public double PiecesTakenPerMatch => Matches == 0 ? 0 : (double)PiecesTaken / Matches;
    public double MeanDifficulty => Matches == 0 ? 0 : Difficulty / Matches;
    public double Coins => Runs == 0 ? 0 : CoinsHeld / Runs;
    public double Areas => Runs == 0 ? 0 : AreasBought / Runs;
    public double Gifts => Runs == 0 ? 0 : GiftsUnlocked / Runs;
    /// <summary>
    /// Play time since the start of the campaign, not time spent on this level, because each
    /// record's Seconds runs on from level to level.
    /// </summary>
    public double Minutes => Runs == 0 ? 0 : Seconds / Runs / 60.0;
}

/// <summary>The runs of one campaign simulation, merged in run order.</summary>
public sealed class CampaignReport
{
    public int RunCount;
    public int Seed;
    public float Skill;
    public readonly List<LevelFigures> Levels = new();
    public readonly List<string> Stuck = new();
    public int AreasTotal;
    public int AreasCostTotal;
    /// <summary>Runs that bought their first gift, and the means over those runs.</summary>
    public int RunsWithGift;
    /// <summary>
    /// Holds a sum while Merge loops, then the mean; stays 0 when no run bought a gift.
    /// </summary>
    public double FirstGiftWins;
    public double FirstGiftMinutes;
    public int RunsAllAreas;
    public double CoinsEarned;

    public static CampaignReport Merge(int seed, float skill, IReadOnlyList<CampaignRun> runs)
    {
        var r = new CampaignReport { RunCount = runs.Count, Seed = seed, Skill = skill };
        var slots = GameTuning.BotDifficulties();
        foreach (var run in runs)
        {
            if (run.Stuck != null) r.Stuck.Add($"run {run.RunIndex}: {run.Stuck}");
            // Assigned rather than added, so the figures of the last run in the list stand.
            r.AreasTotal = run.AreasTotal;
            r.AreasCostTotal = run.AreasCostTotal;
            if (run.FirstGiftAfterWins > 0)
            {
                r.RunsWithGift++;
                r.FirstGiftWins += run.FirstGiftAfterWins;
                r.FirstGiftMinutes += run.FirstGiftSeconds / 60.0;
            }
            foreach (var rec in run.Levels)
            {
                // Levels count from 1 and sit at index Level - 1, so the list is filled up to the
                // record's level before it is indexed. The authored strengths repeat past their
                // end: with 10 slots, level 11 takes slot 0 again.
                while (r.Levels.Count < rec.Level)
                {
                    int n = r.Levels.Count + 1;
                    r.Levels.Add(new LevelFigures { Level = n, SlotDifficulty = slots[(n - 1) % slots.Length] });
                }
                var f = r.Levels[rec.Level - 1];
                f.Matches += rec.Matches;
                f.Wins += rec.Wins;
                f.MatchesWithLoss += rec.MatchesWithLoss;
                f.Left += rec.Left;
                f.PiecesTaken += rec.PiecesTaken;
                f.Difficulty += rec.Difficulty;
                // Only a cleared level has a state after it.
                if (rec.Wins == 0) continue;
                f.Runs++;
                f.CoinsHeld += rec.CoinsHeld;
                f.AreasBought += rec.AreasBought;
                f.GiftsUnlocked += rec.GiftsUnlocked;
                f.Seconds += rec.Seconds;
            }
            var last = run.Levels.Count > 0 ? run.Levels[^1] : null;
            // Coins and areas in a record are running totals, so the last record holds the whole
            // campaign's. A stuck run stops part way and would pull the mean down, so it is left
            // out here and in the divisor below: two finished runs earning 900 and 1100 beside a
            // stuck one give 1000.
            if (run.Stuck == null && last != null)
            {
                r.CoinsEarned += last.CoinsEarned;
                if (last.AreasBought == run.AreasTotal) r.RunsAllAreas++;
            }
        }
        if (r.RunsWithGift > 0)
        {
            r.FirstGiftWins /= r.RunsWithGift;
            r.FirstGiftMinutes /= r.RunsWithGift;
        }
        int finished = runs.Count(x => x.Stuck == null);
        if (finished > 0) r.CoinsEarned /= finished;
        return r;
    }

    /// <summary>
    /// The invariant culture keeps the decimal sign a point; a comma from the machine's locale
    /// would break the JSON.
    /// </summary>
    private static string F(double v, string format = "0.0") => v.ToString(format, CultureInfo.InvariantCulture);

    public void WriteTable(TextWriter o)
    {
        o.WriteLine($"Campaign of {Levels.Count} levels, {RunCount} runs, player skill {F(Skill, "0.00")}, seed {Seed}");
        // Headings are spaced by hand to match the field widths in the row format below, so change
        // the two together.
        o.WriteLine("  level  bots  played  win%   to clear  took 1+%  taken  coins  areas  gifts  minutes");
        foreach (var f in Levels)
            o.WriteLine($"  {f.Level,5}  {F(f.SlotDifficulty, "0.00"),4}  {F(f.MeanDifficulty, "0.00"),6}  {F(100 * f.WinRate),5}  {F(f.MatchesToClear, "0.00"),8}" +
                        $"  {F(100 * f.LossShare),8}  {F(f.PiecesTakenPerMatch),5}  {F(f.Coins),5}  {F(f.Areas),5}  {F(f.Gifts, "0.00"),5}  {F(f.Minutes),7}");
        o.WriteLine("  (bots: the level's authored strength; played: the mean strength the losing streak left them)");
        int left = Levels.Sum(f => f.Left);
        if (left > 0)
            o.WriteLine($"  {left} matches left because the board kept coming back (levels {string.Join(", ", Levels.Where(f => f.Left > 0).Select(f => f.Level))}); each counts as a loss");
        o.WriteLine(RunsWithGift > 0
            ? $"  first gift after {F(FirstGiftWins, "0.0")} wins and {F(FirstGiftMinutes)} minutes ({RunsWithGift} of {RunCount} runs)"
            : "  no run bought a gift");
        o.WriteLine($"  areas: {AreasTotal} to buy for {AreasCostTotal} coins; a campaign earns {F(CoinsEarned, "0")}; all bought in {RunsAllAreas} of {RunCount} runs");
        foreach (var s in Stuck) o.WriteLine("  STUCK " + s);
    }

    /// <summary>
    /// Built by hand from numbers alone, which is why nothing is escaped; stuck runs appear only as
    /// a count, their messages being left to the table.
    /// </summary>
    public string Json()
    {
        var sb = new StringBuilder();
        sb.Append("{\"runs\":").Append(RunCount)
          .Append(",\"seed\":").Append(Seed)
          .Append(",\"skill\":").Append(F(Skill, "0.###"))
          .Append(",\"levels\":[");
        for (int i = 0; i < Levels.Count; i++)
        {
            var f = Levels[i];
            if (i > 0) sb.Append(',');
            sb.Append("{\"level\":").Append(f.Level)
              .Append(",\"botDifficulty\":").Append(F(f.SlotDifficulty, "0.###"))
              .Append(",\"matches\":").Append(f.Matches)
              .Append(",\"winRate\":").Append(F(f.WinRate, "0.###"))
              .Append(",\"matchesToClear\":").Append(F(f.MatchesToClear, "0.##"))
              .Append(",\"left\":").Append(f.Left)
              .Append(",\"matchesWithPiecesTaken\":").Append(F(f.LossShare, "0.###"))
              .Append(",\"piecesTaken\":").Append(F(f.PiecesTakenPerMatch, "0.##"))
              .Append(",\"coins\":").Append(F(f.Coins, "0.#"))
              .Append(",\"areasBought\":").Append(F(f.Areas, "0.##"))
              .Append(",\"giftsUnlocked\":").Append(F(f.Gifts, "0.##"))
              .Append(",\"minutes\":").Append(F(f.Minutes, "0.##"))
              .Append('}');
        }
        sb.Append("],\"firstGiftWins\":").Append(F(FirstGiftWins, "0.##"))
          .Append(",\"firstGiftMinutes\":").Append(F(FirstGiftMinutes, "0.##"))
          .Append(",\"areasTotal\":").Append(AreasTotal)
          .Append(",\"areasCost\":").Append(AreasCostTotal)
          .Append(",\"coinsEarned\":").Append(F(CoinsEarned, "0"))
          .Append(",\"runsAllAreas\":").Append(RunsAllAreas)
          .Append(",\"stuck\":").Append(Stuck.Count)
          .Append('}');
        return sb.ToString();
    }
}

/// <summary>The designer's model of a whole campaign: runs of <see cref="CampaignPlayer"/>, merged and printed.</summary>
public static class CampaignSimulator
{
    public const int DefaultRuns = 20;
    public const float DefaultSkill = 0.5f;

    /// <summary>Every run, in run order. Each depends only on (seed, index), so they could as well be played side by side.</summary>
    public static List<CampaignRun> PlayRuns(int runs, int seed, float skill, int levels)
    {
        // A negative count would throw here; Run turns away anything below 1 first.
        var all = new List<CampaignRun>(runs);
        for (int i = 0; i < runs; i++) all.Add(CampaignPlayer.Play(seed, i, skill, levels));
        return all;
    }

    /// <param name="playAll">When given, plays the runs (elsewhere, side by side) and hands them back in run order.</param>
    public static int Run(int? runs, int? seed, float? skill, TextWriter output, TextWriter? errors = null,
        Func<int, int, float, int, List<CampaignRun>>? playAll = null)
    {
        errors ??= output;
        int n = runs ?? DefaultRuns;
        if (n < 1)
        {
            errors.WriteLine("hexfield: --runs N: N must be at least 1");
            return Simulator.ExitUsage;
        }
        // Without a given seed the clock picks one, and the report prints it, so the same campaign
        // can be asked for again.
        int s = seed ?? Environment.TickCount;
        float p = skill ?? DefaultSkill;
        var played = playAll != null ? playAll(n, s, p, GameTuning.TotalLevels) : PlayRuns(n, s, p, GameTuning.TotalLevels);
        var report = CampaignReport.Merge(s, p, played);
        report.WriteTable(output);
        output.WriteLine(report.Json());
        // One stuck run is enough to fail the whole simulation, but only after the full report has
        // been written.
        return report.Stuck.Count > 0 ? Simulator.ExitFailed : Simulator.ExitOk;
    }
}
