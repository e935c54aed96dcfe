/*
 * Generates the geometry of the primitive shapes, either as a finished mesh or as pieces added to
 * a larger one. Each static factory runs the matching Add method on a fresh builder and calls
 * Build, while the Add methods append to the current builder and return it for chaining. Vertices
 * pass through AddVertex, so Placement and Tint must be set before a piece is added. Winding is
 * settled by AddFlatFace and AddTriangleOriented from the normals, which means a wrong normal here
 * also turns the face round.
 */
using System.Numerics;

namespace Hexfield.Engine;

public sealed partial class MeshBuilder
{
    // ---- one-shot primitives ----

    public static Mesh HexPrism(float width = HexShape.BoardWidth, float depth = HexShape.BoardDepth, float height = 0.2f,
        float bevel = 0.03f, bool pointyTop = true) =>
        new MeshBuilder().AddHexPrism(width, depth, height, bevel, pointyTop).Build("HexPrism");

    public static Mesh Box(Vector3 size) => new MeshBuilder().AddBox(size).Build("Box");
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 16, bool smooth = true) =>
        new MeshBuilder().AddCylinder(radius, height, segments, smooth).Build("Cylinder");
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 16) =>
        new MeshBuilder().AddCone(radius, height, segments).Build("Cone");
    /// <summary>
    /// A total height of twice the radius leaves no straight middle, so AddCapsule produces a plain
    /// sphere.
    /// </summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 16, int rings = 10) =>
        new MeshBuilder().AddCapsule(radius, 2f * radius, segments, rings).Build("Sphere");
    public static Mesh Capsule(float radius = 0.25f, float height = 1f, int segments = 16, int rings = 10) =>
        new MeshBuilder().AddCapsule(radius, height, segments, rings).Build("Capsule");
    public static Mesh Quad(float width = 1f, float depth = 1f) => new MeshBuilder().AddQuad(width, depth).Build("Quad");
    public static Mesh Disc(float radius = 0.5f, int segments = 24) => new MeshBuilder().AddDisc(radius, segments).Build("Disc");

    // ---- pieces ----

    /// <summary>
    /// A hexagonal prism (see <see cref="HexShape"/> for width and depth) from −height/2 to +height/2 with
    /// its top and bottom edges chamfered by <paramref name="bevel"/>; flat-shaded.
    /// </summary>
    public MeshBuilder AddHexPrism(float width = HexShape.BoardWidth, float depth = HexShape.BoardDepth, float height = 0.2f,
        float bevel = 0.03f, bool pointyTop = true)
    {
        Span<Vector2> outer = stackalloc Vector2[6];
        HexShape.Corners(width, depth, pointyTop, outer);
        float h = height * 0.5f;
        // Capped at 90% of the half-height so some wall remains, and at 30% of the narrower side
        // so the caps keep at least 0.4 of their size. Height 0.2 gives h = 0.1 and so a limit of
        // 0.09 from the height. A negative dimension makes the upper limit negative, and
        // Math.Clamp throws.
        float b = Math.Clamp(bevel, 0f, MathF.Min(h * 0.9f, MathF.Min(width, depth) * 0.3f));
        // Scale that moves a point at half the narrower side inwards by b: with a narrower side of
        // 1 and b = 0.03 it is 0.94, taking 0.5 to 0.47. Testing b first avoids 0/0 when a side is
        // zero.
        float inset = b > 0f ? 1f - 2f * b / MathF.Min(width, depth) : 1f;
        Span<Vector3> pts = stackalloc Vector3[6];
        Span<Vector2> uvs = stackalloc Vector2[6];
        var inside = Vector3.Zero;

        // Top and bottom caps.
        for (int sign = 1; sign >= -1; sign -= 2)
        {
            for (int i = 0; i < 6; i++)
            {
                var c = outer[i] * inset;
                pts[i] = new Vector3(c.X, sign * h, c.Y);
                uvs[i] = new Vector2(c.X / width + 0.5f, c.Y / depth + 0.5f);
            }
            // The corners run the same way round for both caps; AddFlatFace turns each one away
            // from the origin. It copies the points into the builder, so the buffers can be
            // refilled.
            AddFlatFace(pts, uvs, inside);
        }

        Span<Vector3> quad = stackalloc Vector3[4];
        Span<Vector2> quv = stackalloc Vector2[4];
        float edgeTop = h - b, edgeBottom = -h + b;
        for (int i = 0; i < 6; i++)
        {
            var a = outer[i];
            // The modulo joins the sixth corner back to the first.
            var c = outer[(i + 1) % 6];
            float u0 = i / 6f, u1 = (i + 1) / 6f;
            // Walls.
            quad[0] = new Vector3(a.X, edgeTop, a.Y);
            quad[1] = new Vector3(c.X, edgeTop, c.Y);
            quad[2] = new Vector3(c.X, edgeBottom, c.Y);
            quad[3] = new Vector3(a.X, edgeBottom, a.Y);
            quv[0] = new Vector2(u0, 1f); quv[1] = new Vector2(u1, 1f); quv[2] = new Vector2(u1, 0f); quv[3] = new Vector2(u0, 0f);
            AddFlatFace(quad, quv, inside);
            // Without a bevel the walls already reach the caps, and the chamfers would have no
            // area.
            if (b <= 0f) continue;
            // Chamfers above and below the wall.
            for (int sign = 1; sign >= -1; sign -= 2)
            {
                var ai = a * inset;
                var ci = c * inset;
                // The edge at the cap uses the same inset corners as the cap itself, and the other
                // edge meets the wall at ±(h − b), so no gap opens. The wall's uvs are reused.
                quad[0] = new Vector3(ai.X, sign * h, ai.Y);
                quad[1] = new Vector3(ci.X, sign * h, ci.Y);
                quad[2] = new Vector3(c.X, sign * (h - b), c.Y);
                quad[3] = new Vector3(a.X, sign * (h - b), a.Y);
                AddFlatFace(quad, quv, inside);
            }
        }
        return this;
    }

    /// <summary>
    /// Builds six separate faces centred on the origin. Corners are not shared, because each face
    /// needs its own normal for hard edges.
    /// </summary>
    public MeshBuilder AddBox(Vector3 size)
    {
        var e = size * 0.5f;
        Span<Vector3> q = stackalloc Vector3[4];
        Span<Vector2> uv = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        for (int axis = 0; axis < 3; axis++)
        {
            for (int sign = -1; sign <= 1; sign += 2)
            {
                for (int k = 0; k < 4; k++)
                {
                    // Walks the face's corners in ring order, (−,−), (+,−), (+,+), (−,+), as
                    // AddFlatFace needs a polygon outline. For axis 0, sign 1 and k = 2 the corner
                    // is (+e.X, +e.Y, +e.Z).
                    float s = k is 1 or 2 ? 1f : -1f, t = k >= 2 ? 1f : -1f;
                    q[k] = axis switch
                    {
                        0 => new Vector3(sign * e.X, t * e.Y, s * e.Z),
                        1 => new Vector3(s * e.X, sign * e.Y, t * e.Z),
                        _ => new Vector3(s * e.X, t * e.Y, sign * e.Z),
                    };
                }
                AddFlatFace(q, uv, Vector3.Zero);
            }
        }
        return this;
    }

    public MeshBuilder AddQuad(float width = 1f, float depth = 1f)
    {
        float w = width * 0.5f, d = depth * 0.5f;
        Span<Vector3> q = [new(-w, 0, -d), new(w, 0, -d), new(w, 0, d), new(-w, 0, d)];
        Span<Vector2> uv = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        // The corners as listed give a normal of −y; an inside point below the quad flips it to
        // +y. The origin would not do, since it is the centroid and the facing test would come out
        // as zero.
        AddFlatFace(q, uv, new Vector3(0, -1, 0));
        return this;
    }

    /// <summary>A flat round disc in the xz plane facing +y.</summary>
    public MeshBuilder AddDisc(float radius = 0.5f, int segments = 24)
    {
        segments = Math.Max(3, segments);
        int centre = AddVertex(Vector3.Zero, Vector3.UnitY, new Vector2(0.5f, 0.5f));
        // The builder may already hold other pieces, so rim indices count from here rather than
        // from zero.
        int first = VertexCount;
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var p = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            AddVertex(p * radius, Vector3.UnitY, new Vector2(p.X * 0.5f + 0.5f, p.Z * 0.5f + 0.5f));
        }
        // The last triangle wraps to the first rim vertex. No duplicate seam vertex is needed
        // because the uvs come from position, not from angle.
        for (int i = 0; i < segments; i++) AddTriangleOriented(centre, first + i, first + (i + 1) % segments);
        return this;
    }

    /// <summary>An upright cylinder from −height/2 to +height/2 with flat caps.</summary>
    public MeshBuilder AddCylinder(float radius = 0.5f, float height = 1f, int segments = 16, bool smooth = true)
    {
        segments = Math.Max(3, segments);
        float h = height * 0.5f;
        // The caps have their own vertices, separate from the side's, so the rim stays a hard
        // edge.
        for (int sign = -1; sign <= 1; sign += 2)
        {
            var up = new Vector3(0, sign, 0);
            int centre = AddVertex(up * h, up, new Vector2(0.5f, 0.5f));
            int first = VertexCount;
            for (int i = 0; i < segments; i++)
            {
                float a = i * MathF.Tau / segments;
                var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                AddVertex(dir * radius + up * h, up, new Vector2(dir.X * 0.5f + 0.5f, dir.Z * 0.5f + 0.5f));
            }
            for (int i = 0; i < segments; i++) AddTriangleOriented(centre, first + i, first + (i + 1) % segments);
        }
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var d0 = new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1));
            // Flat shading gives both edges the direction halfway between them. With at least
            // three segments they are at most 120° apart, so the sum is never close to zero.
            var n0 = smooth ? d0 : Vector3.Normalize(d0 + d1);
            var n1 = smooth ? d1 : n0;
            // The last segment ends at u = 1 instead of wrapping to 0, which would squeeze the
            // whole texture backwards into it.
            float u0 = (float)i / segments, u1 = (float)(i + 1) / segments;
            int v0 = AddVertex(d0 * radius + new Vector3(0, -h, 0), n0, new Vector2(u0, 0));
            int v1 = AddVertex(d1 * radius + new Vector3(0, -h, 0), n1, new Vector2(u1, 0));
            int v2 = AddVertex(d1 * radius + new Vector3(0, h, 0), n1, new Vector2(u1, 1));
            int v3 = AddVertex(d0 * radius + new Vector3(0, h, 0), n0, new Vector2(u0, 1));
            AddTriangleOriented(v0, v1, v2);
            AddTriangleOriented(v0, v2, v3);
        }
        return this;
    }

    /// <summary>A cone standing on its base at y = 0 with its tip at y = height.</summary>
    public MeshBuilder AddCone(float radius = 0.5f, float height = 1f, int segments = 16)
    {
        segments = Math.Max(3, segments);
        var down = -Vector3.UnitY;
        int centre = AddVertex(Vector3.Zero, down, new Vector2(0.5f, 0.5f));
        int first = VertexCount;
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            AddVertex(dir * radius, down, new Vector2(dir.X * 0.5f + 0.5f, dir.Z * 0.5f + 0.5f));
        }
        for (int i = 0; i < segments; i++) AddTriangleOriented(centre, first + i, first + (i + 1) % segments);
        var tip = new Vector3(0, height, 0);
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments, am = (a0 + a1) * 0.5f;
            int v0 = AddVertex(new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0)) * radius, ConeNormal(a0, radius, height), new Vector2((float)i / segments, 0));
            int v1 = AddVertex(new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1)) * radius, ConeNormal(a1, radius, height), new Vector2((float)(i + 1) / segments, 0));
            // The tip is repeated for each segment with the normal of that segment's middle angle,
            // since one shared tip could hold only one normal.
            int v2 = AddVertex(tip, ConeNormal(am, radius, height), new Vector2((i + 0.5f) / segments, 1));
            AddTriangleOriented(v0, v1, v2);
        }
        return this;
    }

    /// <summary>
    /// Perpendicular to the slope: going from rim to tip moves (−r, h) in radial and vertical
    /// terms, and (h, r) has a zero dot product with that. For r = 0.5 and h = 1 the normal is
    /// about 0.894 outwards and 0.447 up.
    /// </summary>
    private static Vector3 ConeNormal(float angle, float r, float h) =>
        Vector3.Normalize(new Vector3(MathF.Cos(angle) * h, r, MathF.Sin(angle) * h));

    /// <summary>
    /// A capsule of total <paramref name="height"/> (a sphere when height is twice the radius), centred,
    /// with smooth normals: a sphere split at its equator and pulled apart.
    /// </summary>
    public MeshBuilder AddCapsule(float radius = 0.25f, float height = 1f, int segments = 16, int rings = 10)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings + (rings & 1)); // even, so the equator is a ring
        // Half the length of the straight middle: 0.25 for height 1 and radius 0.25. A height
        // below twice the radius gives 0, so the result is a full sphere, taller than asked for.
        float half = MathF.Max(0f, height * 0.5f - radius);
        int half_ = rings / 2;
        // Ten rings need 11 rows for a sphere and 12 for a capsule, whose rows 5 and 6 are both
        // the equator, moved up and down by half. The band between them is the straight wall.
        int rows = half > 0f ? rings + 2 : rings + 1;
        int first = VertexCount;
        for (int row = 0; row < rows; row++)
        {
            // With a straight middle the equator ring appears twice, once per half.
            int ring = half > 0f && row > half_ ? row - 1 : row;
            // Runs from +90° at the top pole through 0 at the equator to −90° at the bottom pole.
            float lat = MathF.PI * 0.5f - ring * MathF.PI / rings;
            float shift = half > 0f ? (row <= half_ ? half : -half) : 0f;
            float y = MathF.Sin(lat), rr = MathF.Cos(lat);
            // One vertex more than there are segments: the last lies on the first but carries u =
            // 1, so the texture closes at the seam.
            for (int s = 0; s <= segments; s++)
            {
                float a = s * MathF.Tau / segments;
                var n = new Vector3(rr * MathF.Cos(a), y, rr * MathF.Sin(a));
                // On a unit sphere the direction is both position and normal, and the shift leaves
                // the normal unchanged. The v coordinate follows the row number, not the height.
                AddVertex(n * radius + new Vector3(0, shift, 0), n, new Vector2((float)s / segments, 1f - (float)row / (rows - 1)));
            }
        }
        int stride = segments + 1;
        for (int row = 0; row + 1 < rows; row++)
        {
            for (int s = 0; s < segments; s++)
            {
                // a and b are neighbours on this row, c and d lie below them on the next. With 16
                // segments the stride is 17, so row 1 and s = 2 give offsets 19, 20, 36 and 37
                // from first.
                int a = first + row * stride + s, b = a + 1, c = a + stride, d = c + 1;
                // In a band touching a pole, two of the four corners practically coincide, so one
                // of the two triangles has next to no area; AddTriangleOriented skips those under
                // its threshold.
                AddTriangleOriented(a, b, d);
                AddTriangleOriented(a, d, c);
            }
        }
        return this;
    }
}
