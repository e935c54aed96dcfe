using System.Numerics;
using Hexfield.Engine;

namespace Hexfield.Game;

public delegate void d_OnMoveSelected(MoveAction action);

/// <summary>
/// The human player's presses on the board. A press on an own piece selects it and marks the empty cells it
/// can clone to (one ring) and jump to (two rings); a press on a marked cell hands that move to the match.
/// Presses arrive only through the screen registry's relay, which is open only during the player's turn.
/// </summary>
public sealed class Player : Component
{
    public Template? cloneMarkerTemplate;
    public Template? jumpMarkerTemplate;
    public List<HexagonTile> cloneMoves = new(6);
    public List<HexagonTile> jumpMoves = new(12);
    public List<GameObject> markers = new(18);
    public Camera? cam;
    public GameUi? gameUi;
    public HexagonGrid? hexGrid;
    public HexagonTile? selectedTile;
    public GridStyleSheet? gss;
    public event d_OnMoveSelected? OnActionSelected;

    /// <summary>
    /// How a piece stands up from its cell: the top up to the style sheet's top height within
    /// <see cref="topRadius"/>, the round figure on it a ball of <see cref="figureRadius"/> centred
    /// <see cref="figureCentre"/> above the cell. Seen at an angle a figure covers the floor of the cell behind
    /// it, and a press on it means its own cell. With a zero radius presses are read on the board's plane alone.
    /// </summary>
    public float figureCentre;
    public float figureRadius;
    public float topRadius;

    private const float SAMPLE_STEP = 0.05f;
    private static readonly Hexfield.Engine.Plane Board = new(Vector3.UnitY, Vector3.Zero);

    public void Init(GameUi gameUi, HexagonGrid hexGrid, Camera? camera, GridStyleSheet? gss)
    {
        gameUi.OnInputDown += OnInputDown;
        this.gameUi = gameUi;
        this.hexGrid = hexGrid;
        cam = camera;
        this.gss = gss;
        // A selected piece shows at most a full ring of each kind; made now, not at the player's first press.
        if (cloneMarkerTemplate != null) Pool.Warm(cloneMarkerTemplate, HexagonGrid.SINGLE_RING_CELLS);
        if (jumpMarkerTemplate != null) Pool.Warm(jumpMarkerTemplate, HexagonGrid.RING_CELLS - HexagonGrid.SINGLE_RING_CELLS);
    }

    /// <summary>The point of the board's plane under the pointer; a ray that misses the plane is not asked about.</summary>
    public Vector3 GetWorldMousePosition()
    {
        var ray = PointerRay();
        Board.Raycast(ray, out float enter);
        return ray.GetPoint(enter);
    }

    private Ray PointerRay()
    {
        var pointer = Input.TouchCount > 0 ? Input.GetTouch(0).Position : Input.PointerPosition;
        return cam!.ScreenPointToRay(pointer);
    }

    public void OnInputDown()
    {
        var grid = hexGrid!;
        PressTile(PieceUnderPointer() ?? grid.GetHexagonTile(grid.GetTileIdByWorldPosition(GetWorldMousePosition())));
    }

    /// <summary>A press on a cell, whatever pressed it (the pointer, or the keyboard's cursor): select or move.</summary>
    public void PressTile(HexagonTile? tile)
    {
        var grid = hexGrid!;
        if (tile == null) return;

        if (tile.State == (int)HexTeam.TEAM_1)
        {
            AudioManager.PlayTapHex();
            selectedTile = tile;
            cloneMoves.Clear();
            jumpMoves.Clear();
            ListTargets(grid, tile);
            RefreshMarkers();
            Haptics.LightImpact();
            tile.DOTopBounce();
        }

        // The lists hold only empty cells, so the press that has just selected a piece never moves it.
        if (selectedTile == null) return;
        if (Contains(cloneMoves, tile)) LockInMove(selectedTile, tile, ActionType.CLONE);
        else if (Contains(jumpMoves, tile)) LockInMove(selectedTile, tile, ActionType.JUMP);
    }

    // The first piece the pointer's ray meets on its way down: the cells under the ray are tried from the
    // height of the figures' crowns down to the board, nearest the camera first.
    private HexagonTile? PieceUnderPointer()
    {
        if (figureRadius <= 0f) return null;
        var grid = hexGrid!;
        var ray = PointerRay();
        if (ray.Direction.Y >= 0f) return null;
        float topHeight = gss?.hexTopHeight ?? 0f;
        for (float y = figureCentre + figureRadius; y > 0f; y -= SAMPLE_STEP)
        {
            var point = ray.GetPoint((y - ray.Origin.Y) / ray.Direction.Y);
            var tile = grid.GetHexagonTile(grid.GetTileIdByWorldPosition(point));
            if (tile == null || tile.IsEmpty) continue;
            var centre = tile.Transform.Position;
            var figure = centre + new Vector3(0f, figureCentre, 0f);
            if (Vector3.Cross(figure - ray.Origin, ray.Direction).Length() <= figureRadius) return tile;
            if (y <= topHeight && Vector2.Distance(new Vector2(point.X, point.Z), new Vector2(centre.X, centre.Z)) <= topRadius) return tile;
        }
        return null;
    }

    private static bool Contains(List<HexagonTile> list, HexagonTile tile)
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], tile)) return true;
        return false;
    }

    // The board model's moves for the piece, as the cells they land on.
    private void ListTargets(HexagonGrid grid, HexagonTile piece)
    {
        var model = grid.Model;
        Span<BoardMove> moves = stackalloc BoardMove[BoardModel.RING_CELLS];
        int n = model.MovesFrom(model.At(piece.Index.Item1, piece.Index.Item2), moves);
        var cells = grid.FramedCells;
        for (int i = 0; i < n; i++) (moves[i].Kind == ActionType.CLONE ? cloneMoves : jumpMoves).Add(cells[moves[i].To]!);
    }

    public void AttemptAddToMoveList(List<HexagonTile> list, (int, int) origin, (int, int) offset)
    {
        var t = hexGrid!.GetHexagonTile(HexagonGrid.Offset(origin, offset));
        if (t != null && (t.State == -1 || t.State == 0)) list.Add(t);
    }

    public void RefreshMarkers()
    {
        ClearMarkers();
        ShowMarkers(cloneMoves, cloneMarkerTemplate);
        ShowMarkers(jumpMoves, jumpMarkerTemplate);
    }

    private void ShowMarkers(List<HexagonTile> tiles, Template? template)
    {
        if (template == null) return;
        foreach (var t in tiles)
        {
            var pos = hexGrid!.GetTileWordlPos(t.Index.Item1, t.Index.Item2);
            // The marker templates are authored upright: their own rotation is the identity.
            markers.Add(Pool.Spawn(template, pos, Quaternion.Identity));
        }
    }

    public void ClearMarkers()
    {
        foreach (var m in markers) Pool.Despawn(m);
        markers.Clear();
    }

    public void LockInMove(HexagonTile from, HexagonTile to, ActionType kind)
    {
        Haptics.LightImpact();
        OnActionSelected?.Invoke(new MoveAction(from, to, kind, 0f));
        ClearMarkers();
        selectedTile = null;
    }

    protected override void OnDestroy()
    {
        // The screen registry outlives the match scene.
        if (gameUi != null) gameUi.OnInputDown -= OnInputDown;
    }
}
