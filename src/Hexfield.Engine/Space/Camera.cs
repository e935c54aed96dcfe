using System.Numerics;

namespace Hexfield.Engine;

/// <summary>What a camera does with the picture before it draws.</summary>
public enum CameraClear
{
    /// <summary>A vertical gradient from <see cref="Camera.BackgroundColor"/> (top) to <see cref="Camera.BackgroundBottomColor"/>.</summary>
    Gradient,
    SolidColor,
    /// <summary>Keeps the colours of cameras drawn before it, clears depth only.</summary>
    DepthOnly,
    Nothing,
}

/// <summary>A camera rectangle in viewport units (0 … 1, origin bottom-left).</summary>
public readonly record struct ViewRect(float X, float Y, float Width, float Height)
{
    public static readonly ViewRect Full = new(0, 0, 1, 1);
}

/// <summary>
/// A perspective (or orthographic) camera looking along its transform's +z. Viewport points run 0 … 1
/// from the bottom-left corner of the camera's rectangle; screen points are pixels from the bottom-left of
/// the window; the z of both is the distance in front of the camera along its forward axis. The matrices
/// here are the ones the backend draws with, so picking and drawing agree.
/// </summary>
public sealed class Camera : Component, ISlotted
{
    public const string MainCameraTag = "MainCamera";

    private float? _aspect;
    int ISlotted.Slot { get; set; } = -1;
    internal int EnableOrder;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;
    public bool Orthographic { get; set; }
    /// <summary>Half the view's height in world units when orthographic.</summary>
    public float OrthographicSize { get; set; } = 5f;
    /// <summary>Cameras draw from lowest to highest depth.</summary>
    public float Depth { get; set; }
    public CameraClear ClearFlags { get; set; } = CameraClear.Gradient;
    public Color BackgroundColor { get; set; } = new(0.62f, 0.80f, 0.95f);
    public Color BackgroundBottomColor { get; set; } = new(0.93f, 0.95f, 0.98f);
    /// <summary>Layers drawn by this camera.</summary>
    public int CullingMask { get; set; } = ~0;
    public ViewRect Rect { get; set; } = ViewRect.Full;

    public float Aspect
    {
        get
        {
            if (_aspect is float a) return a;
            float w = Screen.Width * Rect.Width, h = Screen.Height * Rect.Height;
            return h > 0f ? w / h : 1f;
        }
        set => _aspect = value;
    }

    public void ResetAspect() => _aspect = null;

    public float PixelWidth => Screen.Width * Rect.Width;
    public float PixelHeight => Screen.Height * Rect.Height;

    // ---- which cameras exist ----

    protected override void OnEnable()
    {
        var index = SceneIndex.Current;
        EnableOrder = ++index.CameraCounter;
        index.Cameras.Add(this);
    }

    protected override void OnDisable() => SceneIndex.Current.Cameras.Remove(this);

    /// <summary>The main camera: the enabled camera tagged "MainCamera" with the lowest depth, else the lowest-depth camera.</summary>
    public static Camera? Main
    {
        get
        {
            var cams = SceneIndex.Current.Cameras;
            Camera? tagged = null, any = null;
            for (int i = 0; i < cams.Count; i++)
            {
                var c = cams[i];
                if (c.GameObject.Tag == MainCameraTag && Before(c, tagged)) tagged = c;
                if (Before(c, any)) any = c;
            }
            return tagged ?? any;
        }
    }

    private static bool Before(Camera c, Camera? best) =>
        best == null || c.Depth < best.Depth || (c.Depth == best.Depth && c.EnableOrder < best.EnableOrder);

    public static int AllCamerasCount => SceneIndex.Current.Cameras.Count;

