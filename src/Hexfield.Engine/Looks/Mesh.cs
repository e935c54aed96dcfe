using System.Numerics;

namespace Hexfield.Engine;

/// <summary>
/// Triangles with per-vertex positions, normals, uvs and optional colours. A front face is wound so that
/// Cross(b − a, c − a) points out of the surface (the backend turns that into its own convention).
/// Every edit raises <see cref="Version"/> so the backend re-uploads only what changed; after changing an
/// array in place call <see cref="MarkModified"/>.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private Color[]? _colors;
    private int[] _indices = [];

    public string Name { get; set; }
    public int Version { get; private set; } = 1;
    public Bounds Bounds { get; private set; }

    public Mesh(string name = "Mesh") => Name = name;

    public Vector3[] Vertices { get => _vertices; set { _vertices = value; RecalculateBounds(); MarkModified(); } }
    public Vector3[] Normals { get => _normals; set { _normals = value; MarkModified(); } }
    public Vector2[] Uv { get => _uv; set { _uv = value; MarkModified(); } }
    /// <summary>Vertex colours, multiplied with the material colour; none means white.</summary>
    public Color[]? Colors { get => _colors; set { _colors = value; MarkModified(); } }
    public int[] Indices { get => _indices; set { _indices = value; MarkModified(); } }

    /// <summary>
    /// A simpler stand-in drawn where this mesh's bounds span fewer than <see cref="CoarseBelow"/> pixels across
    /// on screen (or texels in the shadow map): a big board's far cells then cost a fraction of the vertices
    /// and thin faces, and nobody can tell at that size.
    /// </summary>
    public Mesh? Coarse { get; set; }

    /// <summary>The on-screen diameter of the bounds, in pixels, below which <see cref="Coarse"/> draws instead.</summary>
    public float CoarseBelow { get; set; }

    /// <summary>
    /// The mesh to draw at <paramref name="pixels"/> across: this one, or its coarse stand-in when it is that
    /// small (which may have a coarser one of its own, for smaller still).
    /// </summary>
    public Mesh AtSize(float pixels)
    {
        var m = this;
        while (m.Coarse != null && pixels < m.CoarseBelow) m = m.Coarse;
        return m;
    }

    public int VertexCount => _vertices.Length;
    public int TriangleCount => _indices.Length / 3;

    public void MarkModified() => Version++;

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { Bounds = default; return; }
        Vector3 min = _vertices[0], max = _vertices[0];
        for (int i = 1; i < _vertices.Length; i++)
        {
            min = Vector3.Min(min, _vertices[i]);
            max = Vector3.Max(max, _vertices[i]);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    private sealed record SmoothCache(int Version, Vector3[] Normals);
    private SmoothCache? _smooth;

    /// <summary>
    /// Normals averaged over every vertex at the same place (to a thousandth of a unit), so a hull grown along
    /// them has no cracks. Worked out once per version of the mesh, on whichever thread asks first.
    /// </summary>
    public Vector3[] SmoothNormals()
    {
        var cached = _smooth;
        if (cached != null && cached.Version == Version) return cached.Normals;
        int version = Version;
        var normals = AverageAtSamePlace();
        _smooth = new SmoothCache(version, normals);
        return normals;
    }

    private Vector3[] AverageAtSamePlace()
    {
        int n = _vertices.Length;
        var slotOf = new int[n];
        var sums = new Vector3[n];
        int slots = 0;
        // Places packed into one long while they fit (21 bits an axis: a thousand units either way).
        var packed = new Dictionary<long, int>(n);
        Dictionary<(int, int, int), int>? wide = null;
        const int Limit = 1 << 20;
        for (int i = 0; i < n; i++)
        {
            var p = _vertices[i] * 1000f;
            int x = (int)MathF.Round(p.X), y = (int)MathF.Round(p.Y), z = (int)MathF.Round(p.Z);
            var nn = i < _normals.Length ? _normals[i] : Vector3.UnitY;
            int slot;
            bool found;
            if (x >= -Limit && x < Limit && y >= -Limit && y < Limit && z >= -Limit && z < Limit)
            {
                long key = ((long)(x + Limit) << 42) | ((long)(y + Limit) << 21) | (long)(z + Limit);
                found = packed.TryGetValue(key, out slot);
                if (!found) packed[key] = slot = slots++;
            }
            else
            {
                wide ??= new Dictionary<(int, int, int), int>();
                found = wide.TryGetValue((x, y, z), out slot);
                if (!found) wide[(x, y, z)] = slot = slots++;
            }
            sums[slot] = found ? sums[slot] + nn : nn;
            slotOf[i] = slot;
        }
        var result = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            var s = sums[slotOf[i]];
            result[i] = s.LengthSquared() > 1e-12f ? Vector3.Normalize(s) : Vector3.UnitY;
        }
        return result;
    }

    /// <summary>Fills every vertex with one colour.</summary>
    public void SetColor(Color color)
    {
        var c = new Color[_vertices.Length];
        Array.Fill(c, color);
        Colors = c;
    }
}
