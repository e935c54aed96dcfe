namespace Hexfield.Engine;

/// <summary>
/// A rectangle filled with a colour, or with a texture shown through a uv rectangle; optionally with
/// rounded corners and a border (the interface's panels and buttons).
/// </summary>
public sealed class Picture : Graphic
{
    private Sprite? _sprite;

    public Texture? Texture { get; set; }

    /// <summary>The part of the texture shown, in 0..1 from the bottom-left; may scroll beyond 1 (the texture repeats).</summary>
    public Rect UvRect { get; set; } = Rect.Unit;

    /// <summary>Sets texture and uv rectangle together.</summary>
    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            _sprite = value;
            Texture = value?.Texture;
            UvRect = value?.Uv ?? Rect.Unit;
        }
    }

    /// <summary>Corner radius in interface units (0 for square corners).</summary>
    public float CornerRadius { get; set; }

    public float BorderWidth { get; set; }
    public Color BorderColor { get; set; } = Color.Black;

    /// <summary>Keeps the texture's shape, fitted inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>The rectangle actually covered, in the element's own space.</summary>
    public Rect DrawRect
    {
        get
        {
            var r = RectTransform.Rect;
            if (!PreserveAspect || Texture == null || UvRect.Height == 0f || r.Height <= 0f) return r;
            float aspect = UvRect.Width * Texture.Width / (UvRect.Height * Texture.Height);
            if (aspect <= 0f) return r;
            float w = r.Width, h = r.Height;
            if (w / h > aspect) w = h * aspect; else h = w / aspect;
            return new Rect(r.Center.X - w * 0.5f, r.Center.Y - h * 0.5f, w, h);
        }
    }
}
