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
    public const string TEST_WARNING = "Temporarily Disabled... Feature needs fixing.";
    public const int EDITOR_FRAME_RATE = 120;
    public const string LEVELS_PREFIX = "Levels/";

    public Camera? cam;
    public HexagonGrid? grid;
    public TextAsset? levelToEditJson;
    public LevelEditorBrush? brush;
    public GameObject? saveIndicator;
    public GridStyleSheet? gss;
    public bool pressing;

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

    protected override void Update()
    {
        if (grid == null || brush == null) return;
        var (col, row) = grid.GetTileIdByWorldPosition(GetWorldMousePosition());
        brush.Transform.Position = grid.GetTileWordlPos(col, row);
        // A board without a single cell slot has nothing to paint.
        if (!pressing || grid.ColumnCount() <= 0 || grid.RowCount() <= 0) return;
        ShowSaveIndicator(true);
        if (brush.State == LevelEditorBrush.ERASE) grid.ClearTile(col, row);
        else grid.UpdateTile(col, row, brush.State, refreshVisual: true);
    }

    public void SetBrushState(int state) => brush?.SetBrushState(state);

    public void SetPointerDown(bool down) => pressing = down;

    public void SaveLevel()
    {
        string name = LevelName;
        bool ok = grid != null && LevelFiles.TrySave(name, grid.GetGridJson());
        if (ok) ShowSaveIndicator(false);
        // A refused or failed write has said why in the log already: one line per failure.
        else if (grid == null) Log.Error("The level was not saved: the editor has no board.");
        Saved?.Invoke(name, ok);
    }

    public void TestLevel()
    {
        SaveLevel();
        Log.Warning(TEST_WARNING);
    }

    public void ShowSaveIndicator(bool show) => saveIndicator?.SetActive(show);

    /// <summary>Where the pointer's view ray meets the ground plane (some point of it even when the ray misses).</summary>
    public Vector3 GetWorldMousePosition()
    {
        if (cam == null) return Vector3.Zero;
        var ray = cam.ScreenPointToRay(Input.MousePosition);
        new Plane(Vector3.UnitY, Vector3.Zero).Raycast(ray, out float enter);
        return ray.GetPoint(enter);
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

    // The whole rectangle of the level stays in view, holes included, so any slot can be painted.
    private void FrameBoard()
    {
        var rig = cam?.GetComponent<GameCamera>();
        if (rig == null || grid == null) return;
        int cols = grid.ColumnCount(), rows = grid.RowCount();
        if (cols <= 0 || rows <= 0) return;
        foreach (var (c, r) in new[] { (0, 0), (0, 1), (cols - 1, 0), (cols - 1, 1), (0, rows - 1), (cols - 1, rows - 1) })
            if (r < rows) rig.FramePoint(grid.GetTileWordlPos(c, r));
        rig.CenterX();
    }
}
