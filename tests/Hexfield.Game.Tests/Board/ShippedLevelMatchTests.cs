/*
 * Checks that the tuning tables cover each shipped level, then plays a seeded bot-only match on
 * every one, which must finish without logging an error.
 */
using Hexfield.Content;
using Hexfield.Engine;

namespace Hexfield.Game.Tests.Board;

[Trait("Category", "Slow")]
public class ShippedLevelMatchTests
{
    [Fact]
    public void The_level_count_matches_the_files_and_a_bot_only_match_ends_on_every_level()
    {
        Runtime.Reset();
        Assert.Equal(GameTuning.TotalLevels, ShippedLevelTests.Numbers().Count());
        Assert.Equal(GameTuning.TotalLevels, GameTuning.BotDifficulties().Length);
        Assert.All(GameTuning.BotDifficulties(), d => Assert.InRange(d, 0f, 1f));
        for (int level = 1; level <= GameTuning.TotalLevels; level++)
        {
            var result = Simulator.PlayMatch(level, Simulator.SlotDifficulty(level), 0.9f, seed: level, out string shape);
            Assert.True(result != null, $"Level_{level} ({shape}) did not end");
            // The grid is read through LevelManager.Instance while this match is still the current
            // one, so the check must come before the next PlayMatch.
            Assert.Equal(LevelManager.Instance!.hexGrid!.CountTilesOfTeam(result.Results[0].team), result.Results[0].count);
            Assert.DoesNotContain(Runtime.Current.Log.Lines, l => l.Level == LogLevel.Error);
        }
    }
}
