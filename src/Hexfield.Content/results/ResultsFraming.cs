using System.Numerics;
using Hexfield.Engine;
using Hexfield.Game;

namespace Hexfield.Content;

/// <summary>
/// Keeps every stack, feet to character, in the part of the window the end panel leaves free: a tall window
/// widens the view for the row, and once a stack grows past what the authored placement holds the camera
/// steps back and tilts just enough. The results camera keeps the height it rises to; this owns the rest.
/// </summary>
public sealed class ResultsFraming : Component
{
    public Camera? cam;
    public ResultsScene? scene;
    public float fieldOfView = 38f;
    /// <summary>Half the row's width over its distance from the camera: what the view must hold across.</summary>
    public float rowHalfWidthPerDistance = 0.21f;
    /// <summary>The authored tilt, kept while it frames the stacks.</summary>
    public float pitch = 16f;
    /// <summary>How far up from the window's foot the end panel reaches, and the coin counter down from its top (in a tall window), in interface units.</summary>
    public float panelReach = EndPanelTemplates.Reach;
    public float counterReach = 140f;
    /// <summary>Free room kept between the stacks and the window's edges or the panel, in pixels of a 720-pixel window.</summary>
    public float margin = 10f;
    /// <summary>The counters' half height and half width, in pixels of a 720-pixel window, with their rim.</summary>
    public Vector2 counterHalf = new(34f, 28f);
    /// <summary>The half width of a stack and its cell, the depth of the cell's foot and the room a character needs on top.</summary>
    public float stackHalfWidth = 0.55f;
    public float feetDepth = BoardArt.CELL_HEIGHT;
    public float headRoom = CharacterArt.FIGURE_HEIGHT + 0.25f;

    private const float MaxStepBack = 400f;
    private float _authoredZ;
    private Canvas? _canvas;

    protected override void Awake() => _authoredZ = Transform.Position.Z;

