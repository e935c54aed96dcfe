using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Hexfield.Engine.Raylib;

/// <summary>
/// Meshes and textures on the GPU, uploaded once and again only when their version changes; entries
/// unused for a while are released.
/// </summary>
internal sealed unsafe class GpuCache
{
    private sealed class MeshEntry
    {
        public Raylib_cs.Mesh Gpu;
        public int Version;
        public int LastUsed;
    }

    private sealed class TextureEntry
    {
        public Texture2D Gpu;
        public int Version;
        public int LastUsed;
    }

    private readonly Dictionary<Mesh, MeshEntry> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture, TextureEntry> _textures = new(ReferenceEqualityComparer.Instance);
    private int _frame;

    public int MeshUploads { get; private set; }
    public int TextureUploads { get; private set; }

    /// <summary>
    /// Binds the native calls that only releases make. The first call of each raylib function allocates a
    /// little while the runtime binds it, and the first release comes long into play (a scene's meshes going
    /// unused), so they are bound here, once the window is open, on nothing (a zero id is ignored).
    /// </summary>
    public static void BindReleases()
    {
        UnloadMesh(default);
        UnloadTexture(default);
    }

    public void BeginFrame()
    {
        _frame++;
        if (_frame % 600 == 0) ReleaseUnused(600);
    }

    /// <summary>
    /// The mesh on the GPU, and its stand-ins with it: a piece that grows or shrinks past a stand-in's size
    /// mid-match (a figure appearing) then finds it uploaded and kept, and allocates nothing.
    /// </summary>
    public Raylib_cs.Mesh Get(Mesh mesh)
    {
        var gpu = GetOne(mesh);
        for (var c = mesh.Coarse; c != null; c = c.Coarse) GetOne(c);
        return gpu;
    }

    private Raylib_cs.Mesh GetOne(Mesh mesh)
    {
        if (!_meshes.TryGetValue(mesh, out var e))
        {
            e = _freeMeshEntries.Count > 0 ? _freeMeshEntries.Pop() : new MeshEntry();
            e.Version = -1;
            _meshes[mesh] = e;
        }
        if (e.Version != mesh.Version)
        {
            if (e.Gpu.VaoId != 0) UnloadMesh(e.Gpu);
            e.Gpu = MeshUpload.Upload(mesh);
            e.Version = mesh.Version;
            MeshUploads++;
        }
        e.LastUsed = _frame;
        return e.Gpu;
    }

    public Texture2D Get(Texture texture)
    {
        if (!_textures.TryGetValue(texture, out var e))
        {
            e = _freeTextureEntries.Count > 0 ? _freeTextureEntries.Pop() : new TextureEntry();
            e.Version = -1;
            _textures[texture] = e;
        }
        if (e.Version != texture.Version)
        {
            if (e.Gpu.Id != 0 && e.Gpu.Width == texture.Width && e.Gpu.Height == texture.Height)
            {
                fixed (byte* p = texture.Pixels) UpdateTexture(e.Gpu, p);
            }
            else
            {
                if (e.Gpu.Id != 0) UnloadTexture(e.Gpu);
                e.Gpu = UploadTexture(texture);
            }
            SetTextureFilter(e.Gpu, texture.Filter == TextureFilter.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);
            SetTextureWrap(e.Gpu, texture.Wrap == TextureWrap.Clamp ? Raylib_cs.TextureWrap.Clamp : Raylib_cs.TextureWrap.Repeat);
            e.Version = texture.Version;
            TextureUploads++;
        }
        e.LastUsed = _frame;
        return e.Gpu;
    }

    private static Texture2D UploadTexture(Texture t)
    {
        var img = new Image
        {
            Width = t.Width,
            Height = t.Height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
            Data = MemAlloc((uint)t.Pixels.Length),
        };
        fixed (byte* p = t.Pixels) Buffer.MemoryCopy(p, img.Data, t.Pixels.Length, t.Pixels.Length);
        var tex = LoadTextureFromImage(img);
        UnloadImage(img);
        return tex;
    }

    // Removing while walking a dictionary is allowed, so no list of the stale is gathered; some entries are kept
    // (in stacks that never grow) for meshes and textures that come back. Either would otherwise allocate in a
    // frame some time after a scene has changed.
    private void ReleaseUnused(int frames)
    {
        foreach (var (mesh, e) in _meshes)
        {
            if (_frame - e.LastUsed <= frames) continue;
            if (e.Gpu.VaoId != 0) UnloadMesh(e.Gpu);
            _meshes.Remove(mesh);
            e.Gpu = default;
            if (_freeMeshEntries.Count < KeptEntries) _freeMeshEntries.Push(e);
        }
        foreach (var (texture, e) in _textures)
        {
            if (_frame - e.LastUsed <= frames) continue;
            if (e.Gpu.Id != 0) UnloadTexture(e.Gpu);
            _textures.Remove(texture);
            e.Gpu = default;
            if (_freeTextureEntries.Count < KeptEntries) _freeTextureEntries.Push(e);
        }
    }

    private const int KeptEntries = 64;
    private readonly Stack<MeshEntry> _freeMeshEntries = new(KeptEntries);
    private readonly Stack<TextureEntry> _freeTextureEntries = new(KeptEntries);

    public void Clear()
    {
        foreach (var e in _meshes.Values) if (e.Gpu.VaoId != 0) UnloadMesh(e.Gpu);
        foreach (var e in _textures.Values) if (e.Gpu.Id != 0) UnloadTexture(e.Gpu);
        _meshes.Clear();
        _textures.Clear();
    }
}
