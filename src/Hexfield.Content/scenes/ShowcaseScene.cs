using System.Numerics;
using Hexfield.Engine;

namespace Hexfield.Content;

/// <summary>
/// A scene that shows one of everything the backend draws: lit hexagon prisms, a particle burst, an outlined
/// figure, a world label, and an interface with rich text, a half-transparent panel and a button. It stands
/// in for the game until the game's scenes exist, and stays as the fixture of the window tests, which read
/// its pixels at the places and colours named here: change them together.
/// </summary>
public static partial class ShowcaseScene
{
    public const string Name = "Showcase";
    public const int BuildIndex = 100;

    public static void Register(SceneRegistry scenes) => scenes.Register(SceneDefinition.Simple(Name, BuildIndex, Build));

    private static void Build()
    {
        BuildWorld();
        BuildInterface();
    }

    // ---- the 3D side ----

    public const float PrismWidth = 1.7f, PrismHeight = 0.6f, PrismBevel = 0.07f;
    public static readonly float PrismDepth = PrismWidth * HexShape.RegularDepthPerWidth;

    /// <summary>The prisms by object name, where they stand and their colour.</summary>
    public static readonly (string Name, Vector3 Position, Color Color)[] Prisms =
    [
        ("PrismYellow", new Vector3(-2.3f, 0f, 0.4f), new Color(0.98f, 0.80f, 0.20f)),
        ("PrismRed", new Vector3(0f, 0f, 1.4f), new Color(0.90f, 0.26f, 0.24f)),
        ("PrismBlue", new Vector3(2.3f, 0f, 0.4f), new Color(0.25f, 0.50f, 0.92f)),
    ];

    public const string FigureName = "Figure";
    /// <summary>The figure stands on the red prism; this is the middle of its head.</summary>
    public static readonly Vector3 FigureHead = new(0f, PrismHeight / 2f + 1.05f, 1.4f);
    public static readonly Color FigureColor = new(0.96f, 0.94f, 0.90f);
    /// <summary>A colour found nowhere else in the scene, so the outline can be told apart.</summary>
    public static readonly Color OutlineColor = new(1f, 0.18f, 0.78f);
    public const float OutlineWidth = 5f;

    private static void BuildWorld()
    {
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.FieldOfView = 45f;
        cam.Transform.Position = new Vector3(0f, 5.2f, -6.4f);
        cam.Transform.LookAt(new Vector3(0f, 0.6f, 0.9f));

        var sun = new GameObject("Sun").AddComponent<Light>();
        // From above, a little to the left and in front, so each visible face of a prism gets its own shade.
        sun.Transform.Rotation = MathX.LookRotation(Vector3.Normalize(new Vector3(0.55f, -1f, 0.75f)), Vector3.UnitY);
        sun.ShadowStrength = 0.6f;
        RenderSettings.AmbientColor = new Color(0.55f, 0.58f, 0.66f);

        var ground = new GameObject("Ground", new Vector3(0f, -PrismHeight / 2f - 0.01f, 1f));
        ground.AddComponent<MeshRenderer>().Mesh = MeshBuilder.Disc(11f, 64);
        ground.GetComponent<MeshRenderer>()!.SharedMaterial = new Material("Ground", new Color(0.72f, 0.86f, 0.68f));

        var prismMesh = MeshBuilder.HexPrism(PrismWidth, PrismDepth, PrismHeight, PrismBevel);
        foreach (var (name, position, color) in Prisms)
        {
            var r = new GameObject(name, position).AddComponent<MeshRenderer>();
            r.Mesh = prismMesh;
            r.SharedMaterial = new Material(name, color);
        }

        var figure = new GameObject(FigureName, new Vector3(0f, PrismHeight / 2f, 1.4f));
        var body = figure.AddComponent<MeshRenderer>();
        body.Mesh = MeshBuilder.Combine("Figure",
            new MeshPart(MeshBuilder.Capsule(0.32f, 0.95f), MeshBuilder.Place(new Vector3(0f, 0.48f, 0f)), Color.White),
            new MeshPart(MeshBuilder.Sphere(0.36f), MeshBuilder.Place(new Vector3(0f, 1.05f, 0f)), Color.White));
        body.SharedMaterial = new Material("Figure", FigureColor);
        var outline = figure.AddComponent<Outline>();
        outline.Color = OutlineColor;
        outline.Width = OutlineWidth;

        var sparks = new GameObject("Sparks", Prisms[2].Position + new Vector3(0f, PrismHeight / 2f, 0f)).AddComponent<ParticleBurst>();
        sparks.Count = 28;
        sparks.Looping = true;
        // Each burst lives longer than the pause between bursts, so some sparks are always in the air.
        sparks.Interval = 0.5f;
        sparks.MinLifetime = 0.7f;
        sparks.MaxLifetime = 1.1f;
        sparks.MinSpeed = 2.8f;
        sparks.MaxSpeed = 4.2f;
        sparks.SpreadAngle = 35f;
        sparks.StartSize = 0.15f;
        sparks.EndSize = 0.05f;
        sparks.Gravity = 0.55f;
        sparks.StartColor = new Color(1f, 0.86f, 0.35f);
        sparks.EndColor = new Color(1f, 0.45f, 0.1f, 0f);
        sparks.PlayOnEnable = true;

        var label = new GameObject("Title", Prisms[0].Position + new Vector3(0f, 1.3f, 0f)).AddComponent<WorldLabel>();
        label.Text = "Hexfield";
        label.Size = 0.55f;
        label.Color = new Color(0.18f, 0.20f, 0.30f);
    }
}
