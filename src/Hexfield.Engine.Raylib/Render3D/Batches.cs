using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Hexfield.Engine.Raylib;

/// <summary>
/// Draws many renderers of one look (mesh, material, colour) in one instanced call: the board's cells, tops
/// and figures. A look seen once is drawn on its own as before. The lists are kept from frame to frame, so a
/// steady frame allocates nothing.
/// </summary>
internal sealed unsafe class Batches
{
    // Attribute slots of the instance matrix, clear of the ones raylib gives the mesh's own buffers.
    public const int InstanceLocation = 10;

    internal readonly record struct Key(Mesh Mesh, Material? Material, bool Receive);

    internal sealed class Batch
    {
        public Key Key;
        public MeshRenderer First = null!;
        public Matrix4x4[] Worlds = new Matrix4x4[8];
        public int Count;
        public int LastUsed;
    }

    private readonly Dictionary<Key, Batch> _byKey = new();
    private readonly List<Batch> _active = new();
    private readonly List<Key> _stale = new();
    private int _frame;

    public List<Batch> Active => _active;

    public void Begin()
    {
        _frame++;
        for (int i = 0; i < _active.Count; i++) _active[i].Count = 0;
        _active.Clear();
        // Looks of scenes long gone are let go now and then.
        if (_byKey.Count > 256 && _frame % 600 == 0) Prune();
    }

    /// <summary>Adds a renderer to its look, drawn with <paramref name="mesh"/> (its own or the coarse one); the shadow pass cares only for the mesh.</summary>
    public void Add(MeshRenderer r, Mesh mesh, bool byMeshOnly)
    {
        var key = byMeshOnly ? new Key(mesh, null, false) : new Key(mesh, r.SharedMaterial, r.ReceiveShadows);
        if (!_byKey.TryGetValue(key, out var b))
        {
            b = new Batch { Key = key };
            _byKey[key] = b;
        }
        if (b.Count == 0)
        {
            b.First = r;
            b.LastUsed = _frame;
            _active.Add(b);
        }
        if (b.Count == b.Worlds.Length) Array.Resize(ref b.Worlds, b.Worlds.Length * 2);
        b.Worlds[b.Count++] = Matrix4x4.Transpose(r.Transform.LocalToWorldMatrix);
    }

    private void Prune()
    {
        _stale.Clear();
        foreach (var kv in _byKey)
            if (_frame - kv.Value.LastUsed > 600) _stale.Add(kv.Key);
        foreach (var k in _stale) _byKey.Remove(k);
    }

    /// <summary>Draws one batch with an instanced program and leaves the mesh's vertex array as it was.</summary>
    public static void DrawInstanced(Raylib_cs.Mesh mesh, Raylib_cs.Material material, Batch b)
    {
        fixed (Matrix4x4* worlds = b.Worlds) DrawMeshInstanced(mesh, material, worlds, b.Count);
        if (mesh.VaoId == 0) return;
        Rlgl.EnableVertexArray(mesh.VaoId);
        for (uint i = 0; i < 4; i++) Rlgl.DisableVertexAttribute(InstanceLocation + i);
        Rlgl.DisableVertexArray();
    }
}
