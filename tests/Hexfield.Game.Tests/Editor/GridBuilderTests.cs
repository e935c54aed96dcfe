/*
 * Tests GridBuilder on a hand-built 3 by 3 board, without the editor scene or its buttons. Open
 * creates the camera, board, brush and builder and leaves them in fields that the other helpers
 * read, so a test calls it first. ScreenOf turns a cell into a pointer position, PaintAt makes a
 * short stroke there, and StateAt reads the cell back. Strokes take effect when the runtime is
 * stepped, so the order of moving, pressing, stepping and releasing decides what a test proves.
 */
using System.Numerics;
using Hexfield.Engine;

namespace Hexfield.Game.Tests.Editor;

public class GridBuilderTests : IDisposable
{
    private readonly Runtime _rt;
    private readonly string _data = Path.Combine(Path.GetTempPath(), "hexfield-editor-" + Guid.NewGuid().ToString("N"));
    private readonly InputDriver _input = new();
    private GridBuilder _builder = null!;
    private HexagonGrid _grid = null!;
    private Camera _cam = null!;

    // Row 0 first: '#' hole, '.' empty, digits pieces.
    private static readonly string Level = Fixtures.Level(
        "1.#",
        ".2.",
        "#.3");

    public GridBuilderTests()
    {
        _rt = Runtime.Reset();
        AppPaths.DataFolderOverride = _data;
        // Made again after the reset: field initialisers run before the constructor body, so the
        // first driver is older than this runtime.
        _input = new InputDriver();
    }

