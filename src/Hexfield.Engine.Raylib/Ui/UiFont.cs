using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlFont = Raylib_cs.Font;

namespace Hexfield.Engine.Raylib;

/// <summary>
/// One TrueType font, rasterised at a few pixel sizes on demand (the nearest size above the one drawn is
/// used and scaled down a little, so text stays crisp at every size), with the Latin letters of the game's six
/// languages. Its metrics lay out labels; it draws glyph quads through its own index, so a frame's text
/// costs no lookups in raylib and no allocations. The 3D renderer can draw world labels with it.
/// </summary>
public sealed unsafe class UiFont : IFontMetrics, IWorldTextDrawer
{
    private static readonly int[] Sizes = [14, 20, 26, 34, 48, 72, 112];
    private const int MetricsSize = 72;
    private const int DirectLimit = 0x2200;

    private static int[]? _codepoints;
    private readonly RlFont?[] _loaded = new RlFont?[Sizes.Length];
    private readonly int[][] _index = new int[Sizes.Length][];
    private readonly Dictionary<int, int>[] _farIndex = new Dictionary<int, int>[Sizes.Length];
    private float[] _advance = [];
    private Dictionary<int, float> _farAdvance = new();
    private readonly Dictionary<string, int[]> _stringCache = new();

    public string Name { get; }
    /// <summary>The file drawn from; null when raylib's built-in font stands in.</summary>
    public string? File { get; }
    public bool IsBuiltIn => File == null;

    private UiFont(string name, string? file)
    {
        Name = name;
        File = file;
    }

