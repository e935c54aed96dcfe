using Hexfield.Engine;

namespace Hexfield.Game;

public delegate void d_OnMoveSelected(MoveAction action);

/// <summary>
/// The human player's input on the board. (Selection and markers come with the player input issue; the
/// hand-over of a decided move to the match is here.)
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

    public void Init(GameUi gameUi, HexagonGrid hexGrid, Camera? camera, GridStyleSheet? gss)
    {
        gameUi.OnInputDown += OnInputDown;
        this.gameUi = gameUi;
        this.hexGrid = hexGrid;
        cam = camera;
        this.gss = gss;
    }

    public void OnInputDown() { }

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
