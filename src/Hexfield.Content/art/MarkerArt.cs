using System.Numerics;
using Hexfield.Engine;
using Hexfield.Game;

namespace Hexfield.Content;

/// <summary>
/// The move markers: a solid white plate on the cells a piece can clone to, and a hollow ring on the cells it
/// can jump to. Both lie just above the cell's face and are unlit, so they stay bright whatever the light.
/// </summary>
public static class MarkerArt
{
    public const string CLONE_TEMPLATE = "Board/CloneMarker";
    public const string JUMP_TEMPLATE = "Board/JumpMarker";
    public const float LIFT = 0.02f;
    public const float CLONE_DELAY = 0f;
    public const float JUMP_DELAY = 0.08f;

    private static Material? _clone, _jump;
    public static Material CloneMaterial => _clone ??= new Material("CloneMarker", Palette.Marker, Shading.Unlit);
    public static Material JumpMaterial => _jump ??= new Material("JumpMarker", Palette.JumpMarker, Shading.Unlit);

    public static Mesh ClonePlate() => MeshBuilder.HexPrism(0.5f, 0.5f, 0.03f, 0.01f);

    /// <summary>Six bars round a hexagon, corners along ±z like the cells.</summary>
    public static Mesh JumpRing()
    {
        var b = new MeshBuilder();
        Span<Vector2> corners = stackalloc Vector2[6];
        HexShape.Corners(0.66f, 0.66f * HexShape.RegularDepthPerWidth, true, corners);
        for (int i = 0; i < 6; i++)
        {
            var a = corners[i];
            var c = corners[(i + 1) % 6];
            var mid = (a + c) * 0.5f;
            var d = c - a;
            float yaw = MathF.Atan2(d.X, d.Y) * MathX.Rad2Deg;
            b.At(MeshBuilder.Place(new Vector3(mid.X, 0f, mid.Y), new Vector3(0f, yaw, 0f)))
                .AddBox(new Vector3(0.075f, 0.03f, d.Length() + 0.06f));
        }
        return b.Build("JumpRing");
    }

    public static Template Clone() => Marker(CLONE_TEMPLATE, ClonePlate(), CloneMaterial, CLONE_DELAY, Ease.OutQuad);

    public static Template Jump() => Marker(JUMP_TEMPLATE, JumpRing(), JumpMaterial, JUMP_DELAY, Ease.OutCirc);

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