    /// <summary>ASCII, Latin-1, Latin Extended-A and the punctuation the texts use.</summary>
    public static int[] Codepoints => _codepoints ??= BuildCodepoints();

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x2039, 0x203A,
            0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x2715, 0xFFFD]);
        return list.ToArray();
    }

    private static UiFont Load(string name, string? file)
    {
        var font = new UiFont(name, file);
        if (!font.EnsureLoaded(Array.IndexOf(Sizes, MetricsSize)))
        {
            font = new UiFont(name, null);
            font.EnsureLoaded(Array.IndexOf(Sizes, MetricsSize));
        }
        font.BuildAdvances();
        return font;
    }

    private bool EnsureLoaded(int bucket)
    {
        if (_loaded[bucket] != null) return true;
        RlFont f;
        if (File != null && TakeAhead(File, Sizes[bucket]) is { } ahead) f = ahead;
        else if (File != null)
        {
            var cps = Codepoints;
            // Tall capitals with accents trip a harmless size warning in the atlas packer.
            SetTraceLogLevel(TraceLogLevel.Error);
            f = LoadFontEx(File, Sizes[bucket], cps, cps.Length);
            SetTraceLogLevel(TraceLogLevel.Warning);
        }
        else f = GetFontDefault();
        if (File != null)
        {
            if (f.Texture.Id == 0 || f.Texture.Id == GetFontDefault().Texture.Id || f.GlyphCount == 0) return false;
            // Sizes are close enough together that bilinear scaling stays sharp; mipmaps would cost a
            // tenth of a second at start-up on software GL.
            SetTextureFilter(f.Texture, Raylib_cs.TextureFilter.Bilinear);
        }
        _loaded[bucket] = f;
        var direct = new int[DirectLimit];
        Array.Fill(direct, -1);
        var far = new Dictionary<int, int>();
        for (int i = 0; i < f.GlyphCount; i++)
        {
            int cp = f.Glyphs[i].Value;
            if ((uint)cp < DirectLimit) { if (direct[cp] < 0) direct[cp] = i; }
            else far.TryAdd(cp, i);
        }
        _index[bucket] = direct;
        _farIndex[bucket] = far;
        return true;
    }

    private void BuildAdvances()
    {
        int b = Array.IndexOf(Sizes, MetricsSize);
        var f = _loaded[b]!.Value;
        _advance = new float[DirectLimit];
        Array.Fill(_advance, -1f);
        _farAdvance = new Dictionary<int, float>();
        float inv = 1f / f.BaseSize;
        for (int i = 0; i < f.GlyphCount; i++)
        {
            var g = f.Glyphs[i];
            float adv = (g.AdvanceX != 0 ? g.AdvanceX : f.Recs[i].Width) * inv;
            if ((uint)g.Value < DirectLimit) _advance[g.Value] = adv;
            else _farAdvance[g.Value] = adv;
        }
    }

    private int GlyphIndex(int bucket, int cp)
    {
        int i = (uint)cp < DirectLimit ? _index[bucket][cp] : _farIndex[bucket].GetValueOrDefault(cp, -1);
        if (i >= 0) return i;
        i = _index[bucket]['?'];
        return i >= 0 ? i : 0;
    }

    // ---- metrics (in units of the size asked for) ----

    public float Advance(int codepoint, float size)
    {
        float a = (uint)codepoint < DirectLimit ? _advance[codepoint] : _farAdvance.GetValueOrDefault(codepoint, -1f);
        if (a < 0f) a = (uint)'?' < DirectLimit && _advance['?'] > 0f ? _advance['?'] : 0.5f;
        return (IsBuiltIn ? a + 0.1f : a) * size;
    }

    public float LineHeight(float size) => size * 1.22f;

    // ---- drawing (raylib 2D: y down; under whatever rlgl matrix is current) ----

    private int BucketFor(float pixelSize)
    {
        if (IsBuiltIn) return Array.IndexOf(Sizes, MetricsSize);
        for (int i = 0; i < Sizes.Length; i++)
            if (Sizes[i] >= pixelSize * 0.92f) return Loadable(i);
        return Loadable(Sizes.Length - 1);
    }

    private int Loadable(int bucket)
    {
        if (EnsureLoaded(bucket)) return bucket;
        return Array.IndexOf(Sizes, MetricsSize);
    }

    /// <summary>
    /// Draws one glyph whose line cell has its top-left corner at <paramref name="topLeft"/>, at
    /// <paramref name="size"/> in the current units; <paramref name="pixelScale"/> says how many pixels one unit is.
    /// </summary>
    public void DrawGlyph(int codepoint, Vector2 topLeft, float size, float pixelScale, RlColor tint)
    {
        int b = BucketFor(size * pixelScale);
        var f = _loaded[b]!.Value;
        int i = GlyphIndex(b, codepoint);
        var rec = f.Recs[i];
        var g = f.Glyphs[i];
        float k = size / f.BaseSize;
        float pad = f.GlyphPadding;
        var dst = new Rectangle(topLeft.X + (g.OffsetX - pad) * k, topLeft.Y + (g.OffsetY - pad) * k,
            (rec.Width + 2 * pad) * k, (rec.Height + 2 * pad) * k);
        var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
        DrawTexturePro(f.Texture, src, dst, Vector2.Zero, 0f, tint);
    }

    // ---- whole strings, for world labels (window pixels, y down) ----

    private int[] CodepointsOf(string text)
    {
        if (_stringCache.TryGetValue(text, out var cps)) return cps;
        if (_stringCache.Count > 1024) _stringCache.Clear(); // counters churn through texts; keep it bounded
        var chars = RichText.Parse(text, rich: false);
        cps = new int[chars.Length];
        for (int i = 0; i < chars.Length; i++) cps[i] = chars[i].Codepoint;
        _stringCache[text] = cps;
        return cps;
    }

    /// <summary>The size of a plain text at a pixel size (lines split at '\n').</summary>
    public Vector2 Measure(string text, float pixelSize)
    {
        var cps = CodepointsOf(text);
        float w = 0f, line = 0f;
        int lines = 1;
        foreach (int cp in cps)
        {
            if (cp == '\n') { w = MathF.Max(w, line); line = 0f; lines++; continue; }
            line += Advance(cp, pixelSize);
        }
        return new Vector2(MathF.Max(w, line), lines * LineHeight(pixelSize));
    }

    /// <summary>Draws a plain text with its top-left corner at a window pixel.</summary>
    public void Draw(string text, Vector2 topLeft, float pixelSize, RlColor color)
    {
        var cps = CodepointsOf(text);
        float x = topLeft.X, y = topLeft.Y;
        foreach (int cp in cps)
        {
            if (cp == '\n') { x = topLeft.X; y += LineHeight(pixelSize); continue; }
            if (cp != ' ') DrawGlyph(cp, new Vector2(x, y), pixelSize, 1f, color);
            x += Advance(cp, pixelSize);
        }
    }

    internal void Unload()
    {
        if (IsBuiltIn) return;
        for (int i = 0; i < _loaded.Length; i++)
        {
            if (_loaded[i] is { } f) UnloadFont(f);
            _loaded[i] = null;
        }
    }

    // ---- the fonts of the running window ----

    // The sizes a first screen draws with (the metrics size first), at the usual window sizes.
    private static readonly int[] FirstSizes = [MetricsSize, 48, 34, 26, 20];
    private static Task? _preparing;

    /// <summary>
    /// Starts finding the default font and rasterising it at the sizes a first screen uses, on a worker thread;
    /// call it before the window opens (it needs none). Loading those sizes later only uploads their atlases.
    /// </summary>
    public static void PrepareDefault()
    {
        _preparing ??= Task.Run(() =>
        {
            if (FontLocator.Find(FontAsset.Default, isDefault: true) is { } file) FontRaster.Start(file, FirstSizes, Codepoints);
        });
    }

    private static RlFont? TakeAhead(string file, int size)
    {
        if (_preparing == null) return null;
        try
        {
            _preparing.Wait();
        }
        catch (AggregateException)
        {
            return null;
        }
        return FontRaster.Take(file, size);
    }

    private static readonly Dictionary<FontAsset, UiFont> ByAsset = new();
    private static readonly Dictionary<string, UiFont> ByFile = new();
    private static UiFont? _default;

    /// <summary>The default interface font (loaded on first use; needs an open window).</summary>
    public static UiFont Default
    {
        get
        {
            if (_default != null) return _default;
            _default = Load(FontAsset.Default.Name, FontLocator.Find(FontAsset.Default, isDefault: true));
            if (_default.IsBuiltIn)
                Log.Warning("No TrueType font found (set HEXFIELD_FONT to a .ttf file); using the built-in font.");
            return _default;
        }
    }

    /// <summary>
    /// The loaded font for an asset; the default font when none is given or its file is missing. Assets that
    /// come to the same file share one font, so its atlases are made once.
    /// </summary>
    public static UiFont Get(FontAsset? asset)
    {
        if (asset == null || ReferenceEquals(asset, FontAsset.Default)) return Default;
        if (ByAsset.TryGetValue(asset, out var f)) return f;
        var file = FontLocator.Find(asset, isDefault: false);
        if (file == null || file == Default.File) f = Default;
        else if (!ByFile.TryGetValue(file, out f))
        {
            f = Load(asset.Name, file);
            if (f.IsBuiltIn) f = Default;
            else ByFile[file] = f;
        }
        ByAsset[asset] = f;
        return f;
    }

    /// <summary>Frees every loaded font (when the window closes).</summary>
    public static void UnloadAll()
    {
        foreach (var f in ByFile.Values)
            if (!ReferenceEquals(f, _default)) f.Unload();
        ByFile.Clear();
        ByAsset.Clear();
        _default?.Unload();
        _default = null;
        FontRaster.DropUntaken();
        _preparing = null;
    }
}
