using System.Numerics;
using Hexfield.Engine;

namespace Hexfield.Content;

/// <summary>Shorthands for building models out of primitives: every piece is placed, sized and tinted in one call.</summary>
internal static class ArtKit
{
    public static Matrix4x4 Place(Vector3 at, Vector3 euler = default, Vector3? scale = null) => MeshBuilder.Place(at, euler, scale);

    /// <summary>An ellipsoid with the given radii.</summary>
    public static MeshBuilder Ball(this MeshBuilder b, Vector3 centre, Vector3 radii, Color c, Vector3 euler = default, int segments = 14, int rings = 8) =>
        b.At(Place(centre, euler, radii * 2f), c).AddCapsule(0.5f, 1f, segments, rings);

    public static MeshBuilder Ball(this MeshBuilder b, Vector3 centre, float radius, Color c, int segments = 14, int rings = 8) =>
        b.Ball(centre, new Vector3(radius), c, default, segments, rings);

    /// <summary>A cone whose base centre is at <paramref name="at"/>, pointing along its local +y after the turn.</summary>
    public static MeshBuilder Cone(this MeshBuilder b, Vector3 at, float radius, float height, Color c, Vector3 euler = default, int segments = 10, Vector3? squash = null)
    {
        var s = squash ?? Vector3.One;
        return b.At(Place(at, euler, new Vector3(radius * 2f * s.X, height * s.Y, radius * 2f * s.Z)), c).AddCone(0.5f, 1f, segments);
    }

    public static MeshBuilder Cylinder(this MeshBuilder b, Vector3 centre, float radius, float height, Color c, Vector3 euler = default, int segments = 14, Vector3? squash = null)
    {
        var s = squash ?? Vector3.One;
        return b.At(Place(centre, euler, new Vector3(radius * 2f * s.X, height * s.Y, radius * 2f * s.Z)), c).AddCylinder(0.5f, 1f, segments);
    }

    public static MeshBuilder Block(this MeshBuilder b, Vector3 centre, Vector3 size, Color c, Vector3 euler = default) =>
        b.At(Place(centre, euler), c).AddBox(size);

    /// <summary>A pair of pieces mirrored across x = 0 (x given for the right one).</summary>
    public static MeshBuilder Pair(this MeshBuilder b, Func<MeshBuilder, float, MeshBuilder> piece) => piece(piece(b, 1f), -1f);
}
