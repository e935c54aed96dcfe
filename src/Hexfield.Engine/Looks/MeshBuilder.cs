using System.Numerics;
using System.Runtime.CompilerServices;

namespace Hexfield.Engine;

/// <summary>One piece of a combined mesh: a mesh, where it sits, and the colour its vertices take.</summary>
public readonly record struct MeshPart(Mesh Mesh, Matrix4x4 Placement, Color Color);

/// <summary>
/// Builds low-poly meshes: primitives (hexagonal prism with a bevel, box, cylinder, cone, sphere, capsule,
/// quad, disc) and combinations of them, each piece with its own placement and vertex colour. Geometry
/// added goes through <see cref="Placement"/> and takes <see cref="Tint"/> as its vertex colour.
/// Primitives are centred on the origin unless said otherwise; their up axis is +y.
/// </summary>
public sealed partial class MeshBuilder
{
    private readonly List<Vector3> _pos = new();
    private readonly List<Vector3> _nrm = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<Color> _col = new();
    private readonly List<int> _idx = new();
    private bool _coloured;
    private Matrix4x4 _placement = Matrix4x4.Identity;
    private Matrix4x4 _normalMatrix = Matrix4x4.Identity;
    private bool _mirrored;

    /// <summary>Where the next geometry goes (System.Numerics convention, like <see cref="Transform.LocalMatrix"/>).</summary>
    public Matrix4x4 Placement
    {
        get => _placement;
        set
        {
            _placement = value;
            _normalMatrix = Matrix4x4.Invert(value, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
            _mirrored = value.GetDeterminant() < 0f;
        }
    }

    /// <summary>Vertex colour of the next geometry.</summary>
    public Color Tint { get; set; } = Color.White;

    public int VertexCount => _pos.Count;

    /// <summary>A placement matrix from a position, Euler degrees and a scale.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)] // inlined, the framework's matrix code keeps crossgen2 from precompiling the callers (see MathX.Lerp)
    public static Matrix4x4 Place(Vector3 position, Vector3 eulerDegrees = default, Vector3? scale = null) =>
        Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(MathX.FromEuler(eulerDegrees)) * Matrix4x4.CreateTranslation(position);

    /// <summary>Sets placement and tint for the next pieces.</summary>
    public MeshBuilder At(Matrix4x4 placement, Color? tint = null)
    {
        Placement = placement;
        Tint = tint ?? Color.White;
        return this;
    }

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _pos.Add(Vector3.Transform(position, _placement));
        var n = Vector3.TransformNormal(normal, _normalMatrix);
        _nrm.Add(n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY);
        _uv.Add(uv);
        _col.Add(Tint);
        if (Tint != Color.White) _coloured = true;
        return _pos.Count - 1;
    }

    /// <summary>Adds a triangle as given (mirroring placements turn it so it stays a front face).</summary>
    public void AddTriangle(int a, int b, int c)
    {
        _idx.Add(a);
        if (_mirrored) { _idx.Add(c); _idx.Add(b); }
        else { _idx.Add(b); _idx.Add(c); }
    }

    /// <summary>Adds a triangle wound so that its face agrees with its vertices' normals.</summary>
    private void AddTriangleOriented(int a, int b, int c)
    {
        var face = Vector3.Cross(_pos[b] - _pos[a], _pos[c] - _pos[a]);
        if (face.LengthSquared() < 1e-18f) return; // degenerate (a pole or a zero-length band)
        var n = _nrm[a] + _nrm[b] + _nrm[c];
        _idx.Add(a);
        if (Vector3.Dot(face, n) >= 0f) { _idx.Add(b); _idx.Add(c); }
        else { _idx.Add(c); _idx.Add(b); }
    }

