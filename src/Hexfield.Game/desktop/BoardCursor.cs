using System.Numerics;
using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>
/// The match board for the keyboard and the pad: a cursor drawn on one cell. It starts on one of the
/// player's pieces that can move; the arrows step it over the hexagons (see <see cref="HexSteps"/>), Enter,
/// Space or the pad's A press the cell under it as a click would (select the piece, or make the marked
/// move), and Tab walks the player's pieces that can move, in reading order; past the last one Tab goes on
/// to the match's buttons. It shows while the keys are in use and hides when the mouse is.
/// </summary>
public sealed class BoardCursor : Component, IFocusable
{
    public const string NAME = "BoardCursor";

    public Player? player;
    public HexagonGrid? hexGrid;
    public LevelManager? match;
    /// <summary>What is drawn on the cursor's cell.</summary>
    public Template? cursorTemplate;
    /// <summary>How high over the cell's floor the mark floats: over the tops of the pieces.</summary>
    public float lift = 0.3f;
    public float pulse = 0.04f;
    public float pulseSpeed = 5f;

    private GameObject? _mark;
    private (int, int) _cell;
    private bool _placed;
    private bool _lean = true;
    private readonly List<(int, int)> _movable = new(64);

    public (int, int) Cell => _cell;
    public HexagonTile? Tile => hexGrid?.GetHexagonTile(_cell);
    /// <summary>Whether the cursor shows (it has focus and the keys are in use).</summary>
    public bool Shown => FocusSystem.Current.ShowsCursor(this);
    public GameObject? Mark => _mark;

    public bool CanFocus => IsActiveAndEnabled && hexGrid != null && hexGrid.ColumnCount() > 0 && hexGrid.RowCount() > 0;
    public RectTransform? FocusRect => null;

    protected override void Start()
    {
        FocusSystem.Current.AddSurface(this);
        if (cursorTemplate != null)
        {
            _mark = cursorTemplate.Instantiate(Transform);
            _mark.SetActive(false);
        }
    }

    protected override void OnDestroy() => FocusSystem.Current.RemoveSurface(this);

    public void OnFocus(bool focused)
    {
        if (focused && !_placed) PlaceOnAPiece();
    }

    /// <summary>Puts the cursor on the first of the player's pieces that can move (any piece, any cell, if none can).</summary>
    public void PlaceOnAPiece()
    {
        CollectMovable(_movable);
        if (_movable.Count > 0) _cell = _movable[0];
        else if (FirstCell(c => hexGrid!.GetHexagonTile(c) is { State: (int)HexTeam.TEAM_1 }) is { } own) _cell = own;
        else if (FirstCell(c => hexGrid!.GetHexagonTile(c) != null) is { } any) _cell = any;
        _placed = true;
    }

    public void MoveTo((int, int) cell)
    {
        _cell = cell;
        _placed = true;
    }

    public void Submit()
    {
        if (!_placed) PlaceOnAPiece();
        // Only on the player's turn, as the pointer's presses (the registry holds them back otherwise).
        if (player?.gameUi is not { AllowInput: true } || match is { IsPlayerTurn: false }) return;
        player.PressTile(Tile);
    }

    public bool Navigate(NavAction direction)
    {
        if (!_placed) PlaceOnAPiece();
        _cell = StepFrom(_cell, direction, ref _lean);
        return true;
    }

    /// <summary>Which of the two cells above or below the next up or down takes (see <see cref="HexSteps"/>).</summary>
    public bool Lean => _lean;

    /// <summary>Where an arrow would take the cursor from a cell, on this board as the screen shows it.</summary>
    public (int, int) StepFrom((int, int) cell, NavAction direction, ref bool lean)
    {
        var grid = hexGrid!;
        var (rowsUp, colsRight) = ScreenSense();
        return HexSteps.Step(cell, direction, ref lean, c => grid.GetHexagonTile(c) != null,
            (0, 0), (grid.ColumnCount() - 1, grid.RowCount() - 1), rowsUp, colsRight);
    }

    /// <summary>The arrows that take the cursor from where it is to a cell.</summary>
    public List<NavAction>? PathTo((int, int) cell) => HexSteps.PathTo(_cell, _lean, cell, StepFrom);

    public bool Cycle(int step)
    {
        CollectMovable(_movable);
        if (_movable.Count == 0) return false;
        int at = _movable.IndexOf(_cell);
        int next = at < 0 ? (step > 0 ? 0 : _movable.Count - 1) : at + step;
        // Past either end the keys go on to the match's buttons; they come back here round the other end.
        if (next < 0 || next >= _movable.Count) return false;
        MoveTo(_movable[next]);
        return true;
    }

    /// <summary>The player's pieces with a free cell within two rings, as a player reads the board: top row first, left to right.</summary>
    public void CollectMovable(List<(int, int)> into)
    {
        into.Clear();
        var grid = hexGrid;
        if (grid == null) return;
        var (rowsUp, colsRight) = ScreenSense();
        int cols = grid.ColumnCount(), rows = grid.RowCount();
        for (int i = 0; i < rows; i++)
        {
            int r = rowsUp ? rows - 1 - i : i;
            for (int k = 0; k < cols; k++)
            {
                int c = colsRight ? k : cols - 1 - k;
                if (grid.GetHexagonTile(c, r) is { State: (int)HexTeam.TEAM_1 } && CanMove((c, r))) into.Add((c, r));
            }
        }
    }

    private bool CanMove((int, int) cell)
    {
        var grid = hexGrid!;
        foreach (var ring in new[] { Ring.SINGLE, Ring.DOUBLE })
            foreach (var offset in grid.GetRingOffsets(cell, ring))
                if (grid.GetHexagonTile(HexagonGrid.Offset(cell, offset)) is { } t && (t.State == -1 || t.State == 0)) return true;
        return false;
    }

    private (int, int)? FirstCell(Func<(int, int), bool> where)
    {
        var grid = hexGrid!;
        var (rowsUp, colsRight) = ScreenSense();
        int cols = grid.ColumnCount(), rows = grid.RowCount();
        for (int i = 0; i < rows; i++)
            for (int k = 0; k < cols; k++)
            {
                var c = (colsRight ? k : cols - 1 - k, rowsUp ? rows - 1 - i : i);
                if (where(c)) return c;
            }
        return null;
    }

    // Which way rows and columns run on the screen, from the match camera (up the screen and to the right
    // when there is none).
    private (bool RowsUp, bool ColsRight) ScreenSense()
    {
        var cam = player?.cam;
        var grid = hexGrid;
        if (cam == null || grid == null) return (true, true);
        var o = cam.WorldToViewportPoint(grid.GetTileWordlPos(0, 0));
        var up = cam.WorldToViewportPoint(grid.GetTileWordlPos(0, 2));
        var right = cam.WorldToViewportPoint(grid.GetTileWordlPos(1, 0));
        return (up.Y >= o.Y, right.X >= o.X);
    }

    protected override void LateUpdate()
    {
        if (_mark == null) return;
        bool show = Shown && Tile != null;
        if (_mark.ActiveSelf != show) _mark.SetActive(show);
        if (!show) return;
        var pos = hexGrid!.GetTileWordlPos(_cell.Item1, _cell.Item2);
        _mark.Transform.Position = pos + new Vector3(0f, lift, 0f);
        _mark.Transform.LocalScale = new Vector3(1f + pulse * (0.5f + 0.5f * MathF.Sin(Time.UnscaledTime * pulseSpeed)));
    }
}
