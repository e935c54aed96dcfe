using System.Numerics;
using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>
/// While the player has a piece selected, the mouse resting on a marked cell outlines the enemy pieces that
/// the move would turn and shows their count above the cell; so does the keyboard's cursor resting there.
/// The pieces come from the match's own conversion rule, so the preview always tells what the move will
/// do. A finger has no hover.
/// </summary>
public sealed class CapturePreview : Component
{
    private static readonly string[] Counts = ["", "+1", "+2", "+3", "+4", "+5", "+6"];

    public Player? player;
    public HexagonGrid? hexGrid;
    /// <summary>While the keyboard's cursor shows, the preview follows it instead of the mouse.</summary>
    public BoardCursor? cursor;
    /// <summary>The ring laid round each piece the move would turn; drawn with the renderer on its root.</summary>
    public Template? ringTemplate;
    /// <summary>The "+N" above the previewed cell.</summary>
    public WorldLabel? countLabel;
    /// <summary>How high above the cell the count stands.</summary>
    public float labelHeight = 0.45f;
    /// <summary>The rings breathe by this much of their size.</summary>
    public float pulse = 0.05f;
    public float pulseSpeed = 6f;

    private readonly List<HexagonTile> _turning = new(6);
    private readonly List<GameObject> _rings = new(6);
    private HexagonTile? _target;
    private HexagonTile? _from;

    /// <summary>The cell being previewed, or none.</summary>
    public HexagonTile? Target => _target;
    /// <summary>The pieces the previewed move would turn, in the order the match turns them.</summary>
    public IReadOnlyList<HexagonTile> Turning => _turning;
    /// <summary>The rings now shown, one per piece that would turn.</summary>
    public IReadOnlyList<GameObject> Rings => _rings;

    protected override void Awake()
    {
        if (countLabel != null) countLabel.Text = "";
    }

    // A move turns at most a ring of pieces: the rings are made with the scene, not at the first hover.
    protected override void Start()
    {
        cursor ??= GameObject.FindObjectOfType<BoardCursor>();
        if (ringTemplate != null) Pool.Warm(ringTemplate, HexagonGrid.SINGLE_RING_CELLS);
    }

    protected override void Update()
    {
        var target = HoveredMove();
        if (!ReferenceEquals(target, _target) || !ReferenceEquals(player?.selectedTile, _from)) Show(target);
        if (_rings.Count == 0) return;
        var scale = new Vector3(1f + pulse * (0.5f + 0.5f * MathF.Sin(Time.TimeSinceStart * pulseSpeed)));
        foreach (var ring in _rings) ring.Transform.LocalScale = scale;
    }

    protected override void OnDisable() => Show(null);

    /// <summary>The marked cell under the mouse while a piece is selected on the player's turn.</summary>
    private HexagonTile? HoveredMove()
    {
        if (player?.selectedTile == null || player.cam == null || hexGrid == null) return null;
        if (player.gameUi is { AllowInput: false }) return null;
        if (cursor != null && cursor.Shown) return cursor.Tile is { } under && IsMarked(under) ? under : null;
        if (Input.State.PointerFromTouch || Input.TouchCount > 0) return null;
        if (UiSystem.Current.IsOverElement(Input.PointerPosition)) return null;
        var cell = hexGrid.GetHexagonTile(hexGrid.GetTileIdByWorldPosition(player.GetWorldMousePosition()));
        return cell != null && IsMarked(cell) ? cell : null;
    }

    private bool IsMarked(HexagonTile cell) => Contains(player!.cloneMoves, cell) || Contains(player.jumpMoves, cell);

    private static bool Contains(List<HexagonTile> list, HexagonTile tile)
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], tile)) return true;
        return false;
    }

    private void Show(HexagonTile? target)
    {
        foreach (var ring in _rings) Pool.Despawn(ring);
        _rings.Clear();
        _turning.Clear();
        _target = target;
        _from = player?.selectedTile;
        if (target == null || _from == null || hexGrid == null)
        {
            if (countLabel != null) countLabel.Text = "";
            return;
        }

        var mover = _from.GetTeam();
        LevelManager.CollectConversions(hexGrid, target.Index, mover, _turning);
        var colour = hexGrid.gss?.GetTeamStyle(mover).hexTopMat?.Color ?? Color.White;
        if (ringTemplate != null)
        {
            foreach (var t in _turning)
            {
                var ring = Pool.Spawn(ringTemplate, t.Transform.Position, Quaternion.Identity);
                if (ring.GetComponent<MeshRenderer>() is { } r) r.ColorOverride = colour;
                _rings.Add(ring);
            }
        }
        if (countLabel != null)
        {
            countLabel.Text = Counts[Math.Min(_turning.Count, Counts.Length - 1)];
            countLabel.Transform.Position = target.Transform.Position + new Vector3(0f, labelHeight, 0f);
        }
    }
}