    protected override void LateUpdate()
    {
        if (cam == null) return;
        float aspect = Screen.Height > 0 ? (float)Screen.Width / Screen.Height : 1f;
        float needed = 2f * MathF.Atan(rowHalfWidthPerDistance / aspect) * MathX.Rad2Deg;
        cam.FieldOfView = MathF.Max(fieldOfView, needed);

        float tanHalf = MathF.Tan(cam.FieldOfView * MathX.Deg2Rad * 0.5f);
        var (back, tilt) = Fit(Transform.Position.Y, aspect, tanHalf);
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, p.Y, _authoredZ - back);
        Transform.Rotation = MathX.FromEuler(tilt, 0f, 0f);
        LowerCounters(tanHalf, tilt * MathX.Deg2Rad);
    }

    // Seen from far off, a counter would hide the small character standing on its stack: it then hangs lower,
    // its top edge no higher than the character's middle.
    private void LowerCounters(float tanHalf, float tilt)
    {
        if (scene == null) return;
        var eye = Transform.Position;
        foreach (var stack in scene.stacks)
        {
            if (stack.counter is not { } counter) continue;
            var at = counter.Transform.Position;
            float depth = (at.Z - eye.Z) * MathF.Cos(tilt) + (eye.Y - at.Y) * MathF.Sin(tilt);
            float halfHeight = counterHalf.Y * 2f * depth * tanHalf / 720f;
            var offset = new Vector3(0f, MathF.Min(0f, CounterReach - halfHeight), 0f);
            if (counter.Offset != offset) counter.Offset = offset;
        }
    }

    // The band of the window the stacks may use, in view units from -1 (foot) to 1 (top).
    private (float low, float high) Band(float toView)
    {
        _canvas ??= GameManager.Instance?.gameUi?.canvasRect?.GetComponent<Canvas>();
        float units = _canvas?.ComputeScale(Screen.Width, Screen.Height) ?? 1f;
        float edge = margin * toView;
        // The coin counter sits in the top corner: only a narrow window brings it over the row.
        float counter = Screen.Height > Screen.Width ? counterReach * units / Screen.Height : 0f;
        return (-1f + 2f * (panelReach * units / Screen.Height) + edge, 1f - 2f * counter - edge);
    }

    /// <summary>The least step back from the authored placement, and the tilt, that frame every stack.</summary>
    private (float back, float tilt) Fit(float height, float aspect, float tanHalf)
    {
        float pitchRad = pitch * MathX.Deg2Rad;
        if (scene == null || scene.stacks.Count == 0 || Screen.Height <= 0) return (0f, pitch);
        // A 720-pixel window's pixels in view units.
        float toView = 2f / 720f;
        var (low, high) = Band(toView);
        if (high - low < 0.2f) return (0f, pitch);

        if (Frames(0f, height, low, high, aspect, tanHalf, toView, pitchRad, out float tilt)) return (0f, tilt * MathX.Rad2Deg);
        float near = 0f, far = MaxStepBack;
        if (!Frames(far, height, low, high, aspect, tanHalf, toView, pitchRad, out tilt)) return (far, tilt * MathX.Rad2Deg);
        for (int i = 0; i < 24; i++)
        {
            float mid = (near + far) * 0.5f;
            if (Frames(mid, height, low, high, aspect, tanHalf, toView, pitchRad, out _)) far = mid;
            else near = mid;
        }
        Frames(far, height, low, high, aspect, tanHalf, toView, pitchRad, out tilt);
        return (far, tilt * MathX.Rad2Deg);
    }

    // Whether, stepped back by `back`, some tilt holds every stack inside the band; the tilt nearest the authored one.
    private bool Frames(float back, float height, float low, float high, float aspect, float tanHalf, float toView, float pitchRad, out float tilt)
    {
        float camZ = _authoredZ - back;
        float least = float.MinValue, most = float.MaxValue;
        foreach (var stack in scene!.stacks)
        {
            float top = stack.counter != null ? stack.counter.Transform.Position.Y : 0f;
            // The cell's front foot, the counter beside the newest top, the character above it.
            Bound(-feetDepth, -stackHalfWidth, 0f);
            Bound(top + (stack.counter?.Offset.Y ?? 0f), CounterFront, counterHalf.Y * toView);
            Bound(top + headRoom, 0f, 0f);
        }
        tilt = pitchRad;
        if (least > most) return false;
        tilt = Math.Clamp(pitchRad, least, most);

        foreach (var stack in scene.stacks)
        {
            float top = stack.counter != null ? stack.counter.Transform.Position.Y : 0f;
            float dx = MathF.Abs(stack.Transform.Position.X - Transform.Position.X) + stackHalfWidth;
            if (!Across(dx, -feetDepth, -stackHalfWidth, tilt, 0f) || !Across(dx, top + headRoom, 0f, tilt, 0f)
                || !Across(MathF.Abs(stack.Transform.Position.X - Transform.Position.X), top, CounterFront, tilt, counterHalf.X * toView))
                return false;
        }
        return true;

        // A point at (y, z) takes a tilt between the one that puts it on the band's top and the one that puts it on its foot.
        void Bound(float y, float z, float pad)
        {
            float below = MathF.Atan2(height - y, z - camZ);
            least = MathF.Max(least, below + MathF.Atan((low + pad) * tanHalf));
            most = MathF.Min(most, below + MathF.Atan((high - pad) * tanHalf));
        }

        bool Across(float dx, float y, float z, float t, float pad)
        {
            float depth = (z - camZ) * MathF.Cos(t) + (height - y) * MathF.Sin(t);
            return depth > 0f && dx / (depth * tanHalf * aspect) <= 1f - (pad + margin * toView) / aspect;
        }
    }

    private const float CounterFront = -0.62f;
    /// <summary>How high above the newest top's middle a counter's top edge may reach: the character's middle.</summary>
    private const float CounterReach = 0.45f;
}
