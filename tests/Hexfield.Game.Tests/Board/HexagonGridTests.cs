/*
 * Checks the hexagon grid's geometry, loading, editing and piece counts. The geometry tests use
 * the default 9 by 14 board and compare the ring tables with two independent measures, cube
 * distance and distance in the world. The loading tests feed JSON texts with missing, extra or
 * broken parts and look at the tiles that result. The editing tests check that a write reaches
 * both the tile and the stored record, which is indexed by column and then row.
 */
using System.Numerics;
using Hexfield.Engine;

namespace Hexfield.Game.Tests.Board;

public class HexagonGridTests
{
    public HexagonGridTests() => Runtime.Reset();

    /// <summary>
    /// The text has no tiles, so its 3 rows and 2 columns are ignored and the default board loads.
    /// </summary>
    private static HexagonGrid DefaultBoard() => Fixtures.Board("{\"rows\":3,\"colums\":2}");

    /// <summary>
    /// The expected values follow x = c - 4.25, plus 0.5 on odd rows, and z = 0.75 * r - 5.25. Cell
    /// (4, 7) gives 4 - 4.25 + 0.5 = 0.25 and 5.25 - 5.25 = 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, -4.25f, -5.25f)]
    [InlineData(0, 1, -3.75f, -4.5f)]
    [InlineData(4, 7, 0.25f, 0f)]
    [InlineData(8, 13, 4.25f, 4.5f)]
    public void Cells_stand_at_their_world_positions(int c, int r, float x, float z)
    {
        var grid = DefaultBoard();
        Assert.Equal(new Vector3(x, 0, z), grid.GetTileWordlPos(c, r));
        // The default board has a tile only at (4, 7), so that row also checks a real transform;
        // the others fall back to the computed position.
        Assert.Equal(new Vector3(x, 0, z), grid.GetHexagonTile(c, r)?.Transform.Position ?? grid.GetTileWordlPos(c, r));
    }

    [Theory]
    [InlineData(0.25f, 0f, 4, 7)]
    [InlineData(100f, 0f, 8, 7)]
    [InlineData(-100f, -100f, 0, 0)]
    [InlineData(0.25f, 0.3f, 4, 7)]   // within the cell, off centre
    [InlineData(-4.9f, -5.6f, 0, 0)]  // just beside the first cell
    public void Points_map_to_cells_inside_the_board(float x, float z, int c, int r)
    {
        // The height of 7 must not matter. Points outside are clamped on each axis: x = 100 at z =
        // 0 ends in column 8 of row 7.
        Assert.Equal((c, r), DefaultBoard().GetTileIdByWorldPosition(new Vector3(x, 7f, z)));
    }

    [Fact]
    public void Every_cell_centre_maps_back_to_its_cell()
    {
        var grid = DefaultBoard();
        for (int c = 0; c < 9; c++)
            for (int r = 0; r < 14; r++)
                Assert.Equal((c, r), grid.GetTileIdByWorldPosition(grid.GetTileWordlPos(c, r)));
    }

    [Fact]
    public void Single_rings_list_the_neighbours_in_table_order()
    {
        var grid = DefaultBoard();
        (int, int)[] Around((int, int) centre) =>
            grid.GetRingOffsets(centre, Ring.SINGLE).Select(o => HexagonGrid.Offset(centre, o)).ToArray();
        // Odd rows sit half a cell to the right, so row 3 touches columns 4 and 5 above and below,
        // while row 2 touches 3 and 4. The order is part of the check.
        Assert.Equal(new[] { (4, 4), (5, 4), (3, 3), (5, 3), (4, 2), (5, 2) }, Around((4, 3)));
        Assert.Equal(new[] { (3, 3), (4, 3), (3, 2), (5, 2), (3, 1), (4, 1) }, Around((4, 2)));
    }

    // Offset rows → cube coordinates, to check that the tables are exactly the cells at distance 1 and 2.
    private static int HexDistance((int c, int r) a, (int c, int r) b)
    {
        static (int x, int y, int z) Cube((int c, int r) p)
        {
            // Subtracting half the row, rounded down, undoes the shift of odd rows. (4, 3) becomes
            // (3, -6, 3) and (5, 4) becomes (3, -7, 4), which are one step apart.
            int x = p.c - (p.r - (p.r & 1)) / 2;
            int z = p.r;
            return (x, -x - z, z);
        }
        var (ax, ay, az) = Cube(a);
        var (bx, by, bz) = Cube(b);
        // Cube coordinates sum to zero, so the largest of the three differences is the number of
        // steps.
        return Math.Max(Math.Abs(ax - bx), Math.Max(Math.Abs(ay - by), Math.Abs(az - bz)));
    }

