/*
 * Checks the path of a text from markup to placed glyphs. RichText turns markup into one entry per
 * shown character, a label keeps that parse or takes it from a shared cache, and TextLayout breaks
 * the characters into lines and picks a font size. The layout tests use simple metrics with fixed
 * advances, so the expected positions can be worked out by hand.
 */
using System.Numerics;
using Hexfield.Engine;

namespace Hexfield.Engine.Tests.UI;

[Collection("Runtime")]
public class TextTests
{
    public TextTests() => Runtime.Reset();

    /// <summary>
    /// The parsed colours are compared with these by value, so an opaque eight-digit code such as
    /// #0000ffff equals Blue.
    /// </summary>
    private static readonly Color Red = new(1, 0, 0), Green = new(0, 1, 0), Blue = new(0, 0, 1);

    // Each case: the markup, the text it shows, and per shown character its colour (r, g, b, or . for the label's own).
    [Theory]
    [InlineData("plain words", "plain words", "...........")]
    [InlineData("a<color=#ff0000>b</color>c", "abc", ".r.")]
    [InlineData("<color=#FF0000>r<color=#00ff00>g</color>r</color>n", "rgrn", "rgr.")]
    [InlineData("<color=#0000ffff>to the end", "to the end", "bbbbbbbbbb")]
    [InlineData("x</color>y", "xy", "..")]
    [InlineData("<color=\"#00ff00\">q</color>", "q", "g")]
    [InlineData("a < b > c", "a < b > c", ".........")]
    [InlineData("<color=#zzzzzz>x", "<color=#zzzzzz>x", "................")]
    [InlineData("<foo>x", "<foo>x", "......")]
    [InlineData("one\ntwo<br>three", "one\ntwo\nthree", ".............")]
    public void Colour_tags_nest_run_on_unclosed_and_leave_other_text_alone(string markup, string shown, string colours)
    {
        // A closing tag returns to the colour around it: in the third case "g" is green, the next
        // "r" is red again and "n" has no colour of its own. A tag that cannot be read stays as
        // visible text.
        var chars = RichText.Parse(markup);
        Assert.Equal(shown, RichText.Strip(markup));
        // A null colour means the label's own. Any unexpected colour becomes "?", which no case
        // contains, so it fails the comparison.
        Assert.Equal(colours, string.Concat(chars.Select(c =>
            c.Color == null ? '.' : c.Color == Red ? 'r' : c.Color == Green ? 'g' : c.Color == Blue ? 'b' : '?')));
    }

    [Fact]
    public void Sprites_bold_and_accented_letters()
    {
        var chars = RichText.Parse("Déjà <b>vu</b> <sprite=0><sprite index=12> 😀");
        Assert.Equal(new[] { 'D', 'é', 'j', 'à' }.Select(c => (int)c), chars.Take(4).Select(c => c.Codepoint));
        // The four entries after "Déjà" are a space, "v", "u" and a space, so only the middle two
        // are bold.
        Assert.Equal(new[] { false, true, true, false }, chars.Skip(4).Take(4).Select(c => c.Bold));
        // Both spellings of the sprite tag give a single entry carrying the sprite's number.
        Assert.Equal(new[] { 0, 12 }, chars.Where(c => c.IsSprite).Select(c => c.Sprite));
        Assert.Equal(0x1F600, chars[^1].Codepoint);   // one codepoint, not two halves
        // With rich text off the tags are kept as ordinary characters.
        Assert.Equal("<b>x</b>", string.Concat(RichText.Parse("<b>x</b>", rich: false).Select(c => (char)c.Codepoint)));
    }

    [Fact]
    public void Label_keeps_its_parse_and_layout_until_something_changes()
    {
        var label = new GameObject("l").AddComponent<Label>();
        label.RectTransform.SizeDelta = new Vector2(400, 100);
        label.Text = "<color=#ff0000>10</color> coins";
        var parsed = label.Characters;
        var layout = label.GetLayout();
        // The version stands for the label's content: setting an equal text must leave both it and
        // the parsed list alone.
        int version = label.Version;
        label.Text = "<color=#ff0000>10</color> coins";  // the same text again
        Assert.Same(parsed, label.Characters);
        Assert.Equal(version, label.Version);
        label.Text = "11 coins";
        Assert.NotSame(parsed, label.Characters);
        Assert.Same(layout, label.GetLayout());            // the same layout object, rebuilt in place
        Assert.Equal(8 - 1, layout.Glyphs.Count);          // the space draws nothing
    }