    /// <summary>Fills the list with every enabled camera in drawing order (depth, then enabling order), without allocating.</summary>
    public static void GetAllCameras(List<Camera> into)
    {
        into.Clear();
        var cams = SceneIndex.Current.Cameras;
        for (int i = 0; i < cams.Count; i++)
        {
            var c = cams[i];
            int at = into.Count;
            while (at > 0 && Before(c, into[at - 1])) at--;
            into.Insert(at, c);
        }
    }

    // ---- matrices (System.Numerics row-vector convention: clip = world × View × Projection) ----

    /// <summary>The camera's placement without scale.</summary>
    public Matrix4x4 CameraToWorldMatrix =>
        Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);

    /// <summary>World to view space: x right, y up, z forward (left-handed, like the world).</summary>
    public Matrix4x4 WorldToCameraMatrix => Matrix4x4.Invert(CameraToWorldMatrix, out var v) ? v : Matrix4x4.Identity;

    /// <summary>View space to clip space with OpenGL depth (-w … w); w is the view depth.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float n = NearClipPlane, f = FarClipPlane, aspect = Aspect;
            var m = new Matrix4x4();
            if (Orthographic)
            {
                float s = MathF.Max(OrthographicSize, 1e-6f);
                m.M11 = 1f / (s * aspect);
                m.M22 = 1f / s;
                m.M33 = 2f / (f - n);
                m.M43 = -(f + n) / (f - n);
                m.M44 = 1f;
            }
            else
            {
                float cot = 1f / MathF.Tan(FieldOfView * MathX.Deg2Rad * 0.5f);
                m.M11 = cot / aspect;
                m.M22 = cot;
                m.M33 = (f + n) / (f - n);
                m.M34 = 1f;
                m.M43 = -2f * f * n / (f - n);
            }
            return m;
        }
    }

    public Matrix4x4 ViewProjectionMatrix => WorldToCameraMatrix * ProjectionMatrix;

    // ---- points ----

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjectionMatrix);
        float depth = Vector3.Transform(world, WorldToCameraMatrix).Z;
        float w = Orthographic ? 1f : clip.W;
        if (MathF.Abs(w) < 1e-12f) w = 1e-12f;
        return new Vector3(clip.X / w * 0.5f + 0.5f, clip.Y / w * 0.5f + 0.5f, depth);
    }

    public Vector3 ViewportToScreenPoint(Vector3 v) =>
        new((Rect.X + v.X * Rect.Width) * Screen.Width, (Rect.Y + v.Y * Rect.Height) * Screen.Height, v.Z);

    public Vector3 ScreenToViewportPoint(Vector3 s) =>
        new((s.X / Screen.Width - Rect.X) / Rect.Width, (s.Y / Screen.Height - Rect.Y) / Rect.Height, s.Z);

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>The world point at viewport (x, y) lying v.Z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 v)
    {
        float halfH = Orthographic ? OrthographicSize : v.Z * MathF.Tan(FieldOfView * MathX.Deg2Rad * 0.5f);
        float halfW = halfH * Aspect;
        var local = new Vector3((v.X * 2f - 1f) * halfW, (v.Y * 2f - 1f) * halfH, v.Z);
        return Vector3.Transform(local, CameraToWorldMatrix);
    }

    public Vector3 ScreenToWorldPoint(Vector3 s) => ViewportToWorldPoint(ScreenToViewportPoint(s));

    /// <summary>The view ray through a viewport point, starting on the near plane.</summary>
    public Ray ViewportPointToRay(Vector3 v)
    {
        var onNear = ViewportToWorldPoint(new Vector3(v.X, v.Y, NearClipPlane));
        if (Orthographic) return new Ray(onNear, Transform.Forward);
        return new Ray(onNear, onNear - Transform.Position);
    }

    public Ray ViewportPointToRay(Vector2 v) => ViewportPointToRay(new Vector3(v, 0f));
    public Ray ScreenPointToRay(Vector3 s) => ViewportPointToRay(ScreenToViewportPoint(s));
    public Ray ScreenPointToRay(Vector2 s) => ScreenPointToRay(new Vector3(s, 0f));
}
