/*
 * Checks the preview of a move in a running match: rings round the pieces it would convert and a
 * "+n" count. Start opens a level from text rows and waits for the player's turn; Press selects a
 * piece or makes a move, and Hover rests the pointer on a cell. The tests then read the preview's
 * rings, target and label, and compare them with what the board does when the move is really made.
 * Two further tests cover the legibility of the count and the ring on the selected piece.
 */
using System.Numerics;
using Hexfield.Engine;

namespace Hexfield.Game.Tests.Aids;

/// <summary>The mouse resting on a marked cell foretells the move's conversions, in the real match scene.</summary>
public sealed class CapturePreviewTests
{
    private readonly GameWorld _w = new(new Dictionary<string, int> { [GameManager.LEVELS_COMPLETED_KEY] = 5 });
    private readonly InputDriver _input = new();

    private CapturePreview Preview => GameObject.FindObjectOfType<CapturePreview>()!;
    private Camera Cam => _w.Match.gameCamera!.cam!;

    private LevelManager Start(params string[] rows)
    {
        var match = _w.StartMatch(Fixtures.Level(rows));
        // The loading screen covers the board until it has faded out.
        Assert.True(_w.Rt.StepUntil(() => match.IsPlayerTurn && !_w.Gm.gameUi!.loadingScreenUi.GameObject.ActiveSelf, 600));
        return match;
    }

