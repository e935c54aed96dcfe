using System.Numerics;
using Hexfield.Engine;
using Plane = Hexfield.Engine.Plane;

namespace Hexfield.Game;

public delegate void d_OnHexPressed(MapHexagon hex);

/// <summary>
/// Moves the world map's camera rig and turns presses into area choices: one finger (or the mouse) drags
/// the ground along with it, two fingers (or the wheel) raise and lower the camera, and a short press on a
/// pressable area outlines it and reports it on release. Dragging past 0.6 ground units cancels the press.
/// </summary>
public sealed class MapCamera : Component
{
    public const float CANCEL_PRESS_DISTANCE = 0.6f;
    public const float PICK_DISTANCE = 100f;
    public const float OUTLINE_WIDTH = 10f;
    public static readonly Color OutlineColor = new(1f, 1f, 0f, 1f);

    public Camera? cam;
    public float minHeight = 5f;
    public float maxHeight = 15f;
    public Rect bounds;
    public Vector3 topLeft, topRight, bottomLeft, bottomRight;
    public MapHexagon? highlightedHexagon;
    public Vector3 previousMove;
    public float previousZoom;
    public float movingDelta;
    public bool moving;
    public bool zooming;
    public GameUi? gameUi;
    public Plane groundPlane;
    /// <summary>Height change per wheel notch: the desktop form of the pinch.</summary>
    public float wheelZoomStep = 1f;
    /// <summary>The centres of the land's areas (x, z); with none, only <see cref="bounds"/> holds the camera.</summary>
    public List<Vector2> land = new();
    /// <summary>A ground point this close to a land centre is on land.</summary>
    public float landRadius = 1.05f;
    /// <summary>A drag or zoom never leaves less of the view than this on land (unless it already showed less).</summary>
    public float minLandInView = 0.25f;

    public event d_OnHexPressed? OnHexPressed;

    public MapCamera()
    {
        groundPlane = new Plane(Vector3.UnitY, Vector3.Zero);
    }

    public void Init(GameUi gameUi)
    {
        this.gameUi = gameUi;
        gameUi.OnInputDown += OnInputDown;
        gameUi.OnInputUp += OnInputUp;
    }

    protected override void OnDestroy()
    {
        if (gameUi == null) return;
        gameUi.OnInputDown -= OnInputDown;
        gameUi.OnInputUp -= OnInputUp;
    }

    private void OnInputDown()
    {
        if (!moving) previousMove = GetTouchPos();
        if (!zooming) previousZoom = GetTouchDelta();
        moving = true;
        int n = Input.TouchCount;
        zooming = n > 1;
        if (n < 2)
        {
            TryHighlightHexagon();
            movingDelta = 0f;
        }
        else moving = false;
    }

    private void OnInputUp()
    {
        moving = false;
        // The lifted finger still counts now, so a pinch ends when either of its fingers goes.
        zooming = Input.TouchCount > 2;
        if (highlightedHexagon != null && highlightedHexagon.CanBePressed())
            OnHexPressed?.Invoke(highlightedHexagon);
        DeselectHexagon();
    }

    protected override void Update()
    {
        if (moving)
        {
            var p = GetTouchPos();
            Transform.Position = KeepLandInView(ClampPostionToBounds(Transform.Position + (previousMove - p)));
            movingDelta += Vector3.Distance(p, previousMove);
            previousMove = p;
            if (highlightedHexagon != null && movingDelta > CANCEL_PRESS_DISTANCE) DeselectHexagon();
        }
        if (zooming)
        {
            float z = GetTouchDelta();
            ZoomCamera(z - previousZoom);
            previousZoom = z;
        }
        float wheel = Input.MouseScrollDelta.Y;
        if (wheel != 0f && WheelReachesMap()) ZoomCamera(wheel * wheelZoomStep);
        // The pad's shoulders and the keyboard's + and - zoom too, while no dialog holds the keys.
        int keys = (Nav.Pressed(NavAction.ShoulderRight) || Input.GetKeyDown(Key.Plus) ? 1 : 0)
            - (Nav.Pressed(NavAction.ShoulderLeft) || Input.GetKeyDown(Key.Minus) ? 1 : 0);
        if (keys != 0 && gameUi is { AllowInput: true } && FocusSystem.Current.Scope == null) ZoomCamera(keys * wheelZoomStep);
    }

    /// <summary>
    /// Slides the rig (by <paramref name="share"/> of the way, 0..1) so a ground point comes back inside the
    /// view's middle part when it lies within <paramref name="margin"/> of an edge; the bounds still hold.
    /// </summary>
    public void KeepInView(Vector3 point, float margin, float share)
    {
        if (cam == null) return;
        var v = cam.WorldToViewportPoint(point);
        bool inside = v.Z > 0f && v.X >= margin && v.X <= 1f - margin && v.Y >= margin && v.Y <= 1f - margin;
        if (inside) return;
        var ray = cam.ViewportPointToRay(new Vector2(0.5f, 0.5f));
        if (!groundPlane.Raycast(ray, out float enter)) return;
        var centre = ray.GetPoint(enter);
        var shift = new Vector3(point.X - centre.X, 0f, point.Z - centre.Z) * Math.Clamp(share, 0f, 1f);
        Transform.Position = ClampPostionToBounds(Transform.Position + shift);
    }

