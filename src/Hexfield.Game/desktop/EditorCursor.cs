using System.Numerics;
using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>
/// The level editor for the keyboard and the pad: the brush becomes a cursor over every slot of the level
/// (holes too, any slot can be painted); the arrows step it over the hexagons, Enter, Space or the pad's A
/// paint the slot with the chosen brush, and the number keys keep choosing brushes. Tab goes on to the
/// palette and the buttons.
/// </summary>
public sealed class EditorCursor : Component, IFocusable
{
    public const string NAME = "EditorCursor";

    public GridBuilder? builder;
    public Template? cursorTemplate;
    public float lift = 0.3f;

    private GameObject? _mark;
    private (int, int) _cell;
    private bool _lean = true;

    public (int, int) Cell => _cell;
    public bool Shown => FocusSystem.Current.ShowsCursor(this);

    private HexagonGrid? Grid => builder?.grid;

    public bool CanFocus => IsActiveAndEnabled && Grid is { } g && g.ColumnCount() > 0 && g.RowCount() > 0;
    public RectTransform? FocusRect => null;

    protected override void Start()
    {
        FocusSystem.Current.AddSurface(this);
        if (builder != null) builder.keyCursor = this;
        if (cursorTemplate != null)
        {
            _mark = cursorTemplate.Instantiate(Transform);
            _mark.SetActive(false);
        }
    }

    protected override void OnDestroy() => FocusSystem.Current.RemoveSurface(this);

    public void OnFocus(bool focused)
    {
        // From where the brush was last (under the mouse), so the keys pick up where the pointer left.
        if (focused && Grid is { } g && builder?.brush is { } brush) _cell = g.GetTileIdByWorldPosition(brush.Transform.Position);
    }

    public void MoveTo((int, int) cell) => _cell = cell;

    public void Submit() => builder?.PaintCell(_cell.Item1, _cell.Item2);

    public bool Navigate(NavAction direction)
    {
        var g = Grid!;
        int cols = g.ColumnCount(), rows = g.RowCount();
        var cam = builder?.cam;
        bool rowsUp = true, colsRight = true;
        if (cam != null)
        {
            var o = cam.WorldToViewportPoint(g.GetTileWordlPos(0, 0));
            rowsUp = cam.WorldToViewportPoint(g.GetTileWordlPos(0, 2)).Y >= o.Y;
            colsRight = cam.WorldToViewportPoint(g.GetTileWordlPos(1, 0)).X >= o.X;
        }
        _cell = HexSteps.Step(_cell, direction, ref _lean, c => c.Item1 >= 0 && c.Item1 < cols && c.Item2 >= 0 && c.Item2 < rows,
            (0, 0), (cols - 1, rows - 1), rowsUp, colsRight);
        return true;
    }

    protected override void LateUpdate()
    {
        bool show = Shown && Grid != null;
        if (show && builder?.brush is { } brush) brush.Transform.Position = Grid!.GetTileWordlPos(_cell.Item1, _cell.Item2);
        if (_mark == null) return;
        if (_mark.ActiveSelf != show) _mark.SetActive(show);
        if (show) _mark.Transform.Position = Grid!.GetTileWordlPos(_cell.Item1, _cell.Item2) + new Vector3(0f, lift, 0f);
    }
}
