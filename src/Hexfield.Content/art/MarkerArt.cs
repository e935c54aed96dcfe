using System.Numerics;
using Hexfield.Engine;
using Hexfield.Game;

namespace Hexfield.Content;

/// <summary>
/// The move markers, in the colours the how-to-play pages name: a green plate on the cells a piece can clone
/// to, an orange plate with a darker bull's-eye on the cells it can jump to. Each has a darker rim so it stands
/// out on the pale cell face. They lie just above the face and are unlit, so they stay bright whatever the light.
/// The colour-blind palette swaps both colours for its own pair (see AidsContent).
/// </summary>
public static class MarkerArt
{
    public const string CLONE_TEMPLATE = "Board/CloneMarker";
    public const string JUMP_TEMPLATE = "Board/JumpMarker";
    public const float LIFT = 0.02f;
    public const float CLONE_DELAY = 0f;
    public const float JUMP_DELAY = 0.08f;
    public const float PLATE_WIDTH = 0.74f;
    public const float RIM_WIDTH = 0.84f;

    private const float Thickness = 0.03f;
    private static readonly Color Rim = new(0.72f, 0.72f, 0.72f);

    private static Material? _clone, _jump;
    public static Material CloneMaterial => _clone ??= new Material("CloneMarker", Palette.CloneMarker, Shading.Unlit);
    public static Material JumpMaterial => _jump ??= new Material("JumpMarker", Palette.JumpMarker, Shading.Unlit);

    /// <summary>A plate with a darker rim; the vertex tints darken the material's own colour.</summary>
    private static MeshBuilder Plate() => new MeshBuilder()
        .At(MeshBuilder.Place(Vector3.Zero), Rim).AddHexPrism(RIM_WIDTH, RIM_WIDTH, Thickness, 0.01f)
        .At(MeshBuilder.Place(new Vector3(0f, 0.006f, 0f)), Color.White).AddHexPrism(PLATE_WIDTH, PLATE_WIDTH, Thickness, 0.01f);

    public static Mesh ClonePlate() => Plate().Build("CloneMarker");

    public static Mesh JumpPlate() => Plate()
        .At(MeshBuilder.Place(new Vector3(0f, 0.012f, 0f)), Rim).AddHexPrism(0.34f, 0.34f, Thickness, 0.01f)
        .Build("JumpMarker");

    // Made once: every match scene asks for them, and a new template each time would be a new pool bin and new meshes.
    private static Template? _cloneTemplate, _jumpTemplate;

    public static Template Clone() => _cloneTemplate ??= Marker(CLONE_TEMPLATE, ClonePlate(), CloneMaterial, CLONE_DELAY, Ease.OutQuad);

    public static Template Jump() => _jumpTemplate ??= Marker(JUMP_TEMPLATE, JumpPlate(), JumpMaterial, JUMP_DELAY, Ease.OutCirc);

    private static Template Marker(string name, Mesh mesh, Material material, float delay, Ease ease) => new(name, parent =>
    {
        var go = new GameObject(name, parent);
        var marker = go.AddComponent<TileMarker>();
        marker.delay = delay;
        marker.ease = ease;
        var visual = new GameObject("Visual", new Vector3(0f, LIFT, 0f), go.Transform).AddComponent<MeshRenderer>();
        visual.Mesh = mesh;
        visual.SharedMaterial = material;
        visual.CastShadows = false;
        return go;
    });
}
