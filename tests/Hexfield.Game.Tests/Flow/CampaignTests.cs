using Hexfield.Content;
using Hexfield.Engine;
using Hexfield.Game.Tests.Map;

namespace Hexfield.Game.Tests.Flow;

public class CampaignTests
{
    [Fact]
    public void A_run_plays_through_the_game_manager_and_depends_only_on_seed_and_index()
    {
        var first = CampaignPlayer.Play(seed: 3, runIndex: 1, skill: 0.5f, levels: 2);
        var gm = GameManager.Instance!;
        Assert.Null(first.Stuck);
        // The run's end state is the manager's own, stored as a player's would be.
        Assert.Equal(2, gm.LevelsCompleted);
        Assert.Equal(0, gm.LossStreak);
        Assert.Equal(first.Levels[^1].CoinsHeld, Prefs.GetInt("GM.Coins"));
        Assert.Equal(first.Levels[^1].AreasBought, gm.mapState!.conquerList!.Count - 1);
        Assert.All(first.Levels, l => Assert.Equal(1, l.Wins));
        Assert.True(first.Levels[1].Seconds > first.Levels[0].Seconds);
        // Coins held are what the matches paid less what the areas cost.
        var economy = gm.economyConfig;
        int gifts = first.Levels[^1].GiftsUnlocked, plain = first.Levels[^1].AreasBought - gifts;
        Assert.Equal(first.Levels[^1].CoinsEarned - plain * economy.baseUnlockCost - gifts * economy.baseUnlockWithRewardCost,
            first.Levels[^1].CoinsHeld);

        var again = CampaignPlayer.Play(seed: 3, runIndex: 1, skill: 0.5f, levels: 2);
        Assert.Equal(Describe(first), Describe(again));
        Assert.NotEqual(CampaignPlayer.RunSeed(3, 1), CampaignPlayer.RunSeed(3, 2));
        Assert.NotEqual(CampaignPlayer.RunSeed(3, 1), CampaignPlayer.RunSeed(4, 1));
    }

    private static string Describe(CampaignRun run) => string.Join("; ", run.Levels.Select(l =>
        $"{l.Level}: {l.Matches} {l.Wins} {l.PiecesTaken} {l.CoinsHeld} {l.AreasBought} {l.GiftsUnlocked} {l.Seconds:0.0}"));

    [Fact]
    public void The_merge_sums_matches_over_runs_and_counts_the_state_after_a_level_only_where_it_was_cleared()
    {
        var a = new CampaignRun { RunIndex = 0, FirstGiftAfterWins = 2, FirstGiftSeconds = 600, AreasTotal = 3 };
        a.Levels.Add(new LevelRecord { Level = 1, Matches = 1, Wins = 1, MatchesWithLoss = 0, CoinsEarned = 10, AreasBought = 1, Seconds = 60 });
        a.Levels.Add(new LevelRecord { Level = 2, Matches = 3, Wins = 1, MatchesWithLoss = 3, PiecesTaken = 9, CoinsEarned = 20, AreasBought = 3, Seconds = 300 });
        var b = new CampaignRun { RunIndex = 1, AreasTotal = 3 };
        b.Levels.Add(new LevelRecord { Level = 1, Matches = 1, Wins = 1, MatchesWithLoss = 1, PiecesTaken = 2, AreasBought = 0, Seconds = 120 });
        b.Levels.Add(new LevelRecord { Level = 2, Matches = 2, Wins = 0 });
        b.Stuck = "level 2 not won";

        var r = CampaignReport.Merge(seed: 1, skill: 0.5f, [a, b]);
        Assert.Equal((1.0, 1.0, 0.5), (r.Levels[0].WinRate, r.Levels[0].MatchesToClear, r.Levels[0].LossShare));
        // Level 2: four matches over both runs; only the run that cleared it counts for the state after it.
        Assert.Equal(0.2, r.Levels[1].WinRate, 3);
        Assert.Equal(1, r.Levels[1].Runs);
        Assert.Equal(5.0, r.Levels[1].Minutes, 3);
        Assert.Equal(1.5, r.Levels[0].Minutes, 3);
        Assert.Equal((1, 2.0, 10.0), (r.RunsWithGift, r.FirstGiftWins, r.FirstGiftMinutes));
        Assert.Equal(1, r.RunsAllAreas);
        Assert.Equal(["run 1: level 2 not won"], r.Stuck);
        Assert.StartsWith("{\"runs\":2,\"seed\":1,\"skill\":0.5,\"levels\":[{\"level\":1,", r.Json());
        Assert.EndsWith("\"runsAllAreas\":1,\"stuck\":1}", r.Json());
    }

    // The start S is (0, 0). "near": the dog's gift (1, 0) and the plain (0, 1) are within reach. "far": the
    // plains (1, 0) and (0, 1) are, and the cat's gift (1, 2) is one step beyond the second.
    private static readonly Dictionary<string, string[]> Maps = new()
    {
        ["near"] = [". c . .", " . . . .", "S d . ."],
        ["far"] = [". c . .", " . . . .", "S . . ."],
    };

    [Theory]
    [InlineData("near", 9, null)]         // nothing affordable
    [InlineData("near", 10, "0 1")]       // the gift is too dear: the cheapest then
    [InlineData("near", 50, "1 0")]       // the gift as soon as it is affordable
    [InlineData("far", 0, null)]
    [InlineData("far", 60, "0 1")]        // of equal prices, the way towards a gift
    public void The_player_buys_a_gift_when_affordable_else_the_cheapest_area_nearest_a_gift(string drawing, int coins, string? expected)
    {
        var map = new MapFixture(Maps[drawing], new Dictionary<char, string> { ['c'] = "cat", ['d'] = "dog" });
        map.Rt.StepSeconds(0.5f);
        var economy = new EconomyConfig { baseUnlockCost = 10, baseUnlockWithRewardCost = 50 };
        var pick = CampaignPlayer.Choose(map.Scene.mapHexagons, map.State, coins, economy);
        Assert.Equal(expected, pick?.ID);
    }

    [Theory]
    [InlineData(2, 2, 2, 2, 0)]
    [InlineData(2, 2, 3, 2, 1)]
    [InlineData(2, 2, 2, 3, 1)]   // an even row's upper neighbours are straight up and up-left
    [InlineData(2, 2, 1, 3, 1)]
    [InlineData(2, 2, 3, 3, 2)]
    [InlineData(2, 3, 3, 2, 1)]   // an odd row's lower neighbours: straight down and down-right
    [InlineData(0, 0, 4, 4, 6)]
    public void Distance_counts_steps_on_the_shifted_rows(int c1, int r1, int c2, int r2, int steps) =>
        Assert.Equal(steps, CampaignPlayer.Distance((c1, r1), (c2, r2)));
}
