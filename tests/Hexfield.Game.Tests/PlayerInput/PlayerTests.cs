/*
 * Drives a Player on a small board with simulated pointer presses and checks what it selects,
 * marks and reports. Setup builds the board, a camera looking down on it, the interface and the
 * player; the constructor runs it with the default board before each test. A press starts as a
 * cell, is projected to a screen point by the camera the player also uses, and shows up as
 * selectedTile, markers or an entry in _moves. The expected cells are worked out here through
 * HexDistance, apart from the player's own search.
 */
using System.Numerics;
using Hexfield.Content;
using Hexfield.Engine;
using Hexfield.Game.Tests.Presentation;

namespace Hexfield.Game.Tests.PlayerInput;

/// <summary>The player's presses on a board seen through a real camera, arriving through the interface root.</summary>
public sealed class PlayerTests
{
    private TileWorld _w = null!;
    private Player _player = null!;
    private Camera _cam = null!;
    private GameUi _ui = null!;
    private InputDriver _input = null!;
    /// <summary>
    /// One list for the whole test: Setup empties it, and each new player adds its chosen moves to
    /// it through OnActionSelected.
    /// </summary>
    private readonly List<MoveAction> _moves = new();

    // Row 0 at the bottom (nearest the camera). '#' hole, '.' empty, digits pieces.
    private static readonly string[] Board =
    [
        "......",
        ".2#...",
        "..1...",
        "...1.#",
        ".3....",
        "......",
    ];

    public PlayerTests() => Setup(Board);

    private void Setup(params string[] rows)
    {
        _w = new TileWorld(rows);
        _input = new InputDriver();
        _moves.Clear();
        var rig = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        // Above and in front of the board, looking at the origin, so lower rows are nearer and a
        // standing figure covers floor of the row behind it.
        rig.Transform.Position = new Vector3(0f, 9f, -5f);
        rig.Transform.LookAt(Vector3.Zero);
        _cam = rig.AddComponent<Camera>();
        _ui = GameUiRoot.Build();
        _player = new GameObject("Player").AddComponent<Player>();
        _player.cloneMarkerTemplate = MarkerArt.Clone();
        _player.jumpMarkerTemplate = MarkerArt.Jump();
        _player.Init(_ui, _w.Grid, _cam, _w.Gss);
        _player.OnActionSelected += _moves.Add;
        _w.Rt.Step();
    }

    /// <summary>
    /// Presses and releases at the pixel where a world point appears, with a frame after each so
    /// that the two arrive in separate updates.
    /// </summary>
    private void PressAt(Vector3 world)
    {
        var s = _cam.WorldToScreenPoint(world);
        _input.Press(new Vector2(s.X, s.Y));
        _w.Rt.Step();
        _input.Release();
        _w.Rt.Step();
    }

    private void Press(int c, int r) => PressAt(_w.Grid.GetTileWordlPos(c, r));

    // Cells of a board whose odd rows sit half a cell to the right, counted in steps between neighbours.
    private static int HexDistance((int c, int r) a, (int c, int r) b)
    {
        // Offset columns become axial ones by taking off one column for every two rows. From (3,
        // 3) to (3, 5): aq = 3 - 1 = 2 and bq = 3 - 2 = 1, so dq = 1, dr = -2 and the result is (1
        // + 2 + 1) / 2 = 2, a jump.
        int aq = a.c - (a.r - (a.r & 1)) / 2, bq = b.c - (b.r - (b.r & 1)) / 2;
        int dq = aq - bq, dr = a.r - b.r;
        return (Math.Abs(dq) + Math.Abs(dr) + Math.Abs(dq + dr)) / 2;
    }

    /// <summary>
    /// Walks the whole grid; the pattern also turns down null. The list runs column by column,
    /// which need not be the player's order, so callers sort both sides.
    /// </summary>
    private List<(int, int)> EmptyCellsAt((int, int) centre, int distance)
    {
        var cells = new List<(int, int)>();
        for (int c = 0; c < _w.Grid.ColumnCount(); c++)
            for (int r = 0; r < _w.Grid.RowCount(); r++)
                if (_w.Grid.GetHexagonTile(c, r) is { IsEmpty: true } && HexDistance(centre, (c, r)) == distance) cells.Add((c, r));
        return cells;
    }

