using Hexfield.Engine;

namespace Hexfield.Game.Tests.Keys;

public class HexStepsTests
{
    // A 5×5 board (columns and rows 0..4) with the given holes; odd rows sit half a cell to the right.
    private static (int, int) Step(string holes, (int, int) from, NavAction dir, ref bool lean)
    {
        var hole = holes.Length == 0 ? new HashSet<(int, int)>()
            : holes.Split(' ').Select(h => (h[0] - '0', h[2] - '0')).ToHashSet();
        return HexSteps.Step(from, dir, ref lean, c => c.Item1 is >= 0 and <= 4 && c.Item2 is >= 0 and <= 4 && !hole.Contains(c),
            (0, 0), (4, 4));
    }

    [Theory]
    // even row: the two upper cells are (c-1, r+1) and (c, r+1); odd row: (c, r+1) and (c+1, r+1)
    [InlineData("", 2, 2, NavAction.Up, true, 2, 3, false)]
    [InlineData("", 2, 2, NavAction.Up, false, 1, 3, true)]
    [InlineData("", 2, 1, NavAction.Up, true, 3, 2, false)]
    [InlineData("", 2, 1, NavAction.Up, false, 2, 2, true)]
    [InlineData("", 2, 2, NavAction.Down, true, 2, 1, false)]
    [InlineData("", 2, 1, NavAction.Down, false, 2, 0, true)]
    [InlineData("", 2, 2, NavAction.Left, true, 1, 2, true)]
    [InlineData("", 2, 1, NavAction.Right, false, 3, 1, false)]
    // holes: the other upper cell, or on past a row of holes, or along the row past them
    [InlineData("2,3", 2, 2, NavAction.Up, true, 1, 3, true)]
    [InlineData("1,3 2,3", 2, 2, NavAction.Up, true, 2, 4, true)]
    [InlineData("1,2", 0, 2, NavAction.Right, true, 2, 2, true)]
    [InlineData("1,2 2,2 3,2 4,2", 0, 2, NavAction.Right, true, 0, 2, true)]
    // edges: the cursor stays, or takes the upper cell that is on the board
    [InlineData("", 2, 4, NavAction.Up, true, 2, 4, true)]
    [InlineData("", 2, 0, NavAction.Down, false, 2, 0, false)]
    [InlineData("", 0, 2, NavAction.Left, true, 0, 2, true)]
    [InlineData("", 4, 1, NavAction.Right, true, 4, 1, true)]
    [InlineData("", 0, 2, NavAction.Up, false, 0, 3, false)]
    [InlineData("", 4, 3, NavAction.Up, true, 4, 4, true)]
    [InlineData("2,4 3,4", 2, 3, NavAction.Up, true, 2, 3, true)] // both upper cells holes on the last row
    public void An_arrow_goes_to_the_neighbouring_cell_that_way(string holes, int c, int r, NavAction dir, bool lean,
        int toC, int toR, bool leanAfter)
    {
        var to = Step(holes, (c, r), dir, ref lean);
        Assert.Equal((toC, toR), to);
        Assert.Equal(leanAfter, lean);
    }

    [Fact]
    public void A_held_up_climbs_one_column_of_the_screen_and_back_down_the_same_way()
    {
        bool lean = true;
        var at = (2, 0);
        var path = new List<(int, int)>();
        for (int i = 0; i < 5; i++) path.Add(at = Step("", at, NavAction.Up, ref lean));
        Assert.Equal([(2, 1), (2, 2), (2, 3), (2, 4), (2, 4)], path);
        path.Clear();
        for (int i = 0; i < 4; i++) path.Add(at = Step("", at, NavAction.Down, ref lean));
        Assert.Equal([(2, 3), (2, 2), (2, 1), (2, 0)], path);
    }

    [Fact]
    public void A_screen_that_shows_the_board_turned_round_turns_the_arrows_with_it()
    {
        bool lean = true;
        var isCell = (Func<(int, int), bool>)(c => c.Item1 is >= 0 and <= 4 && c.Item2 is >= 0 and <= 4);
        Assert.Equal((2, 1), HexSteps.Step((2, 2), NavAction.Up, ref lean, isCell, (0, 0), (4, 4), rowsUp: false));
        Assert.Equal((1, 2), HexSteps.Step((2, 2), NavAction.Right, ref lean, isCell, (0, 0), (4, 4), colsRight: false));
    }
}
