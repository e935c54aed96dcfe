using Xunit.Abstractions;

namespace Hexfield.Game.Tests.Faults;

/// <summary>Boards as large as a level may declare, against what a match can hold in memory.</summary>
public class BoardLimitTests(ITestOutputHelper output)
{
    // Empty cells and a piece of each team, or (full) a piece on every cell, the six teams in turn.
    private static string Board(int cols, int rows, int teams, bool full = false)
    {
        var lines = new string[rows];
        for (int r = 0; r < rows; r++)
        {
            var row = new char[cols];
            for (int c = 0; c < cols; c++) row[c] = full ? (char)('1' + (c + r) % teams) : '.';
            if (r == 0 && !full) for (int t = 0; t < teams; t++) row[t * 3] = (char)('1' + t);
            lines[r] = new string(row);
        }
        return Fixtures.Level(lines);
    }

    [Fact]
    public void A_board_with_more_cells_than_a_match_can_hold_is_unreadable_and_the_fallback_is_played()
    {
        var world = new GameWorld();
        var match = world.StartMatch(Board(250, 250, 2));
        var line = Assert.Single(world.Rt.Log.Lines, l => l.Text.StartsWith("Could not parse json: "));
        Assert.Contains($"a board of 62500 cells is more than the {HexagonGrid.MAX_CELLS} a match can hold", line.Text);
        Assert.Equal((HexagonGrid.DEFAULT_COLUMS, HexagonGrid.DEFAULT_ROWS), (match.hexGrid!.ColumnCount(), match.hexGrid.RowCount()));
    }

    [Fact]
    [Trait("Category", "Slow")]
    public void A_full_board_at_the_cell_limit_stays_within_the_memory_budget_of_a_match()
    {
        var world = new GameWorld();
        // Every cell holds a piece: what the end of a match looks like, a figure on every cell.
        var text = Board(200, HexagonGrid.MAX_CELLS / 200, 6, full: true);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long before = GC.GetTotalMemory(forceFullCollection: true);
        var match = world.StartMatch(text);
        world.Rt.StepFrames(10);
        long taken = GC.GetTotalMemory(forceFullCollection: true) - before;
        output.WriteLine($"{HexagonGrid.MAX_CELLS} cells, all taken by six teams: {taken >> 20} MB");
        Assert.Equal(HexagonGrid.MAX_CELLS, match.hexGrid!.tilesMap.Count(t => t.Value != null));
        Assert.True(taken <= HexagonGrid.MATCH_MEMORY_BUDGET, $"the match took {taken >> 20} MB, the budget is {HexagonGrid.MATCH_MEMORY_BUDGET >> 20} MB");
        GC.KeepAlive(text);
    }
}
