using System.Numerics;
using Hexfield.Engine;
using Hexfield.Game;

namespace Hexfield.Content;

/// <summary>
/// The ambient pieces scenes are dressed with: a patterned backdrop whose pattern drifts and whose colours
/// breathe, water that flows, spinning and turning things, and the shadow guard for slow machines.
/// </summary>
public static class AmbientArt
{
    /// <summary>How fast backdrop patterns drift, in texture repeats per second: slow enough to read as calm.</summary>
    public static readonly Vector2 BackdropDrift = new(0.015f, 0.01f);
    public const float BackdropSway = 0.08f;
    public const float BackdropSwaySpeed = 0.35f;
    public static readonly Vector2 WaterFlow = new(0.03f, 0.012f);
    /// <summary>Ripples drift along the slab rows, in slab widths per second.</summary>
    public static readonly Vector2 RippleFlow = new(0f, 0.05f);
    public const float GiftSpinSpeed = 45f;
    public const float TurntableSensitivity = 250f;
    public const float ShadowGraceSeconds = 5f;

    /// <summary>Small pointy hexagons on a staggered lattice; the picture tiles seamlessly.</summary>
    public static Texture HexDots(Color fill, Color dot, int size = 96)
    {
        var centres = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 0.5f) };
        var t = Texture.FromFunction(size, size, (u, v) =>
        {
            float d = float.MaxValue;
            foreach (var c in centres)
            {
                float dx = MathF.Abs(u - c.X), dy = MathF.Abs(v - c.Y);
                d = MathF.Min(d, MathF.Max(dx * 0.866f + dy * 0.5f, dy));
            }
            float a = Math.Clamp((0.16f - d) / 0.02f, 0f, 1f);
            return Color.Lerp(fill, dot, a);
        }, "HexDots");
        t.Wrap = TextureWrap.Repeat;
        return t;
    }

    /// <summary>Soft bands of light and dark blue that tile both ways, for water.</summary>
    public static Texture Waves(Color deep, Color light, int size = 128)
    {
        var t = Texture.FromFunction(size, size, (u, v) =>
        {
            float w = 0.5f + 0.5f * MathF.Sin((v + 0.08f * MathF.Sin(u * MathF.Tau * 2f)) * MathF.Tau * 3f);
            return Color.Lerp(deep, light, w * w * w);
        }, "Waves");
        t.Wrap = TextureWrap.Repeat;
        return t;
    }

    /// <summary>
    /// A flat ground-like backdrop lying in the xz plane: a gradient from <paramref name="near"/> to
    /// <paramref name="far"/> over its depth that sways slowly, times a drifting pattern.
    /// </summary>
    public static GameObject Backdrop(string name, Vector3 position, Vector2 size, Color near, Color far, Texture pattern, float repeats)
    {
        var go = new GameObject(name, position);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Quad(size.X, size.Y);
        r.CastShadows = false;
        var m = new Material(name, far, Shading.Gradient) { MainTexture = pattern };
        m.SetColor("_Color2", near);
        m.SetFloat("_Position", 0f);
        m.SetFloat("_Spread", 1.2f);
        m.MainTextureScale = new Vector2(repeats, repeats * size.Y / size.X);
        r.SharedMaterial = m;
        go.AddComponent<TextureOffsetter>().direction = BackdropDrift;
        var sway = go.AddComponent<SolidGradientShaderOffsetter>();
        sway.r = r;
        sway.offset = BackdropSway;
        sway.timeMultiplier = BackdropSwaySpeed;
        return go;
    }

    /// <summary>A sheet of water in the xz plane whose waves flow.</summary>
    public static GameObject Water(string name, Vector3 position, Vector2 size, float repeats = 6f, Transform? parent = null)
    {
        var go = new GameObject(name, position, parent);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Quad(size.X, size.Y);
        r.CastShadows = false;
        var m = new Material(name, Color.White) { MainTexture = Waves(Color.FromHex("#5aa9d6"), Color.FromHex("#a9dcf2")) };
        m.MainTextureScale = new Vector2(repeats, repeats * size.Y / size.X);
        r.SharedMaterial = m;
        go.AddComponent<TextureOffsetter>().direction = WaterFlow;
        return go;
    }

    /// <summary>
    /// Ripples for water drawn as hexagonal slabs, one texture repeat across each slab: the pattern repeats
    /// every half slab across and every quarter slab along, so it runs on unbroken over a whole lattice of
    /// slabs (each row shifted half a slab, rows three quarters of a slab apart).
    /// </summary>
    public static Texture HexRipples(Color deep, Color light, int size = 128)
    {
        var t = Texture.FromFunction(size, size, (u, v) =>
        {
            float w = 0.5f + 0.5f * MathF.Sin((v + 0.03f * MathF.Sin(u * MathF.Tau * 2f)) * MathF.Tau * 4f);
            return Color.Lerp(deep, light, MathF.Pow(w, 6f));
        }, "HexRipples");
        t.Wrap = TextureWrap.Repeat;
        return t;
    }

    private static readonly Dictionary<(string, Color), Material> RippleMaterials = new();

    /// <summary>Lets a hexagonal water slab ripple; neighbouring slabs share one unbroken, flowing pattern.</summary>
    public static TextureOffsetter Ripple(MeshRenderer slab)
    {
        var tint = slab.SharedMaterial?.Color ?? Color.White;
        var key = (slab.SharedMaterial?.Name ?? "Water", tint);
        if (!RippleMaterials.TryGetValue(key, out var m))
        {
            m = new Material(key.Item1 + "/Rippling", Color.White)
            {
                MainTexture = HexRipples(tint, Color.Lerp(tint, Color.White, 0.22f)),
            };
            RippleMaterials[key] = m;
        }
        slab.SharedMaterial = m;
        var flow = slab.GameObject.GetOrAddComponent<TextureOffsetter>();
        flow.direction = RippleFlow;
        return flow;
    }

    /// <summary>
    /// Turns a flat-coloured surface (the sea) into flowing water in shades of its own colour, the waves about
    /// <paramref name="waveSize"/> world units apart.
    /// </summary>
    public static TextureOffsetter Flow(MeshRenderer r, Vector2 size, float waveSize = 5f)
    {
        var tint = r.SharedMaterial?.Color ?? Color.White;
        var m = new Material((r.SharedMaterial?.Name ?? r.GameObject.Name) + "/Flowing", Color.White)
        {
            MainTexture = Waves(tint * 0.94f, Color.Lerp(tint, Color.White, 0.3f)),
            MainTextureScale = new Vector2(size.X / waveSize, size.Y / waveSize),
        };
        r.SharedMaterial = m;
        var flow = r.GameObject.GetOrAddComponent<TextureOffsetter>();
        flow.direction = WaterFlow;
        return flow;
    }

    /// <summary>Sets an object spinning about its vertical axis (gift boxes, coins).</summary>
    public static Rotator Spin(GameObject go, float degreesPerSecond = GiftSpinSpeed)
    {
        var r = go.GetOrAddComponent<Rotator>();
        r.rotation = new Vector3(0f, degreesPerSecond, 0f);
        return r;
    }

    /// <summary>Lets the player turn an object by dragging from it; it needs a collider to be pressed.</summary>
    public static DragObjectRotator Turntable(GameObject go, float radius = 0.6f, float height = 1.2f)
    {
        if (go.GetComponent<Collider>() == null)
        {
            var c = go.AddComponent<BoxCollider>();
            c.Size = new Vector3(radius * 2f, height, radius * 2f);
            c.Center = new Vector3(0f, height * 0.5f, 0f);
        }
        var d = go.GetOrAddComponent<DragObjectRotator>();
        d.sensitivity = TurntableSensitivity;
        return d;
    }

    /// <summary>Fades out the shadows of the lights under <paramref name="lightsRoot"/> when the machine cannot keep up.</summary>
    public static LowFPSShadowController ShadowGuard(GameObject lightsRoot)
    {
        var g = lightsRoot.GetOrAddComponent<LowFPSShadowController>();
        g.timeToRemoveShadows = ShadowGraceSeconds;
        return g;
    }
}
