using System.Numerics;
using Hexfield.Engine;
using Plane = Hexfield.Engine.Plane;

namespace Hexfield.Game;

/// <summary>
/// The level editor's driver: opens a level on its board, moves the brush to the cell under the pointer,
/// paints or erases that cell every frame the pointer is held, and saves the board as a level file into the
/// user levels folder, which the game reads before its shipped levels.
/// </summary>
public sealed class GridBuilder : Component
{
    public const int EDITOR_FRAME_RATE = 120;
    public const string LEVELS_PREFIX = "Levels/";
    /// <summary>World distance between the points a fast stroke is filled in with (under half a cell).</summary>
    public const float STROKE_STEP = 0.3f;

    public Camera? cam;
    public HexagonGrid? grid;
    public TextAsset? levelToEditJson;
    public LevelEditorBrush? brush;
    public GameObject? saveIndicator;
    public GridStyleSheet? gss;
    public bool pressing;
    private Vector3? _strokeFrom;
    private bool _tapped;

    /// <summary>Raised after each save attempt with the file name and whether it was written.</summary>
    public event Action<string, bool>? Saved;

    protected override void Start()
    {
        gss!.Init();
        brush!.gss = gss;
        Time.TargetFrameRate = EDITOR_FRAME_RATE;
        // Opened from a match, the editor edits that match's level.
        if (GameManager.Instance?.pregameData.levelJson is { } playing) levelToEditJson = playing;
        grid!.LoadFromJSON(levelToEditJson?.Text, gss);
        FrameBoard();
        SetBrushState(0);
        ShowSaveIndicator(false);
    }

    /// <summary>The keyboard's cursor: while it shows, the brush stands where it is, not under the mouse.</summary>
    public IFocusable? keyCursor;

    protected override void Update()
    {
        if (grid == null || brush == null) return;
        if (keyCursor != null && FocusSystem.Current.ShowsCursor(keyCursor))
        {
            _strokeFrom = null;
            return;
        }
        bool onPlane = TryWorldMousePosition(out var p);
        var (col, row) = grid.GetTileIdByWorldPosition(p);
        brush.Transform.Position = grid.GetTileWordlPos(col, row);
        // A board without a single cell slot has nothing to paint.
        // A tap shorter than a frame still paints its cell once.
        // Only a press on the board's own slots paints: the lookup would clamp one beside it onto the edge.
        bool paint = (pressing || _tapped) && onPlane && OnBoard(p);
        _tapped = false;
        if (!paint || grid.ColumnCount() <= 0 || grid.RowCount() <= 0)
        {
            _strokeFrom = null;
            return;
        }
        ShowSaveIndicator(true);

        // A quick drag can pass over a cell or more between two frames; those cells are painted too.
        if (_strokeFrom is { } from && onPlane)
        {
            int steps = (int)(Vector3.Distance(from, p) / STROKE_STEP);
            var last = (-1, -1);
            for (int i = 1; i <= steps; i++)
            {
                var at = MathX.Lerp(from, p, i / (steps + 1f));
                if (!OnBoard(at)) continue;
                var cell = grid.GetTileIdByWorldPosition(at);
                if (cell == last || cell == (col, row)) continue;
                Paint(cell.Item1, cell.Item2);
                last = cell;
            }
        }
        Paint(col, row);
        _strokeFrom = pressing ? p : null;
    }

    /// <summary>Whether the point falls within the band of a slot of the board, as the lookup reads it before clamping.</summary>
    public bool OnBoard(Vector3 p)
    {
        var g = grid!;
        float rowAt = 0.5f - (-p.Z - g.gridH) / (g.tileH * g.verticalSpace);
        if (!(rowAt >= 0f && rowAt < g.RowCount())) return false;
        float shift = ((int)rowAt & 1) == 1 ? 1f : 0f;
        float colAt = 0.5f - (shift * 0.5f + 0.25f - p.X - g.gridW) / (g.tileW * g.horizontalSpace);
        return colAt >= 0f && colAt < g.ColumnCount();
    }

    /// <summary>Paints one cell with the brush, as a tap there would (the keyboard's cursor).</summary>
    public void PaintCell(int col, int row)
    {
        if (grid == null || brush == null || col < 0 || row < 0 || col >= grid.ColumnCount() || row >= grid.RowCount()) return;
        ShowSaveIndicator(true);
        Paint(col, row);
    }

    private void Paint(int col, int row)
    {
        if (brush!.State == LevelEditorBrush.ERASE) grid!.ClearTile(col, row);
        else grid!.UpdateTile(col, row, brush.State, refreshVisual: true);
    }

    public void SetBrushState(int state) => brush?.SetBrushState(state);

    public void SetPointerDown(bool down)
    {
        pressing = down;
        _tapped |= down;
    }

