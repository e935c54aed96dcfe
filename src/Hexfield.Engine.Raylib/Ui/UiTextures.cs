/*
 * Holds one GPU texture per engine texture object, together with the version and size it was
 * uploaded at. Get compares those with the texture's present state to choose between reusing the
 * copy, overwriting it and replacing it; Clear frees them all, after which Get uploads afresh.
 */
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Hexfield.Engine.Raylib;

/// <summary>
/// GPU copies of the interface's textures: uploaded on first use and again when the texture's version
/// changes. Rows go up in the engine's order (bottom first), so the drawing flips the source rectangle.
/// </summary>
internal sealed unsafe class UiTextures
{
    private sealed class Entry
    {
        public Texture2D Gpu;
        public int Version;
        public int Width, Height;
    }

    /// <summary>
    /// Keyed by object identity, so two textures with equal contents keep separate copies.
    /// </summary>
    private readonly Dictionary<Texture, Entry> _entries = new(ReferenceEqualityComparer.Instance);

    public Texture2D Get(Texture texture)
    {
        if (_entries.TryGetValue(texture, out var e))
        {
            if (e.Version == texture.Version) return e.Gpu;
            // Overwriting needs an unchanged size: a 64x64 texture that became 128x64 goes on to
            // be freed and uploaded anew.
            if (e.Width == texture.Width && e.Height == texture.Height)
            {
                fixed (byte* p = texture.Pixels) UpdateTexture(e.Gpu, p);
                e.Version = texture.Version;
                ApplySampling(e.Gpu, texture);
                return e.Gpu;
            }
            UnloadTexture(e.Gpu);
            _entries.Remove(texture);
        }
        Texture2D gpu;
        fixed (byte* p = texture.Pixels)
        {
            // Borrows the pinned pixels, so it must not outlive the fixed block or be passed to
            // UnloadImage.
            var image = new Image
            {
                Data = p,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = LoadTextureFromImage(image);
        }
        ApplySampling(gpu, texture);
        _entries[texture] = new Entry { Gpu = gpu, Version = texture.Version, Width = texture.Width, Height = texture.Height };
        return gpu;
    }

    /// <summary>
    /// Runs only after an upload, so a changed filter or wrap shows once Version changes too.
    /// </summary>
    private static void ApplySampling(Texture2D gpu, Texture texture)
    {
        SetTextureFilter(gpu, texture.Filter == TextureFilter.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);
        SetTextureWrap(gpu, texture.Wrap == TextureWrap.Clamp ? Raylib_cs.TextureWrap.Clamp : Raylib_cs.TextureWrap.Repeat);
    }

    public void Clear()
    {
        // Handles that Get returned earlier are invalid from here on.
        foreach (var e in _entries.Values) UnloadTexture(e.Gpu);
        _entries.Clear();
    }
}
