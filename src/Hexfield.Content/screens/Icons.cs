using System.Numerics;
using Hexfield.Engine;

namespace Hexfield.Content;

/// <summary>
/// The interface's small pictures, drawn once in code from distance functions: white shapes with soft edges
/// that a picture tints with its colour.
/// </summary>
public static class Icons
{
    private const int Size = 128;
    private static readonly Dictionary<string, Texture> Made = new();

    public static Texture Hexagon => Get("Hexagon", HexDistance);
    public static Texture Gear => Get("Gear", GearDistance);
    public static Texture Hand => Get("Hand", HandDistance);
    public static Texture Star => Get("Star", StarDistance);
    public static Texture Figure => Get("Figure", FigureDistance);
    public static Texture Back => Get("Back", BackDistance);
    public static Texture Pencil => Get("Pencil", PencilDistance);
    public static Texture Target => Get("Target", TargetDistance);

    /// <summary>A team's emblem as the tops show it, for the interface (the score, the banner, the call-outs).</summary>
    public static Texture Emblem(EmblemArt.Shape shape)
    {
        if (shape == EmblemArt.Shape.Ring)
            return Get("EmblemRing", p => MathF.Abs(p.Length() / EmblemScale - (EmblemArt.RING_OUTER + EmblemArt.RING_INNER) * 0.5f) * EmblemScale
                - (EmblemArt.RING_OUTER - EmblemArt.RING_INNER) * 0.5f * EmblemScale);
        var outline = EmblemArt.Outline(shape);
        for (int i = 0; i < outline.Length; i++) outline[i] *= EmblemScale;
        return Get("Emblem" + shape, p => PolygonDistance(p, outline));
    }

    /// <summary>Emblem units to icon units: the largest emblem (1.2 across its half) fills the icon.</summary>
    private const float EmblemScale = 0.8f;

    private static Texture Get(string name, Func<Vector2, float> distance)
    {
        lock (Made)
        {
            if (Made.TryGetValue(name, out var t)) return t;
            // Distances are in the icon's own units: the picture spans -1 … 1 each way.
            float pixel = 2f / Size;
            t = Texture.FromFunction(Size, Size, (u, v) =>
            {
                float d = distance(new Vector2(u * 2f - 1f, v * 2f - 1f));
                float a = Math.Clamp(0.5f - d / pixel, 0f, 1f);
                return new Color(1f, 1f, 1f, a);
            }, "Icon" + name);
            t.Wrap = TextureWrap.Clamp;
            Made[name] = t;
            return t;
        }
    }

    // ---- shapes ----

    private static float HexDistance(Vector2 p)
    {
        // A pointy-topped hexagon whose points just reach the top and bottom edges (r is the distance to the
        // flat sides; the points stand r / cos 30° from the centre, plus the rounding).
        const float r = 0.78f;
        var k = new Vector3(-0.866025f, 0.5f, 0.577350f);
        p = new Vector2(MathF.Abs(p.Y), MathF.Abs(p.X));
        float dot = MathF.Min(Vector2.Dot(new Vector2(k.X, k.Y), p), 0f);
        p -= 2f * dot * new Vector2(k.X, k.Y);
        p -= new Vector2(Math.Clamp(p.X, -k.Z * r, k.Z * r), r);
        return p.Length() * MathF.Sign(p.Y) - 0.06f;
    }

    private static float GearDistance(Vector2 p)
    {
        float len = p.Length();
        float angle = MathF.Atan2(p.Y, p.X);
        // Eight square-ish teeth around a ring with a hole.
        float tooth = Math.Clamp(MathF.Cos(angle * 8f) * 2.2f, -1f, 1f) * 0.5f + 0.5f;
        float outer = 0.68f + 0.2f * tooth;
        float ring = len - outer;
        float hole = 0.3f - len;
        return MathF.Max(ring, hole);
    }

