/*
 * Turns mesh parts into a finished texture in one call, keeping no state between calls. A first
 * pass moves each vertex into view space, drops triangles that face away and gathers the bounds,
 * which must be complete before the scale can be chosen. The kept triangles are then rasterised
 * against a depth buffer at the supersampled size. Blocks of samples are averaged into pixels, and
 * last an outline grown from the finished alpha is laid under the model.
 */
using System.Numerics;

namespace Hexfield.Engine;

/// <summary>How <see cref="MeshPortrait"/> looks at its meshes and lights them.</summary>
public sealed record PortraitStyle
{
    /// <summary>Turn of the view about the vertical axis, degrees; 0 looks along +z (at a model's −z face).</summary>
    public float Yaw { get; init; }
    /// <summary>Degrees the view looks down.</summary>
    public float Pitch { get; init; } = 10f;
    /// <summary>The way the light travels, in world space.</summary>
    public Vector3 LightDirection { get; init; } = new(-0.45f, -0.75f, 0.5f);
    /// <summary>
    /// Light on a surface turned away from the lamp; Diffuse adds to it by the cosine of the angle.
    /// The defaults run from 0.58 to 1.13, and SetPixel clamps what ends above 1.
    /// </summary>
    public float Ambient { get; init; } = 0.58f;
    public float Diffuse { get; init; } = 0.55f;
    /// <summary>Share of each side of the picture kept clear around the model.</summary>
    public float Padding { get; init; } = 0.08f;
    /// <summary>Samples per pixel along each axis.</summary>
    public int Supersample { get; init; } = 3;
    /// <summary>Width of the edge drawn around the model, in pixels of the picture; 0 draws none.</summary>
    public float OutlineWidth { get; init; } = 2f;
    public Color OutlineColor { get; init; } = new(0.15f, 0.16f, 0.22f, 0.85f);
}