    /// <summary>
    /// Goes through the match's own camera, so the pointer lands on the cell wherever the board is
    /// shown.
    /// </summary>
    private Vector2 ScreenOf(int c, int r)
    {
        var s = Cam.WorldToScreenPoint(_w.Grid.GetTileWordlPos(c, r));
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// Moves without pressing, then runs two frames so the preview has followed the pointer before
    /// it is read.
    /// </summary>
    private void Hover(int c, int r)
    {
        _input.MoveTo(ScreenOf(c, r));
        _w.Rt.StepFrames(2);
    }

    /// <summary>
    /// Press and release are given a frame each. On the player's piece this selects it; on a marked
    /// cell it makes the move.
    /// </summary>
    private void Press(int c, int r)
    {
        _input.Press(ScreenOf(c, r));
        _w.Rt.Step();
        _input.Release();
        _w.Rt.Step();
    }

    // The cells that have a ring of the preview round them.
    private List<(int, int)> OutlinedCells() => Preview.Rings
        .Where(r => r.ActiveSelf)
        .Select(r => _w.Grid.GetTileIdByWorldPosition(r.Transform.Position))
        .ToList();

    /// <summary>
    /// Relative luminance: each channel is turned from sRGB to linear light, then weighted. Black
    /// gives 0 and white 1.
    /// </summary>
    private static float Luminance(Color c)
    {
        static float L(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * L(c.R) + 0.7152f * L(c.G) + 0.0722f * L(c.B);
    }

    /// <summary>
    /// The lighter colour is always on top, so the order of arguments does not matter. Equal
    /// colours give 1, black and white 1.05 / 0.05 = 21.
    /// </summary>
    private static float Contrast(Color a, Color b)
    {
        float x = Luminance(a), y = Luminance(b);
        return (MathF.Max(x, y) + 0.05f) / (MathF.Min(x, y) + 0.05f);
    }

    [Fact]
    public void The_count_has_a_dark_rim_and_one_of_face_or_rim_stands_out_on_every_cell_colour_in_both_palettes()
    {
        Start("1.2");
        var label = Preview.countLabel!;
        Assert.True(label.HasOutline, "the count has a rim");
        Assert.True(Contrast(label.Color, label.OutlineColor) >= 7f, "the rim is dark against the white face");
        var palette = TeamPalette.Current!;
        var backgrounds = palette.standard.Concat(palette.colorBlind).Append(Content.Palette.Cell).Append(Content.Palette.CellSide);
        foreach (var under in backgrounds)
        {
            // The better of the two counts: where a light cell swallows the white face, the dark
            // rim still draws the digits, and the other way round.
            float best = MathF.Max(Contrast(label.Color, under), Contrast(label.OutlineColor, under));
            Assert.True(best >= 4.5f, $"the count reads poorly on {under.ToHex()} ({best:0.0}:1)");
        }
    }

    [Fact]
    public void The_selected_piece_wears_a_ring_until_its_move_is_made()
    {
        Start("1...", "....", "...2");
        var mark = GameObject.FindObjectOfType<SelectionMark>()!;
        Assert.False(mark.Ring!.ActiveSelf);
        Press(0, 0);
        Assert.True(mark.Ring.ActiveSelf);
        Assert.Equal(_w.Tile(0, 0).Transform.Position, mark.Ring.Transform.Position);
        Press(1, 0); // a clone
        Assert.False(mark.Ring.ActiveSelf);
    }

    // Rows from the camera's side; the player's piece at (0, 0). Bots are teams 2 to 4.
    [Theory]
    // A clone next to a red and a blue piece turns both.
    [InlineData(new[] { "1.2..", ".32..", "....." }, 1, 0, 2)]
    // A jump lands between three pieces of two teams.
    [InlineData(new[] { "1....", ".3...", "3.4.." }, 1, 2, 3)]
    // Nothing next to the landing cell: no outline and no count.
    [InlineData(new[] { "1....", ".....", "....4" }, 1, 0, 0)]
    public void The_previewed_pieces_are_the_ones_the_move_then_turns(string[] rows, int toC, int toR, int expected)
    {
        Start(rows);
        Press(0, 0);
        Hover(toC, toR);

        var previewed = OutlinedCells();
        // In the first case three bot pieces stand near the landing cell but only two are
        // expected, so the preview must not ring everything close by.
        Assert.Equal(expected, previewed.Count);
        Assert.Same(_w.Tile(toC, toR), Preview.Target);
        Assert.Equal(expected == 0 ? "" : "+" + expected, Preview.countLabel!.Text);

        // Taken before the press, as the cells are compared with their state after the move.
        var before = _w.Board();
        Press(toC, toR);
        _w.Rt.StepSeconds(0.7f); // the move and its conversions are over, the bots have not moved yet
        var turned = new List<(int, int)>();
        for (int c = 0; c < _w.Grid.ColumnCount(); c++)
            for (int r = 0; r < _w.Grid.RowCount(); r++)
            {
                // The board is listed row by row: with five columns, cell (2, 1) is entry 1 * 5 +
                // 2 = 7.
                int i = r * _w.Grid.ColumnCount() + c;
                // Counts only cells a bot held before and the player holds now. The landing cell
                // was empty, so it is left out.
                if (before[i] is >= '2' and <= '6' && _w.Tile(c, r).State == 1) turned.Add((c, r));
            }
        // Rings and board scan come in different orders, so both lists are sorted first.
        Assert.Equal(previewed.OrderBy(x => x), turned.OrderBy(x => x));
        Assert.Empty(OutlinedCells());
        Assert.Equal("", Preview.countLabel.Text);
    }

    [Fact]
    public void Moving_off_the_cell_clears_the_preview()
    {
        Start("1.2..", ".32..", ".....");
        Press(0, 0);
        Hover(1, 0);
        Assert.Contains((2, 0), OutlinedCells());
        // Held before moving away, so that this same object can be looked up in the pool
        // afterwards.
        var ring = Preview.Rings[0];

        Hover(4, 2); // an empty cell that is not marked
        Assert.Empty(OutlinedCells());
        Assert.True(_w.Rt.Service<ObjectPool>().IsPooled(ring) && !ring.ActiveSelf, "the ring went back to the pool");
        Assert.Null(Preview.Target);
        Assert.Equal("", Preview.countLabel!.Text);
    }

    [Fact]
    public void Nothing_is_previewed_without_a_selection_or_for_a_finger()
    {
        Start("1.2..", ".32..", ".....");
        Hover(1, 0);
        Assert.Null(Preview.Target);

        Press(0, 0);
        // Only the source of the pointer changes between this hover and the next one on the same
        // cell, so the missing preview is due to the finger.
        _input.State.PointerFromTouch = true;
        Hover(1, 0);
        Assert.Null(Preview.Target);
        _input.State.PointerFromTouch = false;
        Hover(1, 0);
        Assert.NotNull(Preview.Target);
    }
}
