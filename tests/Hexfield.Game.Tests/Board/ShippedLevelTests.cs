/*
 * Checks that every shipped level loads without a log line, has the player and one to three other
 * teams, and has no cell that pieces cannot reach. Numbers finds the levels, and the match tests
 * use it too.
 */
using Hexfield.Engine;

namespace Hexfield.Game.Tests.Board;

public class ShippedLevelTests
{
    public ShippedLevelTests() => Runtime.Reset();

    public static IEnumerable<int> Numbers()
    {
        // Counting stops at the first missing number, so a gap in the numbering would hide the
        // levels after it.
        for (int n = 1; Resources.LoadText($"Levels/Level_{n}") != null; n++) yield return n;
    }

    [Fact]
    public void Every_level_loads_with_the_player_a_bot_and_every_cell_reachable()
    {
        var numbers = Numbers().ToList();
        Assert.True(numbers.Count >= 24, $"{numbers.Count} levels shipped");
        foreach (int n in numbers)
        {
            // Resetting for each level keeps the log check below to that level's own lines.
            Runtime.Reset();
            var grid = Fixtures.Board(Resources.LoadText($"Levels/Level_{n}")!);
            Assert.Empty(Runtime.Current.Log.Lines);
            var teams = grid.tilesMap.Values.Select(t => t!.GetTeam()).Where(t => t != HexTeam.NONE).ToHashSet();
            Assert.Contains(HexTeam.TEAM_1, teams);
            Assert.InRange(teams.Count, 2, 4);
            Assert.All(teams, t => Assert.InRange((int)t, 1, 4));

            // A piece spreads to any cell one or two steps away, so every cell must link to a piece that way.
            var seen = grid.tilesMap.Where(kv => kv.Value!.GetTeam() != HexTeam.NONE).Select(kv => kv.Key).ToHashSet();
            // The search starts from all pieces at once, so a cell counts as reached whichever
            // team can get there.
            var frontier = new Queue<(int, int)>(seen);
            while (frontier.Count > 0)
            {
                var at = frontier.Dequeue();
                foreach (var ring in new[] { Ring.SINGLE, Ring.DOUBLE })
                    foreach (var o in grid.GetRingOffsets(at, ring))
                    {
                        var next = HexagonGrid.Offset(at, o);
                        // Add returns false for a cell already seen, so each is queued at most
                        // once and the loop ends. Holes and cells off the board give null and are
                        // passed over.
                        if (grid.GetHexagonTile(next) != null && seen.Add(next)) frontier.Enqueue(next);
                    }
            }
            Assert.True(seen.Count == grid.tilesMap.Count, $"Level_{n}: {grid.tilesMap.Count - seen.Count} cells cannot be reached");
        }
    }
}
