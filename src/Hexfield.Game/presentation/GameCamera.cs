using System.Numerics;
using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>
/// The match camera rig: backs away until every cell is inside the view, centres over the board and shakes
/// on jumps and conversions.
/// </summary>
public sealed class GameCamera : Component
{
    public const float FRAME_MARGIN = 0.05f;
    public const float STEP_BACK = 0.25f;
    public const float SHAKE_DURATION = 0.3f;
    public const float SHAKE_STRENGTH = 0.15f;
    public const int SHAKE_VIBRATO = 30;
    public const float SHAKE_RANDOMNESS = 90f;
    // A camera that cannot see the point (looking away from it) would step back for ever.
    private const int MAX_STEPS = 4000;

    public Camera? cam;
    public float _minX;
    public float _maxX;

    /// <summary>
    /// How far a cell and the piece standing on it reach around the framed centre: half the cell's width (x),
    /// the piece's height (y), half the cell's depth (z). Zero frames the centres alone.
    /// </summary>
    public Vector3 frameExtent;

    /// <summary>Viewport rectangles that the interface covers (banner, buttons); framed cells stay out of them.</summary>
    public readonly List<Rect> keepClear = new();

    private readonly List<Vector3> _framed = new();
    private readonly List<Transform> _coveringScreens = new();
    private Vector3 _startPosition;
    private (int, int) _framedForScreen;
    private bool _reframePending;

    /// <summary>
    /// Steps back until the point lies inside the view's inner band. Desktop windows are usually wider than
    /// tall, so the vertical coordinate is tested as well as the horizontal one.
    /// </summary>
    public void FramePoint(Vector3 point)
    {
        if (_framed.Count == 0)
        {
            _startPosition = Transform.Position;
            _framedForScreen = (Screen.Width, Screen.Height);
        }
        _minX = MathF.Min(_minX, point.X);
        _maxX = MathF.Max(_maxX, point.X);
        _framed.Add(point);
        StepBackUntilSeen(point);
    }

    public void CenterX()
    {
        var p = Transform.Position;
        Transform.Position = new Vector3((_minX + _maxX) * 0.5f, p.Y, p.Z);
        // Sliding sideways can carry an edge cell under a button in a corner: frame again from here.
        if (keepClear.Count == 0) return;
        foreach (var point in _framed) StepBackUntilSeen(point);
    }

    /// <summary>
    /// Keeps the framed cells clear of the controls of a screen (its direct children), also after the window
    /// changes its shape.
    /// </summary>
    public void KeepClearOf(Transform screen)
    {
        _coveringScreens.Add(screen);
        AddRectsOf(screen);
    }

    private void AddRectsOf(Transform screen)
    {
        for (int i = 0; i < screen.ChildCount; i++)
        {
            var child = screen.GetChild(i);
            if (child.GameObject.ActiveSelf && child.GameObject.GetComponent<RectTransform>() is { } rect) KeepClearOf(rect.ScreenRect);
        }
    }

    // A window dragged to another shape would cut the board off or leave it small: frame it again, from where
    // the first framing began, once the interface has taken the new size (a frame later).
    protected override void LateUpdate()
    {
        if (_framed.Count == 0) return;
        if (_reframePending)
        {
            _reframePending = false;
            Reframe();
        }
        else if (_framedForScreen != (Screen.Width, Screen.Height))
        {
            _reframePending = true;
        }
    }

    private void Reframe()
    {
        _framedForScreen = (Screen.Width, Screen.Height);
        Tween.CompleteAll(Transform);
        Transform.Position = _startPosition;
        keepClear.Clear();
        foreach (var screen in _coveringScreens)
            if (!screen.GameObject.IsDestroyed) AddRectsOf(screen);
        foreach (var point in _framed) StepBackUntilSeen(point);
        CenterX();
    }

    /// <summary>
    /// Keeps the framed cells out of a rectangle of the screen, in pixels. A rectangle over the middle of the
    /// view (a full-screen veil) could never be stepped clear of, so it is left out.
    /// </summary>
    public void KeepClearOf(Rect screenRect)
    {
        var min = cam!.ScreenToViewportPoint(new Vector3(screenRect.XMin, screenRect.YMin, 0f));
        var max = cam.ScreenToViewportPoint(new Vector3(screenRect.XMax, screenRect.YMax, 0f));
        var r = Rect.MinMax(min.X, min.Y, max.X, max.Y);
        if (r.Width <= 0f || r.Height <= 0f || r.Contains(new Vector2(0.5f, 0.5f))) return;
        keepClear.Add(r);
    }

    private void StepBackUntilSeen(Vector3 point)
    {
        for (int step = 0; step < MAX_STEPS && !IsSeen(point); step++)
            Transform.Position -= Transform.Forward * STEP_BACK;
    }

    private bool IsSeen(Vector3 point)
    {
        var e = frameExtent;
        return Fits(point)
            && (e == Vector3.Zero
                || (Fits(point + new Vector3(e.X, 0f, 0f)) && Fits(point - new Vector3(e.X, 0f, 0f))
                    && Fits(point + new Vector3(0f, 0f, e.Z)) && Fits(point - new Vector3(0f, 0f, e.Z))
                    && Fits(point + new Vector3(0f, e.Y, 0f))));
    }

    private bool Fits(Vector3 point)
    {
        var v = cam!.WorldToViewportPoint(point);
        if (v.X < FRAME_MARGIN || v.X > 1f - FRAME_MARGIN || v.Y < FRAME_MARGIN || v.Y > 1f - FRAME_MARGIN) return false;
        var p = new Vector2(v.X, v.Y);
        foreach (var r in keepClear)
            if (r.Contains(p)) return false;
        return true;
    }

    /// <summary>A short shake that begins after the delay; an unfinished one first ends where it started.</summary>
    public void Shake(float delay = 0.01f)
    {
        Tween.CompleteAll(Transform);
        Transform.TweenShakePosition(SHAKE_DURATION, SHAKE_STRENGTH, SHAKE_VIBRATO, SHAKE_RANDOMNESS, fadeOut: true).SetDelay(delay);
    }
}