    [Theory]
    [InlineData(4, 6)] // even row
    [InlineData(4, 7)] // odd row
    public void Rings_hold_exactly_the_cells_one_and_two_steps_away(int c, int r)
    {
        var grid = DefaultBoard();
        foreach (var (ring, distance, count) in new[] { (Ring.SINGLE, 1, 6), (Ring.DOUBLE, 2, 12) })
        {
            var cells = grid.GetRingOffsets((c, r), ring).Select(o => HexagonGrid.Offset((c, r), o)).ToList();
            // A hexagon has just 6 cells at one step and 12 at two, so this many different cells
            // at the right distance means none is missing.
            Assert.Equal(count, cells.Distinct().Count());
            Assert.All(cells, cell => Assert.Equal(distance, HexDistance((c, r), cell)));
        }
        // The neighbours are also the six nearest centres in the world.
        var centre = grid.GetTileWordlPos(c, r);
        var nearest = Enumerable.Range(0, 9).SelectMany(x => Enumerable.Range(0, 14).Select(y => (x, y)))
            .Where(i => i != (c, r)).OrderBy(i => Vector3.Distance(centre, grid.GetTileWordlPos(i.x, i.y))).Take(6);
        // Both sides are sorted, because the table order and the order by distance differ.
        Assert.Equal(grid.GetRingOffsets((c, r), Ring.SINGLE).Select(o => HexagonGrid.Offset((c, r), o)).Order(), nearest.Order());
    }

    [Fact]
    public void Offsets_past_the_edge_find_no_cell()
    {
        var grid = DefaultBoard();
        foreach (var o in grid.GetRingOffsets((0, 0), Ring.DOUBLE))
        {
            var n = HexagonGrid.Offset((0, 0), o);
            if (n.Item1 < 0 || n.Item2 < 0) Assert.Null(grid.GetHexagonTile(n));
        }
        // A lookup off the board returns null instead of throwing, so code that walks rings needs
        // no bounds check of its own.
        Assert.Null(grid.GetHexagonTile((-1, -1)));
        Assert.Null(grid.GetHexagonTile((100, 3)));
    }

    [Fact]
    public void A_text_without_tiles_loads_the_default_board()
    {
        var grid = DefaultBoard();
        Assert.Equal((9, 14), (grid.ColumnCount(), grid.RowCount()));
        Assert.Single(grid.tilesMap);
        var only = grid.GetHexagonTile(4, 7);
        Assert.NotNull(only);
        Assert.Equal(1, only.State);
        Assert.Equal((4, 7), only.Index);
    }

    [Fact]
    public void An_unreadable_text_logs_the_error_and_loads_the_default_board()
    {
        // The bare word oops is not a JSON value, so parsing fails. The log line must quote the
        // whole text before the error's description.
        const string text = "{\"rows\": 3, \"colums\": oops}";
        var grid = Fixtures.Board(text);
        var line = Assert.Single(Runtime.Current.Log.Lines, l => l.Text.StartsWith("Could not parse json: "));
        Assert.StartsWith($"Could not parse json: {text} + ", line.Text);
        Assert.True(line.Text.Length > $"Could not parse json: {text} + ".Length, "the error's description follows");
        Assert.Equal(1, grid.CountTilesOfTeam(HexTeam.TEAM_1));
        Assert.Equal((9, 14), (grid.ColumnCount(), grid.RowCount()));
    }

    [Fact]
    public void Level_texts_load_cells_holes_and_empty_objects()
    {
        // Column 0: a piece, an empty object, a hole. Extra entries and an extra column are ignored.
        const string text = "{\"colums\":2,\"rows\":3,\"extra\":true,\"tiles\":[[{\"state\":2},{},null,{\"state\":3}],[{\"state\":0},{\"state\":1},{\"state\":0}],[{\"state\":4}]]}";
        var grid = Fixtures.Board(text);
        // Two columns of three rows make six cells, less the hole at (0, 2).
        Assert.Equal(5, grid.tilesMap.Count);
        Assert.Null(grid.GetHexagonTile(0, 2));
        var blank = grid.GetHexagonTile(0, 1)!;
        // An object without a state reads as -1. It belongs to no team, yet it is not counted
        // among the empty cells of state 0.
        Assert.Equal(-1, blank.State);
        Assert.Equal(HexTeam.NONE, blank.GetTeam());
        Assert.Equal(2, grid.CountTilesOfTeam(HexTeam.NONE)); // state 0 only, not -1
        Assert.Equal(0, grid.CountTilesOfTeam(HexTeam.TEAM_4));
        Assert.Equal(0, grid.CountTilesOfTeam(HexTeam.TEAM_3));

        // With tiles present but no rows or colums the size is zero: no cell is made, and the
        // default board is not used instead.
        var sizeless = Fixtures.Board("{\"tiles\":[[{\"state\":1}]]}");
        Assert.Empty(sizeless.tilesMap);
    }

