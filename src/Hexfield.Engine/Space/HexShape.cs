using System.Numerics;

namespace Hexfield.Engine;

/// <summary>
/// The outline of a board cell in the xz plane. Pointy-topped (corners along ±z): <c>width</c> is measured
/// across the flat sides along x, <c>depth</c> from corner to corner along z. The board's cells are 1 × 1,
/// which tiles with a column step of 1 and a row step of 0.75; a regular hexagon of width 1 has depth 2/√3.
/// Flat-topped swaps the roles: corners along ±x, flats facing ±z.
/// </summary>
public static class HexShape
{
    public const float BoardWidth = 1f;
    public const float BoardDepth = 1f;
    public static readonly float RegularDepthPerWidth = 2f / MathF.Sqrt(3f);

    /// <summary>The six corners, clockwise seen from above (+y), starting at +z (pointy) or +x (flat).</summary>
    public static void Corners(float width, float depth, bool pointyTop, Span<Vector2> into)
    {
        float w = width * 0.5f, d = depth * 0.5f;
        if (pointyTop)
        {
            into[0] = new Vector2(0, d);
            into[1] = new Vector2(w, d * 0.5f);
            into[2] = new Vector2(w, -d * 0.5f);
            into[3] = new Vector2(0, -d);
            into[4] = new Vector2(-w, -d * 0.5f);
            into[5] = new Vector2(-w, d * 0.5f);
        }
        else
        {
            into[0] = new Vector2(w, 0);
            into[1] = new Vector2(w * 0.5f, -d);
            into[2] = new Vector2(-w * 0.5f, -d);
            into[3] = new Vector2(-w, 0);
            into[4] = new Vector2(-w * 0.5f, d);
            into[5] = new Vector2(w * 0.5f, d);
        }
    }

    /// <summary>True when (x, z) lies inside or on the convex polygon of the corners (clockwise from above).</summary>
    public static bool Contains(ReadOnlySpan<Vector2> corners, Vector2 p)
    {
        for (int i = 0; i < corners.Length; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % corners.Length];
            // Clockwise seen from above with x right and z up: inside is to the right of each edge.
            float cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            if (cross > 1e-6f) return false;
        }
        return true;
    }

    /// <summary>The point of the filled polygon nearest to p.</summary>
    public static Vector2 ClosestPoint(ReadOnlySpan<Vector2> corners, Vector2 p)
    {
        if (Contains(corners, p)) return p;
        Vector2 best = corners[0];
        float bestD = float.MaxValue;
        for (int i = 0; i < corners.Length; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % corners.Length];
            var ab = b - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-12f), 0f, 1f);
            var q = a + ab * t;
            float d = Vector2.DistanceSquared(p, q);
            if (d < bestD) { bestD = d; best = q; }
        }
        return best;
    }
}
