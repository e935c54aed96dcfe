/*
 * Paints the gift picture pixel by pixel on first use and keeps it for the life of the process.
 * The property takes the lock and runs the drawing loop, which averages a grid of samples per
 * pixel. Each sample asks one function for the colour at a point, and that function tests shapes
 * from front to back and returns at the first hit.
 */
using System.Numerics;
using Hexfield.Engine;

namespace Hexfield.Content;

/// <summary>The gift badge of the unlock dialog: a wrapped box with a ribbon and a bow, drawn once in code.</summary>
public static class GiftArt
{
    private const int Size = 128;
    private const int Samples = 4; // per pixel side, for smooth edges
    /// <summary>
    /// Held while the picture is drawn, so threads asking at the same time wait and get one shared
    /// texture.
    /// </summary>
    private static readonly object Gate = new();
    private static Texture? _gift;

    public static readonly Color Paper = Color.FromHex("#e94f64");
    public static readonly Color PaperLight = Color.FromHex("#f2707f");
    public static readonly Color Ribbon = Color.FromHex("#ffd54a");
    public static readonly Color RibbonDark = Color.FromHex("#e8b52c");

    public static Texture Gift
    {
        get
        {
            lock (Gate) return _gift ??= Draw();
        }
    }

    private static Texture Draw()
    {
        var t = new Texture(Size, Size, "Gift") { Wrap = TextureWrap.Clamp };
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                var sum = Vector4.Zero;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        var c = At(new Vector2((x + (sx + 0.5f) / Samples) / Size, (y + (sy + 0.5f) / Samples) / Size));
                        // Colour is weighted by alpha, so clear samples add nothing to it. With 4
                        // of 16 samples on the ribbon, W becomes 0.25, and dividing by it below
                        // restores the full ribbon colour at a quarter opacity.
                        sum += new Vector4(c.R * c.A, c.G * c.A, c.B * c.A, c.A);
                    }
                sum /= Samples * Samples;
                // Skips pixels no shape touches, which would otherwise divide by zero.
                if (sum.W <= 0f) continue;
                t.SetPixel(x, y, new Color(sum.X / sum.W, sum.Y / sum.W, sum.Z / sum.W, sum.W));
            }
        }
        return t;
    }

    // One sample of the picture, u to the right and v up, both 0 … 1.
    private static Color At(Vector2 p)
    {
        // The bow's knot and loops sit on top of everything.
        if (Ellipse(p, new Vector2(0.5f, 0.73f), new Vector2(0.07f, 0.06f))) return RibbonDark;
        foreach (float side in new[] { -1f, 1f })
        {
            // The loops centre on u 0.37 and 0.63 with a half width of 0.13, so they meet at 0.5
            // behind the knot.
            var centre = new Vector2(0.5f + side * 0.13f, 0.8f);
            if (Ellipse(p, centre, new Vector2(0.13f, 0.09f)))
                return Ellipse(p, centre + new Vector2(side * 0.015f, 0f), new Vector2(0.06f, 0.035f)) ? Color.Clear : Ribbon;
        }
        bool ribbon = MathF.Abs(p.X - 0.5f) < 0.075f;
        // The lid is tested before the box because they overlap between v 0.56 and 0.58.
        if (RoundedBox(p, new Vector2(0.12f, 0.56f), new Vector2(0.88f, 0.71f), 0.03f))
            return ribbon ? Ribbon : PaperLight;
        if (RoundedBox(p, new Vector2(0.18f, 0.1f), new Vector2(0.82f, 0.58f), 0.05f))
            return ribbon ? Ribbon : Color.Lerp(Paper, Palette.Dark(Paper, 0.2f), Math.Clamp((0.35f - p.Y) * 2f, 0f, 1f));
        return Color.Clear;
    }

    private static bool Ellipse(Vector2 p, Vector2 c, Vector2 r)
    {
        var d = (p - c) / r;
        return d.LengthSquared() <= 1f;
    }

    private static bool RoundedBox(Vector2 p, Vector2 min, Vector2 max, float radius)
    {
        // The nearest point of the box shrunk by the radius; staying within the radius of it
        // rounds the corners.
        var c = Vector2.Clamp(p, min + new Vector2(radius), max - new Vector2(radius));
        return p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && Vector2.Distance(p, c) <= radius;
    }
}