    [Fact]
    public void A_label_with_shared_parses_takes_them_and_parses_only_texts_not_among_them()
    {
        var cache = new RichTextCache();
        cache.Add("12");
        cache.Add("<color=#ff0000>Red</color> is out!");
        var a = new GameObject("a").AddComponent<Label>();
        var b = new GameObject("b").AddComponent<Label>();
        a.SharedParses = b.SharedParses = cache;
        a.Text = b.Text = "12";
        // Both labels hold the very object stored in the cache, not equal copies.
        Assert.Same(a.Characters, b.Characters);
        Assert.True(cache.TryGet("12", out var twelve));
        Assert.Same(twelve, a.Characters);
        a.Text = "<color=#ff0000>Red</color> is out!";
        Assert.Equal(new Color(1, 0, 0), a.Characters[0].Color);
        // This text is not in the cache, so the label parses it itself. The count below stays 2
        // because the label does not add its own parse.
        a.Text = "13";
        Assert.Equal("13", string.Concat(a.Characters.Select(c => (char)c.Codepoint)));
        Assert.Equal(2, cache.Count);
        a.RichTextEnabled = false;
        a.Text = "<color=#ff0000>Red</color> is out!";
        Assert.Equal('<', (char)a.Characters[0].Codepoint); // plain text never takes a rich parse
    }

    // Simple metrics: letters advance half the size, a space 0.3; lines are 1.2 × size apart.
    [Theory]
    [InlineData("aaaa bbbb", 42f, TextAlignment.TopLeft, new[] { 0f, 0f }, new[] { 0f, 12f })]
    [InlineData("aaaa bbbb", 43f, TextAlignment.TopLeft, new[] { 0f }, new[] { 0f })]
    [InlineData("aaaa bbbb", 40f, TextAlignment.Center, new[] { 10f, 10f }, new[] { 8f, 20f })]
    [InlineData("aaaa\nbb", 100f, TextAlignment.BottomRight, new[] { 80f, 90f }, new[] { 16f, 28f })]
    [InlineData("aaaaaaaaaa", 25f, TextAlignment.TopLeft, new[] { 0f, 0f }, new[] { 0f, 12f })]  // a long word is cut
    public void Lines_break_at_spaces_and_align(string text, float width, TextAlignment align, float[] lineX, float[] lineY)
    {
        // At size 10 a letter is 5 wide and a space 3, so "aaaa bbbb" needs 43: it breaks at 42
        // and fits at 43. Two lines take 24 of the 40 height, leaving 16, so centred text starts
        // at 8 and bottom-aligned text at 16. In a width of 25 the ten-letter word is cut after
        // five.
        var layout = new TextLayout();
        var chars = RichText.Parse(text);
        layout.Build(chars, new TextSettings(10f, new Vector2(width, 40f), align), SimpleFontMetrics.Instance);
        Assert.Equal(lineX.Length, layout.LineCount);
        // Glyphs of one line share their Y here, so the first of each group is where that line
        // starts.
        var starts = layout.Glyphs.GroupBy(g => g.Y).Select(g => g.First()).ToList();
        Assert.Equal(lineX, starts.Select(g => g.X));
        Assert.Equal(lineY, starts.Select(g => g.Y));
    }

    [Fact]
    public void Auto_size_takes_the_largest_size_that_fits_within_the_bounds()
    {
        var layout = new TextLayout();
        var chars = RichText.Parse("aaaa bbbb");     // at size s: one line 4.3 s wide, or two lines 2 s wide
        var fit = new TextSettings(10f, new Vector2(86f, 30f), AutoSize: true, MinSize: 8f, MaxSize: 40f);
        layout.Build(chars, fit, SimpleFontMetrics.Instance);
        // Two lines would need 2.4 s ≤ 30, only 12.5, so the single line wins. The range leaves
        // the size search half a unit of slack.
        Assert.InRange(layout.FontSize, 19.5f, 20f);  // one line of 4.3 s ≤ 86 and 1.2 s ≤ 30 → s ≤ 20
        // The box would allow far more than 40, so the upper bound decides.
        layout.Build(chars, fit with { Box = new Vector2(1000f, 1000f) }, SimpleFontMetrics.Instance);
        Assert.Equal(40f, layout.FontSize);
        layout.Build(chars, fit with { Box = new Vector2(5f, 5f) }, SimpleFontMetrics.Instance);
        Assert.Equal(8f, layout.FontSize);
    }
}