    /// <summary>
    /// Reads the markers back from where they stand: active objects with the template's name, their
    /// positions turned into cell ids. A misplaced marker therefore fails the comparison even when
    /// the move lists are right.
    /// </summary>
    private List<(int, int)> MarkedCells(string templateName) => _player.markers
        .Where(m => m.Name == templateName && m.ActiveSelf)
        .Select(m => _w.Grid.GetTileIdByWorldPosition(m.Transform.Position))
        .ToList();

    private static List<HapticKind> Pulses() => Runtime.Current.Service<HapticsState>().Pulses.Select(p => p.Kind).ToList();

    /// <summary>
    /// Each start has a hole in reach: (2, 1) beside (2, 2), and (5, 3) two steps from (3, 3).
    /// Around (2, 2) the enemy at (1, 1) drops out as well, which leaves four clone cells of six
    /// neighbours.
    /// </summary>
    [Theory]
    [InlineData(2, 2)] // even row
    [InlineData(3, 3)] // odd row
    public void Selecting_a_piece_marks_exactly_the_empty_cells_one_and_two_rings_away(int c, int r)
    {
        Press(c, r);
        Assert.Same(_w.Tile(c, r), _player.selectedTile);
        var clones = EmptyCellsAt((c, r), 1);
        var jumps = EmptyCellsAt((c, r), 2);
        Assert.Equal(clones.Order(), _player.cloneMoves.Select(t => t.Index).Order());
        Assert.Equal(jumps.Order(), _player.jumpMoves.Select(t => t.Index).Order());
        Assert.Equal(clones.Order(), MarkedCells(MarkerArt.CLONE_TEMPLATE).Order());
        Assert.Equal(jumps.Order(), MarkedCells(MarkerArt.JUMP_TEMPLATE).Order());
        Assert.Empty(_moves);
        Assert.Equal([HapticKind.LightImpact], Pulses());
        Assert.True(Tween.IsTweening(_w.Tile(c, r).hexTop!.Transform), "the selected top bounces");
    }

    [Fact]
    public void A_press_on_a_clone_marker_clones_and_on_a_jump_marker_jumps_then_the_markers_go_back()
    {
        Press(2, 2);
        // A copy, because the player's own list is empty after the move while these objects must
        // still be checked for being switched off.
        var markerObjects = _player.markers.ToList();
        Press(1, 2);
        var move = Assert.Single(_moves);
        Assert.Equal((ActionType.CLONE, 0f), (move.action, move.moveScore));
        Assert.Same(_w.Tile(2, 2), move.from);
        Assert.Same(_w.Tile(1, 2), move.to);
        Assert.Empty(_player.markers);
        Assert.All(markerObjects, m => Assert.False(m.ActiveSelf));
        Assert.Null(_player.selectedTile);

        // A cell marked before leads nowhere until a piece is selected again.
        Press(3, 2);
        Assert.Single(_moves);

        Press(3, 3);
        Press(3, 5);
        Assert.Equal(ActionType.JUMP, _moves[^1].action);
        Assert.Same(_w.Tile(3, 5), _moves[^1].to);
        Assert.All(markerObjects, m => Assert.False(m.ActiveSelf));
    }

    [Fact]
    public void Presses_on_holes_enemies_and_unmarked_cells_keep_the_selection_and_its_markers()
    {
        Press(2, 2);
        int shown = _player.markers.Count;
        // The hole and the enemy both touch (2, 2), so they are refused for what they are and not
        // for distance; (5, 5) is five steps off.
        Press(2, 1);   // hole
        Press(1, 1);   // enemy piece
        Press(5, 5);   // empty, out of reach
        Assert.Empty(_moves);
        Assert.Same(_w.Tile(2, 2), _player.selectedTile);
        Assert.Equal(shown, _player.markers.Count(m => m.ActiveSelf));

        // Pressing the selected piece again selects it again; another own piece moves the selection.
        Press(2, 2);
        Assert.Equal(shown, _player.markers.Count);
        Press(3, 3);
        Assert.Same(_w.Tile(3, 3), _player.selectedTile);
        Assert.Empty(_moves);
    }

