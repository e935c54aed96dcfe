using System.Numerics;

namespace Hexfield.Engine;

public enum CanvasScaleMode
{
    /// <summary>One interface unit is one pixel (times <see cref="Canvas.ConstantScale"/>).</summary>
    ConstantPixelSize,
    /// <summary>The reference resolution is fitted to the screen, matching width and height by a factor.</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// The root of an interface tree drawn over the screen. Its rectangle covers the whole screen in interface
/// units; its object sits at the screen's centre with the scale factor as its scale, so every element's
/// world position is its screen position in pixels (origin at the bottom-left corner). Presses that no
/// control takes are raised here as <see cref="PointerDown"/> and <see cref="PointerUp"/>.
/// </summary>
public sealed class Canvas : Component
{
    private RectTransform? _rect;
    private int _sortingOrder;
    internal int RegistrationIndex;

    /// <summary>Higher orders draw above lower ones and take presses first.</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set { _sortingOrder = value; UiSystem.Current.MarkCanvasOrderDirty(); }
    }

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 ReferenceResolution { get; set; } = new(1920f, 1080f);
    /// <summary>0 matches the width, 1 the height, between them a blend in log space (so portrait and landscape scale alike).</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;
    public float ConstantScale { get; set; } = 1f;

    /// <summary>Pixels per interface unit, as of the last layout.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    public RectTransform RectTransform => _rect ??= GameObject.GetOrAddComponent<RectTransform>();

    /// <summary>The size of the canvas in interface units.</summary>
    public Vector2 Size => RectTransform.Size;

    /// <summary>A canvas inside another canvas is laid out as an ordinary element of it.</summary>
    public bool IsRoot
    {
        get
        {
            for (var p = Transform.Parent; p != null; p = p.Parent)
                if ((p.GameObject.Kinds & UiKinds.Canvas) != 0 && p.GameObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    public bool IsPortrait => Screen.Height > Screen.Width;

    /// <summary>A press on the screen that no interface control took.</summary>
    public event Action? PointerDown;
    /// <summary>The release of a press that went to <see cref="PointerDown"/>.</summary>
    public event Action? PointerUp;

    internal void RaisePointerDown() => PointerDown?.Invoke();
    internal void RaisePointerUp() => PointerUp?.Invoke();

    protected override void Awake()
    {
        _ = RectTransform;
        UiSystem.Current.Register(this);
        if (IsRoot) FitScreen();
    }

    protected override void OnDestroy() => UiSystem.Current.Unregister(this);

    /// <summary>The scale for a screen size under the current settings.</summary>
    public float ComputeScale(float width, float height)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return ConstantScale;
        float lw = MathF.Log2(width / ReferenceResolution.X);
        float lh = MathF.Log2(height / ReferenceResolution.Y);
        float m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, lw + (lh - lw) * m);
    }

    /// <summary>Sizes and places a root canvas for the current screen.</summary>
    internal void FitScreen()
    {
        float w = Screen.Width, h = Screen.Height;
        float s = ComputeScale(w, h);
        if (s <= 0f || float.IsNaN(s)) s = 1f;
        ScaleFactor = s;
        var size = new Vector2(w / s, h / s);
        var rt = RectTransform;
        bool resized = rt.SizeDelta != size || !rt.DrivenByCanvas;
        rt.DriveAsCanvas(size);
        var pos = new Vector3(w * 0.5f, h * 0.5f, 0f);
        if (Transform.Position != pos) Transform.Position = pos;
        if (Transform.Rotation != Quaternion.Identity) Transform.Rotation = Quaternion.Identity;
        var scale = new Vector3(s, s, 1f);
        if (Transform.LocalScale != scale) Transform.LocalScale = scale;
        if (resized) rt.RefreshChildren();
    }
}