    public void SaveLevel()
    {
        string name = LevelName;
        bool ok = grid != null && LevelFiles.TrySave(name, grid.GetGridJson());
        if (ok) ShowSaveIndicator(false);
        // A refused or failed write has said why in the log already: one line per failure.
        else if (grid == null) Log.Error("The level was not saved: the editor has no board.");
        Saved?.Invoke(name, ok);
    }

    /// <summary>Saves before a test match, so the board played is the one on disk.</summary>
    public void TestLevel() => SaveLevel();

    public void ShowSaveIndicator(bool show) => saveIndicator?.SetActive(show);

    /// <summary>Where the pointer's view ray meets the ground plane (some point of it even when the ray misses).</summary>
    public Vector3 GetWorldMousePosition()
    {
        TryWorldMousePosition(out var p);
        return p;
    }

    private bool TryWorldMousePosition(out Vector3 point)
    {
        point = Vector3.Zero;
        if (cam == null) return false;
        var ray = cam.ScreenPointToRay(Input.MousePosition);
        bool hit = new Plane(Vector3.UnitY, Vector3.Zero).Raycast(ray, out float enter);
        point = ray.GetPoint(enter);
        return hit;
    }

    /// <summary>The file name of the level being edited: its resource name without the "Levels/" folder.</summary>
    public string LevelName
    {
        get
        {
            var name = levelToEditJson?.Name ?? "";
            return name.StartsWith(LEVELS_PREFIX, StringComparison.Ordinal) ? name[LEVELS_PREFIX.Length..] : name;
        }
    }

    /// <summary>The part of the view (0..1 from the bottom left) that the controls leave free for the board.</summary>
    public ViewRect frameArea = ViewRect.Full;
    /// <summary>How far past a slot's centre the board reaches, and how tall its pieces stand.</summary>
    public float cellReach = 0.6f;
    public float pieceHeight = 0.9f;
    private (int W, int H) _framedFor;

    protected override void LateUpdate()
    {
        // A resized window frames the board again.
        if (_framedFor != (Screen.Width, Screen.Height)) FrameBoard();
    }

    /// <summary>
    /// Keeps the camera's angle and moves it so the whole rectangle of the level, holes included (any slot can
    /// be painted), fills <see cref="frameArea"/>: nearer or farther until it fits, sideways until it is centred.
    /// </summary>
    public void FrameBoard()
    {
        _framedFor = (Screen.Width, Screen.Height);
        if (cam == null || grid == null) return;
        int cols = grid.ColumnCount(), rows = grid.RowCount();
        if (cols <= 0 || rows <= 0) return;

        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        for (int c = 0; c < cols; c++)
            foreach (int r in new[] { 0, Math.Min(1, rows - 1), rows - 1 })
            {
                var p = grid.GetTileWordlPos(c, r);
                minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
                minZ = MathF.Min(minZ, p.Z); maxZ = MathF.Max(maxZ, p.Z);
            }
        var corners = new List<Vector3>();
        foreach (float x in new[] { minX - cellReach, maxX + cellReach })
            foreach (float z in new[] { minZ - cellReach, maxZ + cellReach })
                foreach (float y in new[] { 0f, pieceHeight })
                    corners.Add(new Vector3(x, y, z));

        var t = cam.Transform;
        var aim = new Vector3((minX + maxX) * 0.5f, 0f, (minZ + maxZ) * 0.5f);
        float distance = Vector3.Distance(t.Position, aim);
        if (distance < 1f) distance = 10f;
        var shift = Vector3.Zero;
        float tanHalf = MathF.Tan(cam.FieldOfView * 0.5f * MathF.PI / 180f);
        for (int i = 0; i < 40; i++)
        {
            t.Position = aim - t.Forward * distance + shift;
            float loX = float.MaxValue, hiX = float.MinValue, loY = float.MaxValue, hiY = float.MinValue;
            foreach (var corner in corners)
            {
                var v = cam.WorldToViewportPoint(corner);
                loX = MathF.Min(loX, v.X); hiX = MathF.Max(hiX, v.X);
                loY = MathF.Min(loY, v.Y); hiY = MathF.Max(hiY, v.Y);
            }
            float scale = MathF.Max((hiX - loX) / frameArea.Width, (hiY - loY) / frameArea.Height);
            float dx = frameArea.X + frameArea.Width * 0.5f - (loX + hiX) * 0.5f;
            float dy = frameArea.Y + frameArea.Height * 0.5f - (loY + hiY) * 0.5f;
            if (MathF.Abs(scale - 1f) < 0.002f && MathF.Abs(dx) < 0.002f && MathF.Abs(dy) < 0.002f) break;
            float viewHeight = 2f * distance * tanHalf;
            shift -= t.Right * (dx * viewHeight * cam.Aspect) + t.Up * (dy * viewHeight);
            distance *= Math.Clamp(scale, 0.5f, 2f);
        }
    }
}