/// <summary>
/// Draws meshes into a texture on the processor: an orthographic, lit, anti-aliased view fitted to the
/// models, transparent around them. For pictures made once, such as list icons of 3D models; it needs no
/// window, so the same pictures exist headless.
/// </summary>
public static class MeshPortrait
{
    public static Texture Render(IReadOnlyList<MeshPart> parts, int width, int height, PortraitStyle? style = null, string name = "Portrait")
    {
        style ??= new PortraitStyle();
        int ss = Math.Max(1, style.Supersample);
        // Rasterising happens at this larger size: a 64 × 64 picture with 3 samples per axis uses
        // 192 × 192 buffers, so cost grows with the square of Supersample.
        int w = width * ss, h = height * ss;
        var rot = MathX.FromEuler(style.Pitch, style.Yaw, 0f);
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        var toLight = -Vector3.Normalize(style.LightDirection);

        // Every vertex in view space: x right, y up, z depth (smaller is nearer).
        var tris = new List<(Vector3 p, Vector3 n, Color c)[]>();
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var part in parts)
        {
            var mesh = part.Mesh;
            // The inverse transpose keeps normals perpendicular under uneven scale: stretching x
            // by 2 turns (1, 1, 0) into (0.5, 1, 0) before normalising. A placement with no
            // inverse leaves normals unturned.
            var normalMatrix = Matrix4x4.Invert(part.Placement, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
            int vc = mesh.VertexCount;
            var vp = new Vector3[vc];
            var vn = new Vector3[vc];
            var vcol = new Color[vc];
            for (int i = 0; i < vc; i++)
            {
                var world = Vector3.Transform(mesh.Vertices[i], part.Placement);
                vp[i] = new Vector3(Vector3.Dot(world, right), Vector3.Dot(world, up), Vector3.Dot(world, forward));
                var n = i < mesh.Normals.Length ? Vector3.TransformNormal(mesh.Normals[i], normalMatrix) : Vector3.UnitY;
                vn[i] = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
                var vertexColour = mesh.Colors is { } cs && i < cs.Length ? cs[i] : Color.White;
                // Alpha of the vertex and part colours is dropped; the model is drawn opaque, and
                // transparency comes from coverage alone.
                vcol[i] = new Color(vertexColour.R * part.Color.R, vertexColour.G * part.Color.G, vertexColour.B * part.Color.B, 1f);
                minX = MathF.Min(minX, vp[i].X); maxX = MathF.Max(maxX, vp[i].X);
                minY = MathF.Min(minY, vp[i].Y); maxY = MathF.Max(maxY, vp[i].Y);
            }
            var idx = mesh.Indices;
            for (int t = 0; t + 2 < idx.Length; t += 3)
            {
                int a = idx[t], b = idx[t + 1], c = idx[t + 2];
                // Front faces point at the viewer; the others are hidden behind them.
                var worldA = Vector3.Transform(mesh.Vertices[a], part.Placement);
                var face = Vector3.Cross(Vector3.Transform(mesh.Vertices[b], part.Placement) - worldA, Vector3.Transform(mesh.Vertices[c], part.Placement) - worldA);
                // With no yaw or pitch, forward is (0, 0, 1), so a face pointing along −z gives a
                // negative dot and stays. Zero means edge-on or without area, and is dropped too.
                if (Vector3.Dot(face, forward) >= 0f) continue;
                tris.Add([(vp[a], vn[a], vcol[a]), (vp[b], vn[b], vcol[b]), (vp[c], vn[c], vcol[c])]);
            }
        }

        var texture = new Texture(width, height, name) { Wrap = TextureWrap.Clamp };
        // Must come before the bounds are used: with no vertices they still hold their extreme
        // start values. The untouched pixels are fully transparent.
        if (tris.Count == 0) return texture;

        // The cap of 0.45 leaves at least a tenth of each side for the model. The outline is drawn
        // into this margin, so a wide one needs enough padding.
        float pad = Math.Clamp(style.Padding, 0f, 0.45f);
        float spanX = MathF.Max(maxX - minX, 1e-6f), spanY = MathF.Max(maxY - minY, 1e-6f);
        // The tighter axis decides, which keeps proportions. A model 2 wide and 4 tall in 192 ×
        // 192 samples with 0.08 padding gets min(80.64, 40.32) = 40.32 samples per unit.
        float scale = MathF.Min(w * (1f - 2f * pad) / spanX, h * (1f - 2f * pad) / spanY);
        float cx = (minX + maxX) * 0.5f, cy = (minY + maxY) * 0.5f;

        var depth = new float[w * h];
        // MaxValue also marks a sample that no triangle reached; the averaging below relies on it.
        Array.Fill(depth, float.MaxValue);
        var colour = new Vector3[w * h];
        Span<Vector2> s = stackalloc Vector2[3];
        foreach (var tri in tris)
        {
            for (int k = 0; k < 3; k++)
                s[k] = new Vector2((tri[k].p.X - cx) * scale + w * 0.5f, (tri[k].p.Y - cy) * scale + h * 0.5f);
            float area = Edge(s[0], s[1], s[2]);
            if (MathF.Abs(area) < 1e-9f) continue;
            int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(s[0].X, MathF.Min(s[1].X, s[2].X))));
            int x1 = Math.Min(w - 1, (int)MathF.Ceiling(MathF.Max(s[0].X, MathF.Max(s[1].X, s[2].X))));
            int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(s[0].Y, MathF.Min(s[1].Y, s[2].Y))));
            int y1 = Math.Min(h - 1, (int)MathF.Ceiling(MathF.Max(s[0].Y, MathF.Max(s[1].Y, s[2].Y))));
            for (int y = y0; y <= y1; y++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    var p = new Vector2(x + 0.5f, y + 0.5f);
                    // Barycentric weights, each from the edge opposite its corner. Dividing by the
                    // signed area makes them positive inside for either winding. For corners
                    // (0,0), (4,0), (0,4) and p (1.5, 0.5), they are 8/16, 6/16 and 2/16.
                    float b0 = Edge(s[1], s[2], p) / area, b1 = Edge(s[2], s[0], p) / area, b2 = Edge(s[0], s[1], p) / area;
                    if (b0 < 0f || b1 < 0f || b2 < 0f) continue;
                    float z = b0 * tri[0].p.Z + b1 * tri[1].p.Z + b2 * tri[2].p.Z;
                    int i = y * w + x;
                    // On equal depth the earlier triangle stays, so part order settles ties,
                    // including samples on a shared edge.
                    if (z >= depth[i]) continue;
                    depth[i] = z;
                    // The tiny offset keeps Normalize from dividing by zero when the blended
                    // normals cancel out exactly.
                    var n = Vector3.Normalize(b0 * tri[0].n + b1 * tri[1].n + b2 * tri[2].n + new Vector3(1e-9f));
                    float light = style.Ambient + style.Diffuse * MathF.Max(0f, Vector3.Dot(n, toLight));
                    var albedo = b0 * Rgb(tri[0].c) + b1 * Rgb(tri[1].c) + b2 * Rgb(tri[2].c);
                    colour[i] = albedo * light;
                }
            }
        }

        // Down to the picture: the share of covered samples is the alpha.
        var rgb = new Vector3[width * height];
        var alpha = new float[width * height];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var sum = Vector3.Zero;
                int covered = 0;
                for (int sy = 0; sy < ss; sy++)
                    for (int sx = 0; sx < ss; sx++)
                    {
                        int i = (y * ss + sy) * w + x * ss + sx;
                        if (depth[i] == float.MaxValue) continue;
                        sum += colour[i];
                        covered++;
                    }
                int o = y * width + x;
                alpha[o] = covered / (float)(ss * ss);
                // Dividing by the covered samples, not all of them, keeps the empty background
                // from darkening the rim.
                rgb[o] = covered > 0 ? sum / covered : Vector3.Zero;
            }

        var edge = Outline(alpha, width, height, style.OutlineWidth);
        var oc = style.OutlineColor;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int o = y * width + x;
                // The outline fills only what the model leaves open. With alpha 0.4, full edge and
                // outline alpha 0.85, ea is 0.85 × 0.6 = 0.51 and the pixel ends at 0.91.
                float a = alpha[o], ea = edge[o] * oc.A * (1f - a);
                float outA = a + ea;
                if (outA <= 0f) continue;
                // Dividing by the total alpha gives back a colour not multiplied by alpha; the
                // skip above keeps that divisor above zero.
                var c = (rgb[o] * a + new Vector3(oc.R, oc.G, oc.B) * ea) / outA;
                texture.SetPixel(x, y, new Color(c.X, c.Y, c.Z, outA));
            }
        texture.Apply();
        return texture;
    }

    /// <summary>
    /// Twice the signed area of a, b, p: positive when p lies left of the line from a to b, with y
    /// up.
    /// </summary>
    private static float Edge(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    // The coverage grown by the outline's width, with a soft last pixel.
    private static float[] Outline(float[] alpha, int width, int height, float radius)
    {
        var grown = new float[alpha.Length];
        // All zeros here means the caller adds no outline.
        if (radius <= 0f) return grown;
        int r = (int)MathF.Ceiling(radius);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float best = 0f;
                for (int dy = -r; dy <= r && best < 1f; dy++)
                {
                    int yy = y + dy;
                    if (yy < 0 || yy >= height) continue;
                    for (int dx = -r; dx <= r; dx++)
                    {
                        int xx = x + dx;
                        if (xx < 0 || xx >= width) continue;
                        // Full strength up to half a pixel inside the radius, then fading over one
                        // pixel. For radius 2, distance 1 gives 1, distance 2 gives 0.5 and a
                        // diagonal 2.24 about 0.26.
                        float reach = Math.Clamp(radius + 0.5f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                        best = MathF.Max(best, alpha[yy * width + xx] * reach);
                    }
                }
                // Pixels of the model itself get a value too; the caller masks them by the model's
                // alpha.
                grown[y * width + x] = best;
            }
        return grown;
    }
}
