/*
 * Checks the text draws that Renderer3D.DrawLabelText makes for a world label, by count, order,
 * position and colour. Label builds a shadowed component with a chosen rim width and alpha, the
 * renderer turns it into Draw calls, and the assertions read those back from the recorder's list.
 * The list only grows, so a test that renders twice must clear it in between.
 */
using System.Numerics;
using Hexfield.Engine;
using Hexfield.Engine.Raylib;

namespace Hexfield.Window.Tests;

/// <summary>What the renderer draws for a world label with a rim: no window needed, the text drawer records.</summary>
public sealed class WorldLabelRimTests
{
    private sealed class Recorder : IWorldTextDrawer
    {
        /// <summary>
        /// Kept in call order, which the assertions on what covers what depend on.
        /// </summary>
        public readonly List<(string text, Vector2 at, float px, Raylib_cs.Color colour)> Draws = new();
        /// <summary>
        /// Made-up metrics, half the pixel size per character: "38" at 50 measures 50 by 50.
        /// </summary>
        public Vector2 Measure(string text, float pixelSize) => new(text.Length * pixelSize * 0.5f, pixelSize);
        public void Draw(string text, Vector2 topLeft, float pixelSize, Raylib_cs.Color color) => Draws.Add((text, topLeft, pixelSize, color));
    }

    private static WorldLabel Label(float rimWidth, float alpha = 1f)
    {
        Runtime.Reset();
        var l = new GameObject("Counter").AddComponent<WorldLabel>();
        l.Text = "38";
        l.Color = Color.White.WithAlpha(alpha);
        l.Shadowed = true;
        l.OutlineColor = Color.FromHex("#2a2438");
        l.OutlineWidth = rimWidth;
        return l;
    }

    [Fact]
    public void The_rim_colour_is_drawn_all_round_the_glyphs_at_the_scaled_width_then_the_face_over_it()
    {
        var rec = new Recorder();
        var at = new Vector2(200f, 100f);
        // Twice the 720-pixel height: a 2-pixel rim reaches 4 pixels.
        Renderer3D.DrawLabelText(rec, Label(2f), at, 50f, 2f);

        // Picks out rim draws by the outline colour at full alpha, which the white face cannot
        // match.
        var rim = rec.Draws.Where(d => d.colour is { R: 0x2a, G: 0x24, B: 0x38, A: 255 }).ToList();
        Assert.Equal(8, rim.Count);
        Assert.All(rim, d => Assert.Equal(4f, Vector2.Distance(d.at, at), 3));
        Assert.All(rim, d => Assert.Equal(("38", 50f), (d.text, d.px)));
        // Round the glyphs: every side is covered and the ring is centred on the face.
        Assert.Equal(8, rim.Select(d => (MathF.Round(d.at.X - at.X, 2), MathF.Round(d.at.Y - at.Y, 2))).Distinct().Count());
        // Evenly placed offsets cancel out; the tolerance absorbs float rounding.
        var sum = rim.Aggregate(Vector2.Zero, (s, d) => s + (d.at - at));
        Assert.True(sum.Length() < 0.01f, $"the rim leans {sum}");

        var face = rec.Draws[^1];
        Assert.Equal((at, new Raylib_cs.Color((byte)255, (byte)255, (byte)255, (byte)255)), (face.at, face.colour));
        // With eight rim draws, a shadow and a face, the last rim index is 7, below 10 - 2 = 8.
        Assert.True(rec.Draws.FindLastIndex(d => rim.Contains(d)) < rec.Draws.Count - 2, "the shadow and the face come after the rim");
    }

    [Fact]
    public void A_label_without_a_rim_draws_its_shadow_and_face_only_and_a_fading_rim_fades_with_the_label()
    {
        var rec = new Recorder();
        Renderer3D.DrawLabelText(rec, Label(0f), Vector2.Zero, 50f, 1f);
        Assert.Equal(2, rec.Draws.Count);

        rec.Draws.Clear();
        Renderer3D.DrawLabelText(rec, Label(2f, alpha: 0.5f), Vector2.Zero, 50f, 1f);
        // Half of 255 is 127.5, so the range accepts rounding either way; Take(8) relies on the
        // rim being drawn first.
        Assert.All(rec.Draws.Take(8), d => Assert.InRange(d.colour.A, (byte)126, (byte)129));
    }
}