    public void Dispose()
    {
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    /// <summary>
    /// The resource name decides the file a save goes to, and the text is the board that opens.
    /// They are independent, so a test can put a small board under the name of a shipped level.
    /// </summary>
    private GridBuilder Open(string resourceName = "Levels/EditMe", string? text = null)
    {
        _cam = new GameObject("Cam").AddComponent<Camera>();
        // Ten units up and pitched by 90 degrees, the camera looks straight down on the board, so
        // cells and screen points map onto each other simply.
        _cam.Transform.Position = new Vector3(0f, 10f, 0f);
        _cam.Transform.Rotation = MathX.FromEuler(90f, 0f, 0f);
        _grid = new GameObject("Board").AddComponent<HexagonGrid>();
        var brush = new GameObject("Brush").AddComponent<LevelEditorBrush>();
        brush.eraser = new GameObject("Eraser", brush.Transform);
        brush.pencil = new GameObject("Pencil", brush.Transform);
        brush.hexBase = new GameObject("Chip", brush.Transform).AddComponent<MeshRenderer>();
        _builder = new GameObject("Builder").AddComponent<GridBuilder>();
        _builder.cam = _cam;
        _builder.grid = _grid;
        _builder.brush = brush;
        _builder.gss = Fixtures.StyleSheet();
        _builder.saveIndicator = new GameObject("Unsaved");
        _builder.levelToEditJson = new TextAsset(resourceName, text ?? Level);
        // The fields must be set before this step, since the board is filled from levelToEditJson
        // during it. Afterwards the tests can ask for cell positions at once.
        _rt.Step();
        return _builder;
    }

    private Vector2 ScreenOf(int col, int row)
    {
        var s = _cam.WorldToScreenPoint(_grid.GetTileWordlPos(col, row));
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Holds the pointer down at a screen point for one frame with the brush in a state.</summary>
    private void PaintAt(Vector2 screen, int state)
    {
        _builder.SetBrushState(state);
        _input.MoveTo(screen);
        _builder.SetPointerDown(true);
        _rt.Step();
        _builder.SetPointerDown(false);
        // The second step lets the builder see the release, so that the next PaintAt begins a
        // stroke of its own.
        _rt.Step();
    }

    /// <summary>
    /// Null means a hole, 0 an empty floor cell and a positive number a piece of that team. Column
    /// comes first, as in the tiles array.
    /// </summary>
    private int? StateAt(int c, int r) => _grid.grid.tiles![c]![r]?.state;

    [Fact]
    public void Holding_the_pointer_paints_pieces_and_empty_cells_and_the_eraser_makes_holes()
    {
        Open();
        // Opening a level does not count as a change.
        Assert.False(_builder.saveIndicator!.ActiveSelf);

        PaintAt(ScreenOf(1, 0), 4);                  // an empty cell takes a piece
        Assert.Equal(4, StateAt(1, 0));
        // hexTop is the piece on a cell: set here for team 4, and null further down for the cell
        // painted with 0.
        Assert.NotNull(_grid.GetHexagonTile(1, 0)!.hexTop);
        Assert.True(_builder.saveIndicator.ActiveSelf);

        PaintAt(ScreenOf(2, 0), 0);                  // a hole becomes an empty floor cell
        Assert.Equal(0, StateAt(2, 0));
        Assert.NotNull(_grid.GetHexagonTile(2, 0));
        Assert.Null(_grid.GetHexagonTile(2, 0)!.hexTop);

        PaintAt(ScreenOf(1, 1), -1);                 // the eraser removes the cell and its piece
        Assert.Null(StateAt(1, 1));
        Assert.Null(_grid.GetHexagonTile(1, 1));

        PaintAt(ScreenOf(0, 2), -1);                 // erasing a hole changes nothing
        Assert.Null(StateAt(0, 2));

        // Dragging with the pointer held paints every cell it passes; after the release nothing more.
        _builder.SetBrushState(6);
        _builder.SetPointerDown(true);
        foreach (var (c, r) in new[] { (0, 1), (1, 1), (2, 1) })
        {
            _input.MoveTo(ScreenOf(c, r));
            _rt.Step();
        }
        _builder.SetPointerDown(false);
        _input.MoveTo(ScreenOf(2, 2));
        _rt.StepFrames(3);
        // The three cells of row 1 became 6. Cell (2, 2) keeps the 3 from the level, because the
        // pointer got there after the release.
        Assert.Equal([6, 6, 6, 3], new[] { StateAt(0, 1), StateAt(1, 1), StateAt(2, 1), StateAt(2, 2) });
    }

    [Fact]
    public void A_stroke_faster_than_the_frames_fills_the_cells_it_passed_and_a_tap_within_one_frame_still_paints()
    {
        Open();
        _builder.SetBrushState(5);
        _input.MoveTo(ScreenOf(0, 1));
        // This step comes before the press, so the pointer already rests on (0, 1) when the stroke
        // begins.
        _rt.Step();
        _builder.SetPointerDown(true);
        _rt.Step();
        _input.MoveTo(ScreenOf(2, 1));   // two cells along in a single frame
        _rt.Step();
        _builder.SetPointerDown(false);
        _rt.Step();
        Assert.Equal([5, 5, 5], new[] { StateAt(0, 1), StateAt(1, 1), StateAt(2, 1) });
        // The level starts without a 5, so a count of three shows that the filled stroke touched
        // no cell beside row 1.
        Assert.Equal(3, _grid.CountTilesOfTeam(HexTeam.TEAM_5));

        // Pressed and released between two frames.
        _input.MoveTo(ScreenOf(1, 0));
        _rt.Step();
        _builder.SetBrushState(-1);
        _builder.SetPointerDown(true);
        // No frame runs between press and release, so the pointer is already up at the next step.
        // The builder has to remember the press for the eraser to reach (1, 0).
        _builder.SetPointerDown(false);
        _rt.Step();
        Assert.Null(StateAt(1, 0));
        // A new stroke does not join up with where the last one ended.
        _builder.SetBrushState(6);
        _input.MoveTo(ScreenOf(1, 2));
        _builder.SetPointerDown(true);
        _rt.Step();
        _builder.SetPointerDown(false);
        _rt.Step();
        // The last stroke ended at (1, 0) and this one is at (1, 2). Joining them would paint
        // cells in between and raise the count above one.
        Assert.Equal(1, _grid.CountTilesOfTeam(HexTeam.TEAM_6));
    }

    /// <summary>
    /// sx and sy are fractions of the screen, with y growing upwards: (0, 1) is the top-left corner
    /// and expects column 0, row 2. The last two numbers are the cell where the brush must wait.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, 0, 1)]       // far left, middle height: column clamps, row does not
    [InlineData(0f, 1f, 0, 2)]         // top-left corner of the screen
    [InlineData(1f, 0f, 2, 0)]         // bottom-right corner
    [InlineData(0.5f, 0f, 1, 0)]       // below the board: row clamps only
    public void A_press_beside_the_board_paints_nothing_while_the_brush_waits_on_the_nearest_edge_cell(float sx, float sy, int col, int row)
    {
        Open();
        var before = _grid.GetGridJson();
        PaintAt(new Vector2(sx * Screen.Width, sy * Screen.Height), 5);
        // The brush is clamped to the board while the stroke is not, so its position and the
        // unchanged board text are checked separately.
        Assert.Equal(_grid.GetTileWordlPos(col, row), _builder.brush!.Transform.Position);
        Assert.Equal(before, _grid.GetGridJson());
        Assert.False(_builder.saveIndicator!.ActiveSelf);

        // A drag that comes onto the board paints there, and nothing on the edge it started beside.
        _builder.SetBrushState(5);
        _input.MoveTo(new Vector2(sx * Screen.Width, sy * Screen.Height));
        _builder.SetPointerDown(true);
        _rt.Step();
        _input.MoveTo(ScreenOf(1, 1));
        _rt.Step();
        _builder.SetPointerDown(false);
        _rt.Step();
        Assert.Equal(5, StateAt(1, 1));
        // Only (1, 1) may hold a 5. A stroke joined from the clamped edge cell would leave more.
        Assert.Equal(1, _grid.CountTilesOfTeam(HexTeam.TEAM_5));
    }

    [Fact]
    public void Saving_writes_the_level_text_into_the_user_levels_folder_where_the_game_reads_it_first()
    {
        // Read while the data folder is still fresh, so this is the text that came with the game
        // and not an edited one.
        var shipped = Resources.LoadText("Levels/Level_1");
        Assert.NotNull(shipped);
        Open("Levels/Level_1", Level);
        PaintAt(ScreenOf(2, 0), 0);
        PaintAt(ScreenOf(0, 1), -1);
        Assert.True(_builder.saveIndicator!.ActiveSelf);

        _builder.SaveLevel();

        Assert.False(_builder.saveIndicator.ActiveSelf);
        var path = Path.Combine(_data, "Resources", "Levels", "Level_1.json");
        var saved = File.ReadAllText(path);
        // The text runs column by column, each from row 0 up. Column 0 is piece 1, the erased cell
        // (0, 1) and the original hole, hence two nulls; column 2 begins with state 0 because the
        // hole at (2, 0) was painted empty.
        Assert.Equal(
            "{\"rows\":3,\"colums\":3,\"tiles\":[" +
            "[{\"state\":1},null,null]," +
            "[{\"state\":0},{\"state\":2},{\"state\":0}]," +
            "[{\"state\":0},{\"state\":0},{\"state\":3}]]}", saved);
        Assert.Equal(saved, _grid.GetGridJson());

        // The next match of that level reads the edited text, and it loads back to the same text.
        var played = Resources.Load<TextAsset>("Levels/Level_1")!.Text;
        Assert.NotEqual(shipped, played);
        Assert.Equal(saved, played);
        // Loading into a second board and writing it out again shows that holes, empty cells and
        // pieces all survive the round trip.
        var again = new GameObject("Again").AddComponent<HexagonGrid>();
        again.LoadFromJSON(played, Fixtures.StyleSheet());
        Assert.Equal(saved, again.GetGridJson());

        // The indicator stays hidden until the next stroke.
        _rt.StepFrames(5);
        Assert.False(_builder.saveIndicator.ActiveSelf);
        PaintAt(ScreenOf(0, 0), 2);
        Assert.True(_builder.saveIndicator.ActiveSelf);
    }

    [Theory]
    [InlineData("Levels/../../escape")]
    [InlineData("Levels/sub/escape")]
    [InlineData("/tmp/escape")]
    [InlineData("")]
    public void A_level_name_that_would_leave_the_levels_folder_is_refused_and_the_changes_stay_unsaved(string resourceName)
    {
        Open(resourceName);
        PaintAt(ScreenOf(0, 0), 3);
        _builder.SaveLevel();

        Assert.True(_builder.saveIndicator!.ActiveSelf);
        // The folder may be missing altogether, which also counts as nothing written; the search
        // covers subfolders because some of the names contain one.
        Assert.False(Directory.Exists(_data) && Directory.EnumerateFiles(_data, "*", SearchOption.AllDirectories).Any());
        // Where the temporary folder is /tmp, this is the place the rooted name "/tmp/escape"
        // would lead to.
        Assert.False(File.Exists(Path.Combine(Path.GetTempPath(), "escape.json")));
        // One line says why, whichever layer refused it.
        Assert.Single(_rt.Log.Lines, l => l.Level is LogLevel.Warning or LogLevel.Error);
    }

    [Fact]
    public void Testing_saves_without_a_warning_and_the_builder_alone_starts_no_match()
    {
        // Registered so that a change to this scene would be possible; otherwise its absence below
        // would prove little.
        _rt.Scenes.Register(SceneDefinition.Simple("LevelScene", 3, () => { }));
        Open();
        PaintAt(ScreenOf(0, 0), 2);
        _builder.TestLevel();
        // A few frames let a requested scene load take place before the check that none did.
        _rt.StepFrames(3);

        Assert.True(File.Exists(Path.Combine(_data, "Resources", "Levels", "EditMe.json")));
        Assert.DoesNotContain(_rt.Log.Lines, l => l.Level is LogLevel.Warning or LogLevel.Error);
        Assert.NotEqual("LevelScene", _rt.Scenes.ActiveSceneName);
        Assert.NotNull(_builder.GameObject);
        Assert.False(_builder.IsDestroyed);
    }

    [Fact]
    public void The_brush_shows_the_eraser_only_for_holes_and_takes_the_colour_it_paints()
    {
        Open();
        var gss = _builder.gss!;
        // Each team gets a material of its own, so the identity check below can tell a wrong
        // colour from the right one.
        foreach (var team in Enum.GetValues<HexTeam>()) gss.GetTeamStyle(team).hexTopMat = new Material("Top " + team);
        var brush = _builder.brush!;
        // Covers the eraser, the empty cell, two teams and a negative state other than -1.
        foreach (var state in new[] { -1, 0, 1, 6, -3 })
        {
            _builder.SetBrushState(state);
            Assert.Equal(state, brush.State);
            Assert.Equal(state == -1, brush.eraser!.ActiveSelf);
            Assert.Equal(state != -1, brush.pencil!.ActiveSelf);
            // Both -1 and -3 take the NONE material, yet only -1 shows the eraser. State 6 casts
            // straight to the team with that value.
            var team = state < 0 ? HexTeam.NONE : (HexTeam)state;
            Assert.Same(gss.GetTeamStyle(team).hexTopMat, brush.hexBase!.SharedMaterial);
        }
    }
}