    [Fact]
    public void Short_columns_read_as_holes()
    {
        var grid = Fixtures.Board("{\"rows\":3,\"colums\":3,\"tiles\":[[{\"state\":1}],[{},{},{}]]}");
        // Column 0 gives one cell and column 1 three; column 2 is missing altogether, yet the
        // write below can still create a cell in it.
        Assert.Equal(4, grid.tilesMap.Count);
        Assert.Null(grid.GetHexagonTile(0, 2));
        Assert.Null(grid.GetHexagonTile(2, 0));
        grid.UpdateTile(2, 2, HexTeam.TEAM_2);
        Assert.Equal(2, grid.GetHexagonTile(2, 2)!.State);
    }

    [Fact]
    public void The_written_form_keeps_key_order_states_and_holes()
    {
        var grid = Fixtures.Board("{ \"tiles\": [[{\"state\":1}, null], [{}, {\"state\":0}]], \"colums\": 2, \"rows\": 2 }");
        // The keys come out in a fixed order whatever the input's, and an empty object is written
        // with its state of -1.
        Assert.Equal("{\"rows\":2,\"colums\":2,\"tiles\":[[{\"state\":1},null],[{\"state\":-1},{\"state\":0}]]}", grid.GetGridJson());
    }

    [Fact]
    public void Updates_write_the_record_and_the_tile_and_create_cells_on_holes()
    {
        var grid = Fixtures.Board(Fixtures.Level("1#", ".."));
        Assert.Null(grid.GetHexagonTile(1, 0));
        grid.UpdateTile(1, 0, HexTeam.TEAM_3);
        var made = grid.GetHexagonTile(1, 0)!;
        Assert.Equal((3, (1, 0)), (made.State, made.Index));
        Assert.Equal(3, grid.grid.tiles![1]![0]!.state);

        grid.ClearTile(0, 0);
        Assert.Null(grid.GetHexagonTile(0, 0));
        Assert.Null(grid.grid.tiles[0]![0]);
        grid.UpdateTile(0, 0, 2, refreshVisual: true);
        Assert.NotNull(grid.GetHexagonTile(0, 0)!.hexTop);

        // Unlike lookups, writes outside the board throw; this one names column 2 of a board that
        // has columns 0 and 1.
        Assert.ThrowsAny<ArgumentOutOfRangeException>(() => grid.UpdateTile(2, 0, 1));
        Assert.ThrowsAny<ArgumentOutOfRangeException>(() => grid.ClearTile(0, 5));
    }

    [Fact]
    public void A_refresh_shows_a_top_and_character_only_on_held_cells()
    {
        var grid = Fixtures.Board(Fixtures.Level("1.-"));
        Assert.NotNull(grid.GetHexagonTile(0, 0)!.hexTop);
        Assert.NotNull(grid.GetHexagonTile(0, 0)!.hexCharacter);
        Assert.Null(grid.GetHexagonTile(1, 0)!.hexTop);
        Assert.Null(grid.GetHexagonTile(2, 0)!.hexCharacter);
        // Setting the state to 0 with a visual refresh must take away the top and character that
        // the piece had.
        grid.UpdateTile(0, 0, 0, refreshVisual: true);
        Assert.Null(grid.GetHexagonTile(0, 0)!.hexTop);
        Assert.Null(grid.GetHexagonTile(0, 0)!.hexCharacter);
    }

    /// <summary>
    /// Four teams are listed even at zero pieces, and others are left out. In the last row TEAM_2
    /// leads with 3, TEAM_1 comes before TEAM_4 at 2 each, and the three 6s do not appear.
    /// </summary>
    public static TheoryData<string, HexTeam[], int[]> Sums => new()
    {
        { "55555", new[] { HexTeam.TEAM_1, HexTeam.TEAM_2, HexTeam.TEAM_3, HexTeam.TEAM_4 }, new[] { 0, 0, 0, 0 } },
        { "11111222223333333", new[] { HexTeam.TEAM_3, HexTeam.TEAM_1, HexTeam.TEAM_2, HexTeam.TEAM_4 }, new[] { 7, 5, 5, 0 } },
        { "4422211666.", new[] { HexTeam.TEAM_2, HexTeam.TEAM_1, HexTeam.TEAM_4, HexTeam.TEAM_3 }, new[] { 3, 2, 2, 0 } },
    };

    [Theory]
    [MemberData(nameof(Sums))]
    public void Piece_sums_sort_by_count_with_ties_to_the_lower_team(string row, HexTeam[] order, int[] counts)
    {
        var sums = Fixtures.Board(Fixtures.Level(row)).CalculateTeamPiecesSum();
        Assert.Equal(order, sums.Select(s => s.team));
        Assert.Equal(counts, sums.Select(s => s.count));
    }
}
