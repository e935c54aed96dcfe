using System.Numerics;
using Hexfield.Engine;

namespace Hexfield.Content;

/// <summary>Shorthands for building models out of primitives: every piece is placed, sized and tinted in one call.</summary>
internal static class ArtKit
{
    // While a model's coarse stand-in is built: its pixels per unit at the size it first draws (zero otherwise),
    // and how far in pixels a round piece's polygon may stray from its circle there.
    [ThreadStatic] private static float _coarsePixelsPerUnit;
    [ThreadStatic] private static float _stray;

    /// <summary>Where a model's second stand-in takes over, as a part of the size its first one does.</summary>
    public const float TINY_AT = 0.55f;

    /// <summary>
    /// Pixels the second stand-in's round pieces may stray from their circles where it takes over: tighter than
    /// the first's half pixel, since a figure that small is mostly edge and outline, and a looser polygon shows
    /// as a thinner rim all round.
    /// </summary>
    public const float TINY_STRAY = 0.35f;

    /// <summary>
    /// Gives <paramref name="full"/> a coarse stand-in drawn below <paramref name="below"/> pixels across its
    /// bounds: the same model built again by <paramref name="build"/>, each round piece with only the sides
    /// that keep its outline within half a pixel at that size, and the pieces under a pixel left out. The
    /// stand-in has one of its own, built the same way, below <see cref="TINY_AT"/> of that size: a big
    /// board's far figures are a few pixels across, where even the first has more sides than pixels.
    /// </summary>
    public static Mesh WithCoarse(Mesh full, Func<Mesh> build, float below)
    {
        var coarse = Stand(full, build, below, "Coarse");
        var tiny = Stand(full, build, below * TINY_AT, "Tiny", TINY_STRAY);
        full.Coarse = coarse;
        full.CoarseBelow = below;
        coarse.Coarse = tiny;
        coarse.CoarseBelow = below * TINY_AT;
        return full;
    }

    private static Mesh Stand(Mesh full, Func<Mesh> build, float pixels, string suffix, float stray = 0.5f)
    {
        _coarsePixelsPerUnit = pixels / MathF.Max(1e-4f, 2f * full.Bounds.Extents.Length());
        _stray = stray;
        Mesh m;
        try { m = MeshBuilder.Weld(build()); }
        finally { _coarsePixelsPerUnit = 0f; }
        m.Name = full.Name + suffix;
        return m;
    }

    // Sides of a round piece: a polygon of n sides strays r(1 − cos(π/n)) from its circle.
    private static int Sides(int full, float radius, int least)
    {
        if (_coarsePixelsPerUnit <= 0f) return full;
        float px = radius * _coarsePixelsPerUnit;
        int n = px <= _stray ? least : (int)MathF.Ceiling(MathF.PI / MathF.Acos(1f - _stray / px));
        return Math.Clamp(n, least, Math.Max(least, full));
    }

    private static bool TooSmall(float size) => _coarsePixelsPerUnit > 0f && size * _coarsePixelsPerUnit < 1f;

    public static Matrix4x4 Place(Vector3 at, Vector3 euler = default, Vector3? scale = null) => MeshBuilder.Place(at, euler, scale);

    /// <summary>An ellipsoid with the given radii.</summary>
    public static MeshBuilder Ball(this MeshBuilder b, Vector3 centre, Vector3 radii, Color c, Vector3 euler = default, int segments = 14, int rings = 8) =>
        Ball(b, centre, radii, c, euler, segments, rings, MathF.Max(radii.X, MathF.Max(radii.Y, radii.Z)));

    private static MeshBuilder Ball(MeshBuilder b, Vector3 centre, Vector3 radii, Color c, Vector3 euler, int segments, int rings, float largest)
    {
        if (TooSmall(2f * largest)) return b;
        if (_coarsePixelsPerUnit <= 0f) return b.At(Place(centre, euler, radii * 2f), c).AddCapsule(0.5f, 1f, segments, rings);
        // A piece under a pixel and a half is a dot: three sides draw it as well as four.
        int sides = Sides(segments, largest, 2f * largest * _coarsePixelsPerUnit < 1.5f ? 3 : 4);
        return b.At(Place(centre, euler, radii * 2f), c).AddCapsule(0.5f, 1f, sides, Math.Min(rings, Math.Max(2, sides / 2)));
    }

    public static MeshBuilder Ball(this MeshBuilder b, Vector3 centre, float radius, Color c, int segments = 14, int rings = 8) =>
        b.Ball(centre, new Vector3(radius), c, default, segments, rings);

    /// <summary>A cone whose base centre is at <paramref name="at"/>, pointing along its local +y after the turn.</summary>
    public static MeshBuilder Cone(this MeshBuilder b, Vector3 at, float radius, float height, Color c, Vector3 euler = default, int segments = 10, Vector3? squash = null)
    {
        if (TooSmall(MathF.Max(2f * radius, height))) return b;
        var s = squash ?? Vector3.One;
        return b.At(Place(at, euler, new Vector3(radius * 2f * s.X, height * s.Y, radius * 2f * s.Z)), c).AddCone(0.5f, 1f, Sides(segments, radius, 4));
    }

    public static MeshBuilder Cylinder(this MeshBuilder b, Vector3 centre, float radius, float height, Color c, Vector3 euler = default, int segments = 14, Vector3? squash = null)
    {
        if (TooSmall(MathF.Max(2f * radius, height))) return b;
        var s = squash ?? Vector3.One;
        return b.At(Place(centre, euler, new Vector3(radius * 2f * s.X, height * s.Y, radius * 2f * s.Z)), c).AddCylinder(0.5f, 1f, Sides(segments, radius, 4));
    }

    public static MeshBuilder Block(this MeshBuilder b, Vector3 centre, Vector3 size, Color c, Vector3 euler = default) =>
        TooSmall(MathF.Min(size.X, MathF.Min(size.Y, size.Z))) ? b : b.At(Place(centre, euler), c).AddBox(size);

    /// <summary>A pair of pieces mirrored across x = 0 (x given for the right one).</summary>
    public static MeshBuilder Pair(this MeshBuilder b, Func<MeshBuilder, float, MeshBuilder> piece) => piece(piece(b, 1f), -1f);
}
