using System.Numerics;

namespace Hexfield.Engine.Raylib;

/// <summary>The six planes of a camera's view volume, for leaving out what lies wholly outside it.</summary>
internal struct Frustum
{
    private Vector4 _l, _r, _b, _t, _n, _f;

    /// <summary>From a world-to-clip matrix in row-vector order (world × view × projection).</summary>
    public static Frustum From(in Matrix4x4 m)
    {
        var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum { _l = c3 + c0, _r = c3 - c0, _b = c3 + c1, _t = c3 - c1, _n = c3 + c2, _f = c3 - c2 };
    }

    public readonly bool Touches(in Bounds box)
    {
        var c = box.Center;
        var e = box.Extents;
        return Inside(_l, c, e) && Inside(_r, c, e) && Inside(_b, c, e) && Inside(_t, c, e) && Inside(_n, c, e) && Inside(_f, c, e);
    }

    // The box's corner furthest along the plane's normal must lie on its inner side.
    private static bool Inside(Vector4 p, Vector3 c, Vector3 e) =>
        p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W + MathF.Abs(p.X) * e.X + MathF.Abs(p.Y) * e.Y + MathF.Abs(p.Z) * e.Z >= 0f;
}
