using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Hexfield.Engine.Raylib;

/// <summary>
/// Draws many renderers of one look (mesh, material, colour) in one instanced call: the board's cells, tops
/// and figures, and the figures' outline hulls. A look seen once is drawn on its own as before. Every look's matrices share one buffer as
/// large as the most renderers the world has held, so a look that gains pieces mid-match (a team spreading
/// over the board) never regrows anything: a steady frame allocates nothing.
/// </summary>
internal sealed unsafe class Batches
{
    // Attribute slots of the instance matrix, clear of the ones raylib gives the mesh's own buffers.
    public const int InstanceLocation = 10;

    /// <summary>A look: the mesh drawn, and for surfaces their material, or for outline hulls their colour and width.</summary>
    internal readonly record struct Key(Mesh Mesh, Material? Material, bool Receive, Color Tint = default, float Width = 0f);

    internal sealed class Batch
    {
        public Key Key;
        public MeshRenderer First = null!;
        /// <summary>Where its matrices start in the shared buffer, and how many it has this frame.</summary>
        public int Start, Count;
        public int LastUsed;
        internal int Filled;
    }

    // Looks kept before the old ones are let go, and a batch made up front for each: a look first seen
    // mid-match (a figure grown past its coarse size, a team's first top), after scenes that left theirs,
    // takes a spare batch and a free slot, no allocation. Looks let go return their batches.
    private const int LooksKept = 256;
    private readonly Dictionary<Key, Batch> _byKey = new(2 * LooksKept);
    private readonly Stack<Batch> _spare = new(Enumerable.Range(0, LooksKept).Select(_ => new Batch()));
    private readonly List<Batch> _active = new();
    private readonly List<Key> _stale = new();
    // This frame's renderers in the order added, each with its look; the matrices are written in End,
    // once every look knows its size.
    private MeshRenderer?[] _items = new MeshRenderer?[64];
    private Batch?[] _itemLooks = new Batch?[64];
    private int _itemCount;
    private Matrix4x4[] _worlds = new Matrix4x4[64];
    private int _frame;

    public List<Batch> Active => _active;

    /// <param name="capacity">The most renderers that can be added this frame (the renderer list's capacity).</param>
    public void Begin(int capacity)
    {
        _frame++;
        for (int i = 0; i < _active.Count; i++) _active[i].Count = 0;
        _active.Clear();
        // Dropped references let destroyed renderers go.
        Array.Clear(_items, 0, _itemCount);
        Array.Clear(_itemLooks, 0, _itemCount);
        _itemCount = 0;
        if (_items.Length < capacity) Grow(capacity);
        // Looks of scenes long gone are let go now and then.
        if (_byKey.Count > LooksKept && _frame % 600 == 0) Prune();
    }

    private void Grow(int capacity)
    {
        Array.Resize(ref _items, capacity);
        Array.Resize(ref _itemLooks, capacity);
        _worlds = new Matrix4x4[capacity];
    }

    /// <summary>Adds a renderer to its look, drawn with <paramref name="mesh"/> (its own or the coarse one); the shadow pass cares only for the mesh.</summary>
    public void Add(MeshRenderer r, Mesh mesh, bool byMeshOnly) =>
        Add(r, byMeshOnly ? new Key(mesh, null, false) : new Key(mesh, r.SharedMaterial, r.ReceiveShadows));

    /// <summary>Adds a renderer's outline hull: hulls of one mesh, colour and width share a call.</summary>
    public void AddHull(MeshRenderer r, Mesh mesh, Color color, float width) => Add(r, new Key(mesh, null, false, color, width));

    private void Add(MeshRenderer r, in Key key)
    {
        if (!_byKey.TryGetValue(key, out var b))
        {
            b = _spare.TryPop(out var spare) ? spare : new Batch();
            b.Key = key;
            _byKey[key] = b;
        }
        if (b.Count == 0)
        {
            b.First = r;
            b.LastUsed = _frame;
            _active.Add(b);
        }
        b.Count++;
        if (_itemCount == _items.Length) Grow(_items.Length * 2);
        _items[_itemCount] = r;
        _itemLooks[_itemCount++] = b;
    }

    /// <summary>Lays every look's matrices out side by side, in the order their renderers were added.</summary>
    public void End()
    {
        int start = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var b = _active[i];
            b.Start = start;
            b.Filled = 0;
            start += b.Count;
        }
        for (int i = 0; i < _itemCount; i++)
        {
            var b = _itemLooks[i]!;
            _worlds[b.Start + b.Filled++] = Matrix4x4.Transpose(_items[i]!.Transform.LocalToWorldMatrix);
        }
    }

    /// <summary>A look's instance matrices (transposed, as raylib takes them), valid after <see cref="End"/>.</summary>
    public ReadOnlySpan<Matrix4x4> Worlds(Batch b) => _worlds.AsSpan(b.Start, b.Count);

    private void Prune()
    {
        _stale.Clear();
        foreach (var kv in _byKey)
            if (_frame - kv.Value.LastUsed > 600) _stale.Add(kv.Key);
        foreach (var k in _stale)
        {
            _byKey.Remove(k, out var b);
            b!.First = null!;
            _spare.Push(b);
        }
    }

    /// <summary>Draws one batch with an instanced program and leaves the mesh's vertex array as it was.</summary>
    public void DrawInstanced(Raylib_cs.Mesh mesh, Raylib_cs.Material material, Batch b) => DrawInstanced(mesh, material, b, 0, b.Count);

    /// <summary>Draws <paramref name="count"/> of a batch's renderers from its <paramref name="from"/>th on.</summary>
    public void DrawInstanced(Raylib_cs.Mesh mesh, Raylib_cs.Material material, Batch b, int from, int count)
    {
        fixed (Matrix4x4* worlds = Worlds(b).Slice(from, count)) DrawMeshInstanced(mesh, material, worlds, count);
        if (mesh.VaoId == 0) return;
        Rlgl.EnableVertexArray(mesh.VaoId);
        for (uint i = 0; i < 4; i++) Rlgl.DisableVertexAttribute(InstanceLocation + i);
        Rlgl.DisableVertexArray();
    }
}
