using System.Numerics;

namespace Hexfield.Engine;

/// <summary>
/// A viewport that clips and scrolls its <see cref="Content"/> (a direct child) by dragging and by the
/// wheel, vertically and/or horizontally. The content is held so that it always covers the viewport; a
/// content smaller than the viewport rests at its top (or left) edge. A press on a control in the list that
/// turns into a drag is handed to the list and does not click.
/// </summary>
public sealed class ScrollList : Component
{
    private bool _dragging;
    private Vector2 _lastLocal;
    private RectTransform? _rect;

    public RectTransform? Content { get; set; }
    public bool Vertical { get; set; } = true;
    public bool Horizontal { get; set; }
    /// <summary>Interface units per wheel notch.</summary>
    public float WheelStep { get; set; } = 90f;
    public bool Inertia { get; set; } = true;
    /// <summary>The share of the glide speed left after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    public Vector2 Velocity { get; private set; }
    public bool IsDragging => _dragging;

    public RectTransform Viewport => _rect ??= GameObject.GetOrAddComponent<RectTransform>();

    /// <summary>Scroll position from 0 to 1: (0, 1) shows the top-left end, (1, 0) the bottom-right.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (Content == null) return new Vector2(0f, 1f);
            var (b, v) = (ContentBounds(), Viewport.Rect);
            float rx = b.Width - v.Width, ry = b.Height - v.Height;
            return new Vector2(rx <= 0f ? 0f : (v.XMin - b.XMin) / rx, ry <= 0f ? 1f : (v.YMin - b.YMin) / ry);
        }
        set
        {
            if (Content == null) return;
            var (b, v) = (ContentBounds(), Viewport.Rect);
            float rx = MathF.Max(0f, b.Width - v.Width), ry = MathF.Max(0f, b.Height - v.Height);
            float wantX = v.XMin - Math.Clamp(value.X, 0f, 1f) * rx;
            float wantY = v.YMin - Math.Clamp(value.Y, 0f, 1f) * ry;
            Move(new Vector2(Horizontal ? wantX - b.XMin : 0f, Vertical ? wantY - b.YMin : 0f));
        }
    }

    internal void BeginDrag(Vector2 screen)
    {
        _dragging = true;
        Velocity = Vector2.Zero;
        Viewport.ScreenToLocal(screen, out _lastLocal);
    }

    internal void DragTo(Vector2 screen)
    {
        if (!_dragging || !Viewport.ScreenToLocal(screen, out var local)) return;
        var d = local - _lastLocal;
        _lastLocal = local;
        d = new Vector2(Horizontal ? d.X : 0f, Vertical ? d.Y : 0f);
        Move(d);
        float dt = Time.UnscaledDeltaTime;
        if (dt > 0f) Velocity = MathX.Lerp(Velocity, d / dt, 0.5f);
    }

    internal void EndDrag() => _dragging = false;

    /// <summary>One wheel movement: up shows what lies above.</summary>
    public void Scroll(float wheel)
    {
        Velocity = Vector2.Zero;
        if (Vertical) Move(new Vector2(0f, -wheel * WheelStep));
        else if (Horizontal) Move(new Vector2(wheel * WheelStep, 0f));
    }

    protected override void Update()
    {
        if (Content == null) return;
        float dt = Time.UnscaledDeltaTime;
        if (!_dragging && Inertia && Velocity != Vector2.Zero && dt > 0f)
        {
            Move(Velocity * dt);
            Velocity *= MathF.Pow(DecelerationRate, dt);
            if (Velocity.LengthSquared() < 1f) Velocity = Vector2.Zero;
        }
        else Clamp();
    }

    private void Move(Vector2 delta)
    {
        if (Content == null) return;
        if (delta != Vector2.Zero) Content.AnchoredPosition += delta;
        Clamp();
    }

    private Rect ContentBounds()
    {
        var r = Content!.Rect;
        var lp = Content.Transform.LocalPosition;
        return new Rect(r.X + lp.X, r.Y + lp.Y, r.Width, r.Height);
    }

    /// <summary>Scrolls just enough that an element of the content is wholly in view (focus reaching it).</summary>
    public void Reveal(RectTransform element)
    {
        if (Content == null) return;
        var view = Viewport.ScreenRect;
        var r = element.ScreenRect;
        float scale = Viewport.Rect.Height > 0f ? view.Height / Viewport.Rect.Height : 1f;
        if (scale <= 0f) return;
        float dx = 0f, dy = 0f;
        if (Horizontal)
        {
            if (r.XMin < view.XMin) dx = view.XMin - r.XMin;
            else if (r.XMax > view.XMax) dx = view.XMax - r.XMax;
        }
        if (Vertical)
        {
            if (r.YMax > view.YMax) dy = view.YMax - r.YMax;
            else if (r.YMin < view.YMin) dy = view.YMin - r.YMin;
        }
        if (dx == 0f && dy == 0f) return;
        Velocity = Vector2.Zero;
        Move(new Vector2(dx, dy) / scale);
    }

    /// <summary>Holds the content over the viewport.</summary>
    public void Clamp()
    {
        if (Content == null) return;
        var b = ContentBounds();
        var v = Viewport.Rect;
        float dx = 0f, dy = 0f;
        if (Horizontal)
        {
            if (b.Width <= v.Width || b.XMin > v.XMin) dx = v.XMin - b.XMin;
            else if (b.XMax < v.XMax) dx = v.XMax - b.XMax;
        }
        if (Vertical)
        {
            if (b.Height <= v.Height || b.YMax < v.YMax) dy = v.YMax - b.YMax;
            else if (b.YMin > v.YMin) dy = v.YMin - b.YMin;
        }
        if (dx == 0f && dy == 0f) return;
        Content.AnchoredPosition += new Vector2(dx, dy);
        Velocity = new Vector2(dx != 0f ? 0f : Velocity.X, dy != 0f ? 0f : Velocity.Y);
    }

    protected override void OnDisable()
    {
        _dragging = false;
        Velocity = Vector2.Zero;
    }
}
