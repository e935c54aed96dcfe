/*
 * Takes a colour apart into hue, saturation and value with ToHsv, so a caller can shift one and
 * rebuild the colour with FromHsv.
 */
using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>Hue, saturation and value of a colour, hue in 0 … 1.</summary>
public static class ColorHsv
{
    public static void ToHsv(Color c, out float h, out float s, out float v)
    {
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B));
        float min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        float d = max - min;
        v = max;
        s = max > 0f ? d / max : 0f;
        // Equal channels have no hue; leaving with 0 avoids dividing by zero below.
        if (d <= 0f) { h = 0f; return; }
        // Adding 6 keeps reds that lean to blue from going negative: (1, 0, 0.5) gives -0.5 + 6 =
        // 5.5, then 0.917.
        if (max == c.R) h = (c.G - c.B) / d + (c.G < c.B ? 6f : 0f);
        else if (max == c.G) h = (c.B - c.R) / d + 2f;
        else h = (c.R - c.G) / d + 4f;
        h /= 6f;
    }

    /// <summary>Saturation and value out of 0 … 1 are clamped here, at the conversion back; alpha is 1.</summary>
    public static Color FromHsv(float h, float s, float v)
    {
        s = Math.Clamp(s, 0f, 1f);
        v = Math.Clamp(v, 0f, 1f);
        // Hue wraps instead of clamping: -0.25 becomes 0.75, then 4.5, so sector 4 with f = 0.5.
        h = (h - MathF.Floor(h)) * 6f;
        int i = (int)MathF.Floor(h) % 6;
        float f = h - MathF.Floor(h);
        float p = v * (1f - s), q = v * (1f - s * f), t = v * (1f - s * (1f - f));
        return i switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }
}
