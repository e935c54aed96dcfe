using System.Collections.Concurrent;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlFont = Raylib_cs.Font;

namespace Hexfield.Engine.Raylib;

/// <summary>
/// Rasterising a TrueType font at one size is CPU work that needs no window: the glyphs and the packed atlas
/// image can be made on a worker thread while the window opens, and only the texture upload waits for the
/// main thread. This does what raylib's own font loading does, split at that point.
/// </summary>
internal static unsafe class FontRaster
{
    // raylib's padding around each glyph in the atlas when it loads a TrueType file.
    private const int GlyphPadding = 4;

    private sealed class Raster
    {
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public Image Atlas;
        public int Count;
    }

    private static readonly ConcurrentDictionary<(string File, int Size), Task<Raster?>> Ahead = new();

    /// <summary>Starts rasterising <paramref name="file"/> at each size on a worker thread.</summary>
    public static void Start(string file, IEnumerable<int> sizes, int[] codepoints)
    {
        foreach (int size in sizes)
            Ahead.GetOrAdd((file, size), key => Task.Run(() => Rasterise(key.File, key.Size, codepoints)));
    }

    /// <summary>
    /// The font at that size made from a raster started earlier (waiting for it if need be), with its atlas now
    /// on the GPU; null when none was started or it failed, and the caller loads the font itself.
    /// </summary>
    public static RlFont? Take(string file, int size)
    {
        if (!Ahead.TryRemove((file, size), out var task)) return null;
        if (task.Result is not { } r) return null;
        var font = new RlFont
        {
            BaseSize = size,
            GlyphCount = r.Count,
            GlyphPadding = GlyphPadding,
            Glyphs = r.Glyphs,
            Recs = r.Recs,
            Texture = LoadTextureFromImage(r.Atlas),
        };
        UnloadImage(r.Atlas);
        return font;
    }

    /// <summary>Frees rasters that were never taken (when the window closes).</summary>
    public static void DropUntaken()
    {
        foreach (var key in Ahead.Keys)
        {
            if (!Ahead.TryRemove(key, out var task) || task.Result is not { } r) continue;
            UnloadFontData(r.Glyphs, r.Count);
            MemFree(r.Recs);
            UnloadImage(r.Atlas);
        }
    }

    private static Raster? Rasterise(string file, int size, int[] codepoints)
    {
        byte[] data;
        try
        {
            data = System.IO.File.ReadAllBytes(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cps = codepoints)
            glyphs = LoadFontData(d, data.Length, size, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs;
        var atlas = GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
        // As raylib does: each glyph's own image becomes its cut of the atlas.
        for (int i = 0; i < codepoints.Length; i++)
        {
            UnloadImage(glyphs[i].Image);
            glyphs[i].Image = ImageFromImage(atlas, recs[i]);
        }
        return new Raster { Glyphs = glyphs, Recs = recs, Atlas = atlas, Count = codepoints.Length };
    }
}
