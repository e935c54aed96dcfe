namespace Hexfield.Engine;

/// <summary>A visible interface element: a colour, and whether it stops presses.</summary>
public abstract class Graphic : Component
{
    private RectTransform? _rect;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether presses on it stop here (and go to the control it belongs to).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>A multiplier a control applies for its hover and pressed looks; it leaves <see cref="Color"/> alone.</summary>
    public Color Tint { get; set; } = Color.White;

    public RectTransform RectTransform => _rect ??= GameObject.GetOrAddComponent<RectTransform>();

    /// <summary>The colour as drawn: colour × tint, with the alpha of every opacity group above.</summary>
    public Color DrawColor
    {
        get
        {
            var c = Color * Tint;
            return c.WithAlpha(c.A * OpacityGroup.AlphaOf(GameObject));
        }
    }

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }
}