    // The wheel is a pointer gesture like a press: not while input is held back, not over the interface.
    private bool WheelReachesMap() =>
        gameUi != null && gameUi.AllowInput && !Ui.IsOverElement(Input.PointerPosition);

    private void ZoomCamera(float zoomDelta)
    {
        var pos = Transform.Position;
        pos.Y = Math.Clamp(pos.Y - zoomDelta, minHeight, maxHeight);
        if (LandInView(pos) >= minLandInView || LandInView(pos) >= LandInView(Transform.Position)) Transform.Position = pos;
    }

    /// <summary>
    /// The camera goes where it was dragged while enough of the view stays on land; at the edge it slides
    /// along it (one axis only), and past it stays put, so the player never loses the island in the sea.
    /// </summary>
    private Vector3 KeepLandInView(Vector3 wanted)
    {
        var now = Transform.Position;
        if (land.Count == 0 || wanted == now) return wanted;
        float before = LandInView(now);
        if (Enough(wanted, before)) return wanted;
        var alongX = new Vector3(wanted.X, now.Y, now.Z);
        if (Enough(alongX, before)) return alongX;
        var alongZ = new Vector3(now.X, now.Y, wanted.Z);
        return Enough(alongZ, before) ? alongZ : now;
    }

    private bool Enough(Vector3 position, float before)
    {
        float there = LandInView(position);
        return there >= minLandInView || there > before;
    }

    private const int LAND_SAMPLES_X = 8, LAND_SAMPLES_Y = 6;

    /// <summary>The share of the view (sampled on a grid) that falls on land with the camera at a position.</summary>
    public float LandInView(Vector3 position)
    {
        if (cam == null || land.Count == 0) return 1f;
        var shift = position - cam.Transform.Position;
        float r2 = landRadius * landRadius;
        int onLand = 0;
        for (int i = 0; i < LAND_SAMPLES_X; i++)
        {
            for (int j = 0; j < LAND_SAMPLES_Y; j++)
            {
                var ray = cam.ViewportPointToRay(new Vector3((i + 0.5f) / LAND_SAMPLES_X, (j + 0.5f) / LAND_SAMPLES_Y, 0f));
                if (ray.Direction.Y >= -1e-4f) continue;
                var origin = ray.Origin + shift;
                float t = -origin.Y / ray.Direction.Y;
                var g = origin + ray.Direction * t;
                var ground = new Vector2(g.X, g.Z);
                foreach (var centre in land)
                {
                    if (Vector2.DistanceSquared(ground, centre) > r2) continue;
                    onLand++;
                    break;
                }
            }
        }
        return onLand / (float)(LAND_SAMPLES_X * LAND_SAMPLES_Y);
    }

    private Vector3 ClampPostionToBounds(Vector3 pos)
    {
        float x0 = MathF.Min(bounds.XMin, bounds.XMax), x1 = MathF.Max(bounds.XMin, bounds.XMax);
        float z0 = MathF.Min(bounds.YMin, bounds.YMax), z1 = MathF.Max(bounds.YMin, bounds.YMax);
        pos.X = Math.Clamp(pos.X, x0, x1);
        pos.Z = Math.Clamp(pos.Z, z0, z1);
        return pos;
    }

    private Vector3 GetTouchPos() =>
        GetWorldPointBy(Input.TouchCount > 0 ? Input.GetTouch(0).Position : Input.PointerPosition);

    private float GetTouchDelta()
    {
        if (Input.TouchCount < 2) return 0f;
        return Vector3.Distance(GetWorldPointBy(Input.GetTouch(0).Position), GetWorldPointBy(Input.GetTouch(1).Position));
    }

    /// <summary>
    /// The ground point under a screen point as seen from straight above the world origin: sliding the camera
    /// sideways leaves it unchanged, so differences between two of them are distances dragged on the ground.
    /// </summary>
    private Vector3 GetWorldPointBy(Vector2 screenPoint)
    {
        if (cam == null) return Vector3.Zero;
        var view = cam.ScreenPointToRay(screenPoint);
        var ray = new Ray(new Vector3(0f, Transform.Position.Y, 0f), view.Direction);
        groundPlane.Raycast(ray, out float enter);
        return ray.GetPoint(enter);
    }

    private MapHexagon? AttemptGetMapHexagon()
    {
        if (cam == null) return null;
        if (!Physics.Raycast(cam.ScreenPointToRay(Input.PointerPosition), out var hit, PICK_DISTANCE)) return null;
        var hex = hit.Collider.GetComponent<MapHexagon>();
        return hex != null && !hex.isEmpty ? hex : null;
    }

    private void TryHighlightHexagon()
    {
        highlightedHexagon = AttemptGetMapHexagon();
        if (highlightedHexagon == null || !highlightedHexagon.WithinWalkingRange) return;
        var outline = highlightedHexagon.GameObject.GetOrAddComponent<Outline>();
        outline.Width = OUTLINE_WIDTH;
        outline.Color = OutlineColor;
        // Areas lie edge to edge at one height: an outline behind them would show only as a sliver.
        outline.OnTop = true;
        outline.Refresh();
    }

    private void DeselectHexagon()
    {
        if (highlightedHexagon == null) return;
        var outline = highlightedHexagon.GetComponent<Outline>();
        if (outline != null) GameObject.DestroyImmediate(outline);
        highlightedHexagon = null;
    }
}
