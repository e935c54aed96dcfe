using System.Collections.Concurrent;
using System.Numerics;
using Hexfield.Engine;

namespace Hexfield.Content;

/// <summary>
/// A picture of the player's figure wearing a head, drawn once per head in code: the same meshes the board
/// uses, turned three-quarters to the viewer, flat-lit and smoothed. The gift dialog shows it for heads that
/// have no picture of their own.
/// </summary>
public static class HeadPortrait
{
    public const int Size = 256;
    private const int Over = 2; // samples per pixel side
    private static readonly ConcurrentDictionary<string, Lazy<Texture>> Cache = new();
    private static readonly Vector3 LightDir = Vector3.Normalize(new Vector3(-0.45f, 0.75f, -0.5f));

    /// <summary>The portrait of a head, drawn once per process (a caller waits while another thread draws it).</summary>
    public static Texture Of(string headId) => Entry(headId).Value;

    /// <summary>
    /// Starts drawing portraits that are not drawn yet on a worker thread, after <paramref name="after"/>, so the
    /// first look costs nothing and the first frames keep the cores. Looking sooner draws the one looked at.
    /// </summary>
    public static void DrawInBackground(IReadOnlyList<string> headIds, TimeSpan after)
    {
        var pending = headIds.Select(Entry).Where(e => !e.IsValueCreated).ToArray();
        if (pending.Length == 0) return;
        Task.Delay(after).ContinueWith(delay =>
        {
            foreach (var e in pending) _ = e.Value;
        }, TaskScheduler.Default);
    }

    private static Lazy<Texture> Entry(string headId) =>
        Cache.GetOrAdd(headId, id => new Lazy<Texture>(() => Draw(id), LazyThreadSafetyMode.ExecutionAndPublication));

    private readonly record struct Part(Mesh Mesh, Vector3 Offset);

    private static Texture Draw(string headId)
    {
        var parts = new[]
        {
            new Part(CharacterArt.Body(Palette.Team1), Vector3.Zero),
            new Part(HeadModels.Build(headId), CharacterArt.BodyCentre),
        };
        // Turned a little to the left and tipped towards the viewer, who looks along +z.
        var turn = Matrix4x4.CreateRotationY(MathX.Deg2Rad * 28f) * Matrix4x4.CreateRotationX(MathX.Deg2Rad * 14f);

        int n = Size * Over;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var placed = new List<(Vector3[] P, Vector3[] N, Color[]? C, int[] I)>();
        foreach (var part in parts)
        {
            var m = part.Mesh;
            var p = new Vector3[m.VertexCount];
            var nn = new Vector3[m.VertexCount];
            for (int i = 0; i < p.Length; i++)
            {
                p[i] = Vector3.Transform(m.Vertices[i] + part.Offset, turn);
                nn[i] = i < m.Normals.Length ? Vector3.Normalize(Vector3.TransformNormal(m.Normals[i], turn)) : -Vector3.UnitZ;
                min = Vector2.Min(min, new Vector2(p[i].X, p[i].Y));
                max = Vector2.Max(max, new Vector2(p[i].X, p[i].Y));
            }
            placed.Add((p, nn, m.Colors, m.Indices));
        }
        var centre = (min + max) * 0.5f;
        float scale = n * 0.9f / MathF.Max(max.X - min.X, max.Y - min.Y);

        var depth = new float[n * n];
        Array.Fill(depth, float.MaxValue);
        var colour = new Vector3[n * n];
        foreach (var (p, nn, c, idx) in placed)
        {
            var s = Array.ConvertAll(p, v => new Vector3((v.X - centre.X) * scale + n * 0.5f, (v.Y - centre.Y) * scale + n * 0.5f, v.Z));
            var lit = new Vector3[p.Length];
            for (int i = 0; i < p.Length; i++)
            {
                var baseC = c != null && i < c.Length ? c[i] : Color.White;
                float l = 0.58f + 0.52f * MathF.Max(0f, Vector3.Dot(nn[i], LightDir));
                lit[i] = new Vector3(baseC.R, baseC.G, baseC.B) * l;
            }
            for (int t = 0; t + 2 < idx.Length; t += 3) Fill(s, lit, idx[t], idx[t + 1], idx[t + 2], n, depth, colour);
        }

        var tex = new Texture(Size, Size, "Portrait_" + headId) { Wrap = TextureWrap.Clamp };
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                var sum = Vector3.Zero;
                int hits = 0;
                for (int sy = 0; sy < Over; sy++)
                    for (int sx = 0; sx < Over; sx++)
                    {
                        int k = (y * Over + sy) * n + x * Over + sx;
                        if (depth[k] == float.MaxValue) continue;
                        sum += colour[k];
                        hits++;
                    }
                if (hits == 0) continue;
                var avg = sum / hits;
                tex.SetPixel(x, y, new Color(avg.X, avg.Y, avg.Z, hits / (float)(Over * Over)));
            }
        }
        return tex;
    }

    // One triangle into the depth and colour buffers; the nearer surface (smaller z) wins.
    private static void Fill(Vector3[] s, Vector3[] lit, int a, int b, int c, int n, float[] depth, Vector3[] colour)
    {
        var p0 = s[a]; var p1 = s[b]; var p2 = s[c];
        float area = Edge(p0, p1, p2.X, p2.Y);
        if (MathF.Abs(area) < 1e-6f) return;
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(p0.X, MathF.Min(p1.X, p2.X))));
        int x1 = Math.Min(n - 1, (int)MathF.Ceiling(MathF.Max(p0.X, MathF.Max(p1.X, p2.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(p0.Y, MathF.Min(p1.Y, p2.Y))));
        int y1 = Math.Min(n - 1, (int)MathF.Ceiling(MathF.Max(p0.Y, MathF.Max(p1.Y, p2.Y))));
        for (int y = y0; y <= y1; y++)
        {
            float py = y + 0.5f;
            for (int x = x0; x <= x1; x++)
            {
                float px = x + 0.5f;
                float w0 = Edge(p1, p2, px, py) / area, w1 = Edge(p2, p0, px, py) / area, w2 = 1f - w0 - w1;
                if (w0 < 0f || w1 < 0f || w2 < 0f) continue;
                float z = w0 * p0.Z + w1 * p1.Z + w2 * p2.Z;
                int k = y * n + x;
                if (z >= depth[k]) continue;
                depth[k] = z;
                colour[k] = lit[a] * w0 + lit[b] * w1 + lit[c] * w2;
            }
        }
    }

    private static float Edge(Vector3 a, Vector3 b, float x, float y) => (b.X - a.X) * (y - a.Y) - (b.Y - a.Y) * (x - a.X);
}