    /// <summary>A flat convex polygon with one normal, facing away from the inside point given.</summary>
    public void AddFlatFace(ReadOnlySpan<Vector3> points, ReadOnlySpan<Vector2> uvs, Vector3 inside)
    {
        // Newell's normal is robust for any convex polygon, whatever its winding.
        var n = Vector3.Zero;
        var centroid = Vector3.Zero;
        for (int i = 0; i < points.Length; i++)
        {
            var p = points[i];
            var q = points[(i + 1) % points.Length];
            n += new Vector3((p.Y - q.Y) * (p.Z + q.Z), (p.Z - q.Z) * (p.X + q.X), (p.X - q.X) * (p.Y + q.Y));
            centroid += p;
        }
        centroid /= points.Length;
        if (n.LengthSquared() < 1e-20f) return;
        n = Vector3.Normalize(n);
        if (Vector3.Dot(n, centroid - inside) < 0f) n = -n;
        int first = _pos.Count;
        for (int i = 0; i < points.Length; i++) AddVertex(points[i], n, uvs[i]);
        for (int i = 1; i + 1 < points.Length; i++) AddTriangleOriented(first, first + i, first + i + 1);
    }

    /// <summary>Adds another mesh through the current placement, its vertex colours times the tint.</summary>
    public MeshBuilder AddMesh(Mesh mesh)
    {
        int first = _pos.Count;
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var uv = mesh.Uv;
        var c = mesh.Colors;
        for (int i = 0; i < v.Length; i++)
        {
            AddVertex(v[i], i < n.Length ? n[i] : Vector3.UnitY, i < uv.Length ? uv[i] : Vector2.Zero);
            if (c != null && i < c.Length)
            {
                _col[^1] = c[i] * Tint;
                _coloured = true;
            }
        }
        var idx = mesh.Indices;
        for (int i = 0; i + 2 < idx.Length; i += 3) AddTriangle(first + idx[i], first + idx[i + 1], first + idx[i + 2]);
        return this;
    }

    public Mesh Build(string name = "Mesh")
    {
        if (_pos.Count > 65535) throw new InvalidOperationException($"Mesh '{name}' has {_pos.Count} vertices; at most 65535 can be drawn.");
        var m = new Mesh(name)
        {
            Vertices = _pos.ToArray(),
            Normals = _nrm.ToArray(),
            Uv = _uv.ToArray(),
            Colors = _coloured ? _col.ToArray() : null,
            Indices = _idx.ToArray(),
        };
        return m;
    }

    /// <summary>Several meshes, each with its own placement and colour, as one mesh.</summary>
    public static Mesh Combine(string name, params MeshPart[] parts)
    {
        var b = new MeshBuilder();
        foreach (var p in parts) b.At(p.Placement, p.Color).AddMesh(p.Mesh);
        return b.Build(name);
    }

    /// <summary>
    /// The mesh with its vertices of one place, normal and colour made one (a round piece's poles and seam
    /// repeat them): the same picture from fewer vertices to shade. Only for models without a texture: the
    /// texture coordinates of the merged ones are lost.
    /// </summary>
    public static Mesh Weld(Mesh m)
    {
        var v = m.Vertices;
        var n = m.Normals;
        var c = m.Colors;
        var map = new int[v.Length];
        var seen = new Dictionary<(int, int, int, int, int, int, Color), int>();
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var col = new List<Color>();
        static int Q(float f) => (int)MathF.Round(f * 1e5f);
        for (int i = 0; i < v.Length; i++)
        {
            var colour = c?[i] ?? Color.White;
            var key = (Q(v[i].X), Q(v[i].Y), Q(v[i].Z), Q(n[i].X * 10f), Q(n[i].Y * 10f), Q(n[i].Z * 10f), colour);
            if (!seen.TryGetValue(key, out int at))
            {
                at = pos.Count;
                seen[key] = at;
                pos.Add(v[i]);
                nrm.Add(n[i]);
                col.Add(colour);
            }
            map[i] = at;
        }
        var idx = m.Indices;
        var welded = new int[idx.Length];
        for (int i = 0; i < idx.Length; i++) welded[i] = map[idx[i]];
        return new Mesh(m.Name)
        {
            Vertices = pos.ToArray(),
            Normals = nrm.ToArray(),
            Uv = new Vector2[pos.Count],
            Colors = c != null ? col.ToArray() : null,
            Indices = welded,
        };
    }
}