    [Fact]
    public void A_press_on_a_standing_figure_means_its_own_cell_not_the_floor_behind_it()
    {
        // Seen from the camera, a point high on the figure of (2, 2) lies over the floor of a cell behind it.
        var head = _w.Grid.GetTileWordlPos(2, 2) + new Vector3(0f, 0.75f, 0f);
        var screen = _cam.WorldToScreenPoint(head);
        var ray = _cam.ScreenPointToRay(screen);
        // Where the ray meets y = 0: Origin.Y + t * Direction.Y = 0 gives t = -Origin.Y /
        // Direction.Y.
        var floor = ray.GetPoint(-ray.Origin.Y / ray.Direction.Y);
        var behind = _w.Grid.GetHexagonTile(_w.Grid.GetTileIdByWorldPosition(floor))!;
        Assert.Equal(3, behind.Index.Item2);
        Assert.True(behind.IsEmpty);

        // Fixed sizes for this test: the pressed point is at height 0.75, which is 0.25 above a
        // centre of 0.5 and within the radius of 0.3.
        _player.figureCentre = 0.5f;
        _player.figureRadius = 0.3f;
        _player.topRadius = 0.4f;
        PressAt(head);
        Assert.Same(_w.Tile(2, 2), _player.selectedTile);
        // That cell is a marked clone target now, yet pressing the figure again selects it again and moves nothing.
        Assert.Contains(behind, _player.cloneMoves);
        PressAt(head);
        Assert.Empty(_moves);
        Assert.Same(_w.Tile(2, 2), _player.selectedTile);
        // The floor of that cell, clear of the figure, still makes the move.
        Press(behind.Index.Item1, behind.Index.Item2);
        Assert.Same(behind, Assert.Single(_moves).to);
    }

    [Fact]
    public void A_press_beside_the_board_selects_the_piece_on_the_nearest_edge_cell()
    {
        _w.Grid.UpdateTile(0, 2, 1, refreshVisual: true);
        PressAt(_w.Grid.GetTileWordlPos(0, 2) + new Vector3(-1.5f, 0f, 0f));
        Assert.Same(_w.Tile(0, 2), _player.selectedTile);
    }

    [Fact]
    public void A_piece_with_nowhere_to_go_is_selected_without_markers()
    {
        // All nine cells lie within two steps of (1, 1) and hold pieces, so neither ring has an
        // empty cell to mark.
        Setup("222", "212", "222");
        Press(1, 1);
        Assert.Same(_w.Tile(1, 1), _player.selectedTile);
        Assert.Empty(_player.markers);
        Assert.Contains(Pulses(), p => p == HapticKind.LightImpact);
        Assert.True(Tween.IsTweening(_w.Tile(1, 1).hexTop!.Transform));
    }

    [Fact]
    public void Markers_shown_again_come_from_the_pool_and_grow_from_almost_nothing_after_their_delay()
    {
        var pool = _w.Rt.Service<ObjectPool>();
        Press(2, 2);
        Press(3, 3);
        // Both selections have been shown once by now, so repeating the same two can be served
        // wholly from returned markers.
        int made = pool.TotalCreated;
        Press(2, 2);
        Press(3, 3);
        Assert.Equal(made, pool.TotalCreated);

        var jump = _player.markers.First(m => m.Name == MarkerArt.JUMP_TEMPLATE);
        var marker = jump.GetComponent<TileMarker>()!;
        Assert.Equal(new Vector3(0.01f), jump.Transform.LocalScale);
        // Without its delay it would be at full size 0.3 after it was shown.
        _w.Rt.StepSeconds(TileMarker.PUNCH_TIME - 2 * TileWorld.Frame);
        Assert.True(jump.Transform.LocalScale.X < marker.startingScale.X - 0.01f);
        _w.Rt.StepSeconds(marker.delay + TileWorld.Frame);
        Assert.Equal(marker.startingScale, jump.Transform.LocalScale);
    }

    [Fact]
    public void Presses_stop_reaching_the_player_while_input_is_off_and_once_it_is_gone()
    {
        _ui.AllowInput = false;
        Press(2, 2);
        Assert.Null(_player.selectedTile);
        _ui.AllowInput = true;
        // The C# reference outlives the destroyed object, so its fields can still be read to show
        // that the later press changed nothing.
        GameObject.Destroy(_player.GameObject);
        _w.Rt.Step();
        Press(2, 2);
        Assert.Null(_player.selectedTile);
        Assert.Empty(_player.markers);
    }
}