    private static float Box(Vector2 p, Vector2 centre, Vector2 half, float round)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(round);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - round;
    }

    private static float HandDistance(Vector2 p)
    {
        // A hand pointing up: the index finger raised, the other fingers folded over the palm, the thumb aside.
        float palm = Box(p, new Vector2(0.05f, -0.38f), new Vector2(0.42f, 0.42f), 0.22f);
        float index = Box(p, new Vector2(-0.22f, 0.3f), new Vector2(0.14f, 0.55f), 0.14f);
        float folded = Box(p, new Vector2(0.2f, -0.02f), new Vector2(0.27f, 0.16f), 0.14f);
        float thumb = Box(p, new Vector2(-0.45f, -0.3f), new Vector2(0.12f, 0.26f), 0.12f);
        return MathF.Min(MathF.Min(palm, index), MathF.Min(folded, thumb));
    }

    private static float StarDistance(Vector2 p)
    {
        // Five points, distance measured in a wedge and mirrored.
        const float outer = 0.95f, inner = 0.42f;
        float angle = MathF.Atan2(p.X, p.Y);
        float wedge = MathF.Tau / 5f;
        float a = MathF.Abs(((angle % wedge) + wedge) % wedge - wedge / 2f);
        var q = new Vector2(MathF.Sin(a), MathF.Cos(a)) * p.Length();
        var tip = new Vector2(MathF.Sin(wedge / 2f), MathF.Cos(wedge / 2f)) * outer;
        var valley = new Vector2(0f, inner);
        // Signed distance to the edge from the valley to the tip of this half-wedge.
        var e = tip - valley;
        var w = q - valley;
        float t = Math.Clamp(Vector2.Dot(w, e) / e.LengthSquared(), 0f, 1f);
        float d = (w - e * t).Length();
        float side = e.X * w.Y - e.Y * w.X;
        return side > 0f ? d : -d;
    }

    private static float FigureDistance(Vector2 p)
    {
        // A head and shoulders.
        float head = (p - new Vector2(0f, 0.35f)).Length() - 0.36f;
        float body = Box(p, new Vector2(0f, -0.55f), new Vector2(0.62f, 0.4f), 0.36f);
        return MathF.Min(head, body);
    }

    /// <summary>Signed distance to a closed polygon (negative inside), any shape.</summary>
    private static float PolygonDistance(Vector2 p, Vector2[] v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / e.LengthSquared(), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    /// <summary>Distance to the segment from a to b, less a half thickness: a stroke with round ends.</summary>
    private static float Stroke(Vector2 p, Vector2 a, Vector2 b, float halfWidth)
    {
        var pa = p - a;
        var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / ba.LengthSquared(), 0f, 1f);
        return (pa - ba * h).Length() - halfWidth;
    }

    private static float BackDistance(Vector2 p)
    {
        // An arrow pointing left: a shaft and the two strokes of its head.
        const float w = 0.13f;
        var tip = new Vector2(-0.62f, 0f);
        float shaft = Stroke(p, tip, new Vector2(0.64f, 0f), w);
        float upper = Stroke(p, tip, new Vector2(-0.12f, 0.5f), w);
        float lower = Stroke(p, tip, new Vector2(-0.12f, -0.5f), w);
        return MathF.Min(shaft, MathF.Min(upper, lower));
    }

    private static float TargetDistance(Vector2 p)
    {
        // Crosshairs round a dot: "where am I".
        float ring = MathF.Abs(p.Length() - 0.56f) - 0.11f;
        float dot = p.Length() - 0.2f;
        float ticks = MathF.Min(
            MathF.Min(Stroke(p, new Vector2(0f, 0.66f), new Vector2(0f, 0.92f), 0.1f), Stroke(p, new Vector2(0f, -0.66f), new Vector2(0f, -0.92f), 0.1f)),
            MathF.Min(Stroke(p, new Vector2(0.66f, 0f), new Vector2(0.92f, 0f), 0.1f), Stroke(p, new Vector2(-0.66f, 0f), new Vector2(-0.92f, 0f), 0.1f)));
        return MathF.Min(MathF.Min(ring, dot), ticks);
    }

    private static float PencilDistance(Vector2 p)
    {
        // A pencil lying from top right to bottom left: the body, a slit before the eraser, the sharpened tip.
        const float c = 0.70710677f;
        var q = new Vector2(c * p.X + c * p.Y, -c * p.X + c * p.Y); // along the pencil, across it
        float body = Box(q, new Vector2(0.17f, 0f), new Vector2(0.45f, 0.2f), 0.04f);
        float slit = MathF.Abs(q.X - 0.4f) - 0.035f;
        body = MathF.Max(body, -slit);
        // The tip: a triangle from the body's end (q.X = -0.34, a gap before it) to a point at q.X = -0.86.
        var n = Vector2.Normalize(new Vector2(-0.2f, 0.52f));
        float edge = Vector2.Dot(new Vector2(q.X + 0.86f, MathF.Abs(q.Y)), n);
        float tip = MathF.Max(edge, q.X + 0.36f);
        return MathF.Min(body, tip);
    }
}
