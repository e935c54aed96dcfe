using System.Numerics;

namespace Hexfield.Engine;

public enum TextAlignment { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>
/// One glyph placed by the layout. X and Y are the top-left corner of its cell, measured from the top-left
/// corner of the label's rectangle with y growing downwards (the way text runs); Width is its advance.
/// </summary>
public readonly record struct PlacedGlyph(int Codepoint, float X, float Y, float Width, Color? Color, bool Bold, int Sprite)
{
    public bool IsSprite => Sprite >= 0;
}

/// <summary>What the layout needs to know about a label besides its characters.</summary>
public readonly record struct TextSettings(
    float FontSize, Vector2 Box, TextAlignment Alignment = TextAlignment.TopLeft, bool Wrap = true,
    bool AutoSize = false, float MinSize = 10f, float MaxSize = 72f, float LineSpacing = 1f, bool Bold = false);

/// <summary>
/// Breaks rich text into lines inside a box (at spaces when wrapping, inside a word only when the word
/// alone is too wide), aligns the lines and, with auto-size, finds the largest size between the bounds at
/// which the text fits. Holds its results and scratch lists, so laying out again allocates nothing.
/// </summary>
public sealed class TextLayout
{
    private readonly List<PlacedGlyph> _glyphs = new();
    private readonly List<(int Start, int End, float Width)> _lines = new();

    public IReadOnlyList<PlacedGlyph> Glyphs => _glyphs;
    public int LineCount => _lines.Count;
    /// <summary>The size used (after auto-size).</summary>
    public float FontSize { get; private set; }
    public float LineHeight { get; private set; }
    /// <summary>The widest line and the height of all lines.</summary>
    public Vector2 TextSize { get; private set; }

    public (int Start, int End, float Width) Line(int i) => _lines[i];

    public void Build(ReadOnlySpan<RichChar> chars, in TextSettings s, IFontMetrics metrics, SpriteSheet? sprites = null)
    {
        float size = s.FontSize;
        if (s.AutoSize)
        {
            float lo = MathF.Min(s.MinSize, s.MaxSize), hi = MathF.Max(s.MinSize, s.MaxSize);
            if (Fits(chars, hi, s, metrics, sprites)) size = hi;
            else if (!Fits(chars, lo, s, metrics, sprites)) size = lo;
            else
            {
                for (int k = 0; k < 12 && hi - lo > 0.25f; k++)
                {
                    float mid = (lo + hi) * 0.5f;
                    if (Fits(chars, mid, s, metrics, sprites)) lo = mid; else hi = mid;
                }
                size = MathF.Floor(lo * 4f) / 4f;
            }
        }
        FontSize = size;
        BreakLines(chars, size, s, metrics, sprites, out _);
        Place(chars, size, s, metrics, sprites);
    }

    private bool Fits(ReadOnlySpan<RichChar> chars, float size, in TextSettings s, IFontMetrics m, SpriteSheet? sprites)
    {
        float widest = BreakLines(chars, size, s, m, sprites, out bool splitWord);
        float height = _lines.Count * m.LineHeight(size) * s.LineSpacing;
        return !splitWord && widest <= s.Box.X + 0.01f && height <= s.Box.Y + 0.01f;
    }

    private static float Advance(in RichChar c, float size, bool bold, IFontMetrics m, SpriteSheet? sprites)
    {
        float a = c.IsSprite ? size * (sprites?.Get(c.Sprite)?.Aspect ?? 1f) * 1.05f : m.Advance(c.Codepoint, size);
        if (bold || c.Bold) a += size * 0.03f;
        return a;
    }

    // Returns the widest line; splitWord tells whether a word had to be cut to fit.
    private float BreakLines(ReadOnlySpan<RichChar> chars, float size, in TextSettings s, IFontMetrics m, SpriteSheet? sprites, out bool splitWord)
    {
        _lines.Clear();
        splitWord = false;
        float width = s.Box.X;
        float x = 0f, inked = 0f, widest = 0f;
        int lineStart = 0, lastSpace = -1;
        float inkedAtSpace = 0f, xAfterSpace = 0f;
        for (int i = 0; i < chars.Length; i++)
        {
            var c = chars[i];
            if (c.IsLineBreak)
            {
                AddLine(lineStart, i, inked, ref widest);
                lineStart = i + 1; x = inked = 0f; lastSpace = -1;
                continue;
            }
            float adv = Advance(c, size, s.Bold, m, sprites);
            bool space = c.Codepoint == ' ';
            if (s.Wrap && !space && x + adv > width + 0.01f && i > lineStart)
            {
                if (lastSpace >= lineStart)
                {
                    AddLine(lineStart, lastSpace, inkedAtSpace, ref widest);
                    lineStart = lastSpace + 1;
                    x -= xAfterSpace;
                    inked -= xAfterSpace;
                }
                else
                {
                    splitWord = true;
                    AddLine(lineStart, i, inked, ref widest);
                    lineStart = i;
                    x = inked = 0f;
                }
                lastSpace = -1;
            }
            if (space)
            {
                lastSpace = i;
                inkedAtSpace = inked;
                x += adv;
                xAfterSpace = x;
            }
            else
            {
                x += adv;
                inked = x;
            }
        }
        AddLine(lineStart, chars.Length, inked, ref widest);
        return widest;
    }

    private void AddLine(int start, int end, float width, ref float widest)
    {
        _lines.Add((start, end, width));
        if (width > widest) widest = width;
    }

    private void Place(ReadOnlySpan<RichChar> chars, float size, in TextSettings s, IFontMetrics m, SpriteSheet? sprites)
    {
        _glyphs.Clear();
        float lh = m.LineHeight(size) * s.LineSpacing;
        LineHeight = lh;
        float total = _lines.Count * lh;
        int col = (int)s.Alignment % 3, row = (int)s.Alignment / 3;
        float y = row switch { 0 => 0f, 1 => (s.Box.Y - total) * 0.5f, _ => s.Box.Y - total };
        float widest = 0f;
        foreach (var (start, end, w) in _lines)
        {
            widest = MathF.Max(widest, w);
            float x = col switch { 0 => 0f, 1 => (s.Box.X - w) * 0.5f, _ => s.Box.X - w };
            for (int i = start; i < end; i++)
            {
                var c = chars[i];
                float adv = Advance(c, size, s.Bold, m, sprites);
                if (c.Codepoint != ' ' && !c.IsLineBreak)
                    _glyphs.Add(new PlacedGlyph(c.Codepoint, x, y, adv, c.Color, c.Bold || s.Bold, c.Sprite));
                x += adv;
            }
            y += lh;
        }
        TextSize = new Vector2(widest, total);
    }
}
