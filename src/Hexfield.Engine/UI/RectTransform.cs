using System.Numerics;

namespace Hexfield.Engine;

/// <summary>
/// An interface rectangle anchored in its parent's rectangle. The object's ordinary <see cref="Transform"/>
/// stays the truth for placement: the rectangle writes the local position that its anchors and anchored
/// position ask for, and a move made through the Transform (a tween, a pooled coin placed at a screen point)
/// is read back as a new anchored position. On a screen-space canvas a world position is a screen pixel.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f), _anchorMax = new(0.5f), _pivot = new(0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _anchoredPosition;
    private Vector2 _written;
    private bool _applied;
    private RectTransform? _parentRect;
    private Transform? _parentRectOf;
    private Vector2 _size;
    private int _sizeVersion = -1;

    // Sizes chain up to the root, and a layout pass asks for every one of them twice a frame: each size is
    // kept until anything it could read changes (anchors, size deltas, parents, rectangles added or gone).
    private static int s_layoutVersion;

    /// <summary>Forgets every kept size; called by whatever changes what a size reads.</summary>
    internal static void LayoutChanged() => s_layoutVersion++;

    // Counts every change a layout pass reads besides sizes (an element's place, pivot, activity, order):
    // while neither count moves, a pass would change nothing and is left out.
    private static int s_placeVersion;

    internal static void PlaceChanged() => s_placeVersion++;

    internal static (int Sizes, int Places) Versions => (s_layoutVersion, s_placeVersion);

    /// <summary>
    /// A look-only scale about the rectangle's centre for the whole subtree (a button's press feedback);
    /// it leaves the Transform, and so tweens of its scale, alone.
    /// </summary>
    public float DisplayScale { get; set; } = 1f;

    /// <summary>The canvas sets the root's size and placement itself.</summary>
    internal bool DrivenByCanvas;

    public Vector2 AnchorMin { get => _anchorMin; set { Sync(); _anchorMin = value; LayoutChanged(); Changed(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { Sync(); _anchorMax = value; LayoutChanged(); Changed(); } }
    public Vector2 Pivot { get => _pivot; set { Sync(); _pivot = value; PlaceChanged(); Changed(); } }
    public Vector2 SizeDelta { get => _sizeDelta; set { Sync(); _sizeDelta = value; LayoutChanged(); Changed(); } }

    public Vector2 AnchoredPosition
    {
        get { Sync(); return _anchoredPosition; }
        set
        {
            Sync();
            if (value != _anchoredPosition) PlaceChanged();
            _anchoredPosition = value;
            Apply();
        }
    }

    /// <summary>Sets both anchors at once (a point anchor when equal).</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        Sync();
        _anchorMin = min;
        _anchorMax = max;
        LayoutChanged();
        Changed();
    }

    /// <summary>Fills the parent, inset by the given margins (left, bottom, right, top).</summary>
    public void Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        Sync();
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f);
        _sizeDelta = new Vector2(-(left + right), -(bottom + top));
        _anchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        LayoutChanged();
        Changed();
    }

    /// <summary>Anchors a fixed-size box at a point of the parent (0..1 each way), offset from it.</summary>
    public void Place(Vector2 anchor, Vector2 size, Vector2 offset, Vector2? pivot = null)
    {
        Sync();
        _anchorMin = _anchorMax = anchor;
        _pivot = pivot ?? anchor;
        _sizeDelta = size;
        _anchoredPosition = offset;
        LayoutChanged();
        Changed();
    }

    // A layout group places its cells every pass; writing only what changed keeps the pass cheap.
    internal void PlaceIfChanged(Vector2 anchor, Vector2 size, Vector2 offset)
    {
        var pivot = new Vector2(0.5f);
        if (_anchorMin == anchor && _anchorMax == anchor && _pivot == pivot && _sizeDelta == size)
        {
            Sync();
            if (_anchoredPosition == offset) return;
        }
        Place(anchor, size, offset, pivot);
    }

    /// <summary>The size in interface units (the parent's units).</summary>
    public Vector2 Size
    {
        get
        {
            int version = s_layoutVersion;
            if (_sizeVersion == version) return _size;
            _size = ParentRect.Size * (_anchorMax - _anchorMin) + _sizeDelta;
            _sizeVersion = version;
            return _size;
        }
    }

    /// <summary>The rectangle in the object's own space, measured from its pivot.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-_pivot * size, size);
        }
    }

    /// <summary>Sets the size along one axis regardless of the anchors.</summary>
    public void SetSize(Vector2 size) => SizeDelta = size - ParentRect.Size * (_anchorMax - _anchorMin);

    public RectTransform? ParentRectTransform
    {
        get
        {
            var p = Transform.Parent;
            if (p == null) return null;
            if (_parentRectOf != p || _parentRect == null || _parentRect.IsDestroyed)
            {
                _parentRect = p.GameObject.Rect;
                _parentRectOf = p;
            }
            return _parentRect;
        }
    }

    private Rect ParentRect => ParentRectTransform?.Rect ?? Rect.Zero;

    private Vector2 Reference
    {
        get
        {
            var pr = ParentRect;
            return pr.Min + pr.Size * MathX.Lerp(_anchorMin, _anchorMax, _pivot);
        }
    }

    private static Vector2 XY(Vector3 v) => new(v.X, v.Y);

    /// <summary>
    /// Brings the anchored position and the Transform in line: a move made through the Transform becomes
    /// the anchored position; otherwise the Transform follows the anchors (after the parent resized or the
    /// object changed parent without keeping its world placement).
    /// </summary>
    internal void Sync()
    {
        if (DrivenByCanvas) return;
        var local = XY(Transform.LocalPosition);
        if (!_applied)
        {
            _applied = true;
            PlaceChanged();
            if (local == Vector2.Zero) { _anchoredPosition = Vector2.Zero; Apply(); }
            else { _anchoredPosition = local - Reference; _written = local; }
            return;
        }
        if (local != _written)
        {
            PlaceChanged();
            _anchoredPosition = local - Reference;
            _written = local;
            return;
        }
        if (Reference + _anchoredPosition != local) Apply();
    }

    private void Apply()
    {
        if (DrivenByCanvas) return;
        _applied = true;
        var target = Reference + _anchoredPosition;
        var lp = Transform.LocalPosition;
        if (lp.X != target.X || lp.Y != target.Y) Transform.LocalPosition = new Vector3(target, lp.Z);
        _written = target;
    }

    // The anchored position is kept; the object and its children move to match.
    private void Changed()
    {
        Apply();
        RefreshChildren();
    }

    /// <summary>Re-places the direct and deeper children after this rectangle changed.</summary>
    internal void RefreshChildren()
    {
        var ch = Transform.Children;
        for (int i = 0; i < ch.Count; i++)
        {
            var rt = ch[i].GameObject.Rect;
            if (rt == null) continue;
            rt.Sync();
            rt.RefreshChildren();
        }
    }

    /// <summary>Writes the root canvas's size and screen placement.</summary>
    internal void DriveAsCanvas(Vector2 size)
    {
        // Called every frame: only a real change forgets the kept sizes.
        if (!DrivenByCanvas || _anchorMin != Vector2.Zero || _anchorMax != Vector2.Zero || _sizeDelta != size) LayoutChanged();
        DrivenByCanvas = true;
        _anchorMin = _anchorMax = Vector2.Zero;
        _pivot = new Vector2(0.5f);
        _sizeDelta = size;
        _anchoredPosition = Vector2.Zero;
    }

    // ---- screen queries ----

    /// <summary>The four corners in world space (screen pixels on a screen-space canvas), counter-clockwise from bottom-left.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = Rect;
        var m = Transform.LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m);
    }

    /// <summary>The smallest screen rectangle holding the element.</summary>
    public Rect ScreenRect
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            float x0 = c[0].X, x1 = c[0].X, y0 = c[0].Y, y1 = c[0].Y;
            for (int i = 1; i < 4; i++)
            {
                x0 = MathF.Min(x0, c[i].X); x1 = MathF.Max(x1, c[i].X);
                y0 = MathF.Min(y0, c[i].Y); y1 = MathF.Max(y1, c[i].Y);
            }
            return Rect.MinMax(x0, y0, x1, y1);
        }
    }

    /// <summary>The centre of the rectangle on screen.</summary>
    public Vector2 ScreenCenter => XY(Vector3.Transform(new Vector3(Rect.Center, 0), Transform.LocalToWorldMatrix));

    /// <summary>A screen point in the rectangle's own space; false when the element is squashed to nothing.</summary>
    public bool ScreenToLocal(Vector2 screen, out Vector2 local)
    {
        if (!Matrix4x4.Invert(Transform.LocalToWorldMatrix, out var inv)) { local = default; return false; }
        local = XY(Vector3.Transform(new Vector3(screen, 0), inv));
        return true;
    }

    public bool ContainsScreenPoint(Vector2 screen) => ScreenToLocal(screen, out var p) && Rect.Contains(p);
}
