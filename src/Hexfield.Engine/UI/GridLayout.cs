using System.Numerics;

namespace Hexfield.Engine;

public enum GridAxis
{
    /// <summary>Rows of cells, filled left to right, growing downwards (a vertical list).</summary>
    Vertical,
    /// <summary>Columns of cells, filled top to bottom, growing to the right (a horizontal list).</summary>
    Horizontal,
}

/// <summary>
/// Places the active children in a grid of equal cells from the top-left corner, centred across the
/// rectangle; with <see cref="FitContent"/> its own rectangle grows along the axis to hold them (the
/// content of a scrolling list).
/// </summary>
public sealed class GridLayout : Component, ILayoutGroup
{
    private Vector2 _cellSize = new(200f, 200f), _spacing = new(16f, 16f);
    private float _paddingLeft = 16f, _paddingRight = 16f, _paddingTop = 16f, _paddingBottom = 16f;
    private GridAxis _axis = GridAxis.Vertical;
    private int _crossCount;
    private bool _fitContent = true;

    // The layout pass is left out while nothing it reads changed; these settings are among what it reads.
    private static void Set<T>(ref T field, T value)
    {
        field = value;
        RectTransform.PlaceChanged();
    }

    public Vector2 CellSize { get => _cellSize; set => Set(ref _cellSize, value); }
    public Vector2 Spacing { get => _spacing; set => Set(ref _spacing, value); }
    public float PaddingLeft { get => _paddingLeft; set => Set(ref _paddingLeft, value); }
    public float PaddingRight { get => _paddingRight; set => Set(ref _paddingRight, value); }
    public float PaddingTop { get => _paddingTop; set => Set(ref _paddingTop, value); }
    public float PaddingBottom { get => _paddingBottom; set => Set(ref _paddingBottom, value); }
    public GridAxis Axis { get => _axis; set => Set(ref _axis, value); }
    /// <summary>Cells across the axis (columns of a vertical grid); 0 fits as many as there is room for.</summary>
    public int CrossCount { get => _crossCount; set => Set(ref _crossCount, value); }
    public bool FitContent { get => _fitContent; set => Set(ref _fitContent, value); }

    public void LayoutChildren()
    {
        var rt = GetComponent<RectTransform>();
        if (rt == null) return;
        var ch = Transform.Children;
        int n = 0;
        for (int i = 0; i < ch.Count; i++)
            if (ch[i].GameObject.ActiveSelf && ch[i].GameObject.GetComponent<RectTransform>() != null) n++;

        bool vertical = Axis == GridAxis.Vertical;
        var size = rt.Size;
        float crossRoom = vertical ? size.X - PaddingLeft - PaddingRight : size.Y - PaddingTop - PaddingBottom;
        float cell = vertical ? CellSize.X : CellSize.Y, gap = vertical ? Spacing.X : Spacing.Y;
        int across = CrossCount > 0 ? CrossCount : Math.Max(1, (int)((crossRoom + gap) / (cell + gap)));
        int lines = n == 0 ? 0 : (n + across - 1) / across;

        if (FitContent)
        {
            float along = lines == 0 ? 0f : lines * (vertical ? CellSize.Y : CellSize.X) + (lines - 1) * (vertical ? Spacing.Y : Spacing.X);
            if (vertical)
            {
                float h = along + PaddingTop + PaddingBottom;
                if (MathF.Abs(size.Y - h) > 0.001f) { rt.SetSize(new Vector2(size.X, h)); size = rt.Size; }
            }
            else
            {
                float w = along + PaddingLeft + PaddingRight;
                if (MathF.Abs(size.X - w) > 0.001f) { rt.SetSize(new Vector2(w, size.Y)); size = rt.Size; }
            }
        }

        int used = Math.Min(across, Math.Max(n, 1));
        float span = used * cell + (used - 1) * gap;
        float crossStart = (crossRoom - span) * 0.5f;
        int k = 0;
        for (int i = 0; i < ch.Count; i++)
        {
            var go = ch[i].GameObject;
            if (!go.ActiveSelf) continue;
            var c = go.GetComponent<RectTransform>();
            if (c == null) continue;
            int line = k / across, pos = k % across;
            k++;
            float x, yTop;
            if (vertical)
            {
                x = PaddingLeft + crossStart + pos * (CellSize.X + Spacing.X);
                yTop = PaddingTop + line * (CellSize.Y + Spacing.Y);
            }
            else
            {
                x = PaddingLeft + line * (CellSize.X + Spacing.X);
                yTop = PaddingTop + crossStart + pos * (CellSize.Y + Spacing.Y);
            }
            // Cells hang from the top-left corner, centred in their slot.
            var centre = new Vector2(x + CellSize.X * 0.5f, -(yTop + CellSize.Y * 0.5f));
            c.PlaceIfChanged(new Vector2(0f, 1f), CellSize, centre);
        }
    }
}
