using System.Numerics;
using System.Text;
using static Raylib_cs.Raylib;

namespace Hexfield.Engine.Raylib;

/// <summary>
/// Draws the text of world labels. The default uses raylib's built-in font; the interface renderer can
/// install one that draws with its TrueType font. Positions are window pixels with y down (raylib's 2D).
/// </summary>
public interface IWorldTextDrawer
{
    Vector2 Measure(string text, float pixelSize);
    void Draw(string text, Vector2 topLeft, float pixelSize, Raylib_cs.Color color);
}

/// <summary>Raylib's built-in font, with the UTF-8 copy of each text cached so steady frames allocate nothing.</summary>
public sealed unsafe class DefaultWorldTextDrawer : IWorldTextDrawer
{
    private readonly Dictionary<string, byte[]> _utf8 = new();

    private byte[] Native(string text)
    {
        if (_utf8.TryGetValue(text, out var b)) return b;
        if (_utf8.Count > 1024) _utf8.Clear(); // counters churn through texts; keep the cache bounded
        b = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, 0, text.Length, b, 0);
        _utf8[text] = b;
        return b;
    }

    private static float Spacing(float size) => MathF.Max(1f, size / 10f);

    public Vector2 Measure(string text, float pixelSize)
    {
        fixed (byte* p = Native(text)) return MeasureTextEx(GetFontDefault(), (sbyte*)p, pixelSize, Spacing(pixelSize));
    }

    public void Draw(string text, Vector2 topLeft, float pixelSize, Raylib_cs.Color color)
    {
        fixed (byte* p = Native(text)) DrawTextEx(GetFontDefault(), (sbyte*)p, topLeft, pixelSize, Spacing(pixelSize), color);
    }
}
