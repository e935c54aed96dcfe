using System.Numerics;
using Hexfield.Engine;

namespace Hexfield.Content;

/// <summary>The coin: a gold disc with a rim, a raised hexagon and a shine, drawn once in code.</summary>
public static class CoinArt
{
    private const int Size = 128;
    private static readonly object Gate = new();
    private static Texture? _coin;
    private static SpriteSheet? _sheet;

    public static readonly Color Gold = Color.FromHex("#ffcc33");
    public static readonly Color Rim = Color.FromHex("#d9951e");
    public static readonly Color Face = Color.FromHex("#ffe07a");

    public static Texture Coin
    {
        get
        {
            lock (Gate) return _coin ??= Draw();
        }
    }

    /// <summary>The pictures behind "&lt;sprite=0&gt;" in the coin texts.</summary>
    public static SpriteSheet Sprites
    {
        get
        {
            lock (Gate) return _sheet ??= new SpriteSheet("Coins", new Sprite(Coin, "Coin"));
        }
    }

    private static Texture Draw()
    {
        float px = 2f / Size;
        var t = Texture.FromFunction(Size, Size, (u, v) =>
        {
            var p = new Vector2(u * 2f - 1f, v * 2f - 1f);
            float r = p.Length();
            float edge = Math.Clamp((0.97f - r) / px + 0.5f, 0f, 1f);
            if (edge <= 0f) return Color.Clear;
            var c = r > 0.8f ? Rim : Gold;
            // A raised hexagon in the middle, lit from the top left.
            if (Hex(p) < 0.5f) c = Face;
            if (Hex(p) is var h && h >= 0.5f && h < 0.58f) c = Rim;
            // A soft shine across the upper left.
            float shine = Math.Clamp(1f - (p - new Vector2(-0.35f, 0.4f)).Length() / 0.55f, 0f, 1f) * 0.35f;
            c = Color.Lerp(c, Color.White, shine);
            return c.WithAlpha(edge);
        }, "Coin");
        t.Wrap = TextureWrap.Clamp;
        return t;
    }

    // Hexagonal distance: 1 on a pointy hexagon of inradius 1.
    private static float Hex(Vector2 p)
    {
        p = Vector2.Abs(p);
        return MathF.Max(p.X, p.X * 0.5f + p.Y * 0.866f);
    }
}
