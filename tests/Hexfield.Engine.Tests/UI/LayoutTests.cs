/*
 * Verifies how UI rectangles are sized and placed by choosing a screen size, building a small tree
 * under a canvas and comparing the result with hand-computed numbers. Sizes and offsets are given
 * in canvas units, while `ScreenRect` and world positions are in pixels, with y growing upwards
 * from the bottom left. The canvas scale converts between the two. Tests change the screen or the
 * tree, run `Ui.UpdateLayout()` or a full runtime step, and then read the rectangles. The
 * exception is the test of kept sizes, which mostly reads straight after the change.
 */
using System.Numerics;
using Hexfield.Engine;

namespace Hexfield.Engine.Tests.UI;

[Collection("Runtime")]
public class LayoutTests
{
    /// <summary>
    /// Runs before each test case, so screen, canvases and other runtime state do not carry over
    /// between theory rows.
    /// </summary>
    public LayoutTests() => Runtime.Reset();

    /// <summary>
    /// Compares each side to two decimals, so a failure points at the side that is off.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }

    /// <summary>
    /// The half-and-half match is a geometric mean. At 720×1280 the ratios are 0.375 and 1.185,
    /// whose product is 0.444 with a square root of 2/3. A plain average would give 0.78.
    /// </summary>
    [Theory]
    // Reference 1920×1080, width and height matched half and half: both 1280×720 and 720×1280 scale by 2/3.
    [InlineData(1920, 1080, 1f, 1920f, 1080f)]
    [InlineData(1280, 720, 2f / 3f, 1920f, 1080f)]
    [InlineData(720, 1280, 2f / 3f, 1080f, 1920f)]
    [InlineData(3840, 2160, 2f, 1920f, 1080f)]
    public void Canvas_scales_with_the_screen_and_covers_it(int w, int h, float scale, float unitsW, float unitsH)
    {
        Screen.Width = w; Screen.Height = h;
        var c = UiFixture.Canvas();
        Ui.UpdateLayout();
        Assert.Equal(scale, c.ScaleFactor, 4);
        Assert.Equal(unitsW, c.Size.X, 1);
        Assert.Equal(unitsH, c.Size.Y, 1);
        AssertRect(new Rect(0, 0, w, h), c.RectTransform.ScreenRect);
    }

    /// <summary>
    /// At 0 only the width counts, so 960 / 1920 = 0.5 whatever the height. At 1 only the height
    /// counts, so the same screen gives 1080 / 1080 = 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1280, 720, 2f / 3f)]   // match width
    [InlineData(1f, 1280, 1080, 1f)]      // match height
    [InlineData(0f, 960, 1080, 0.5f)]
    [InlineData(1f, 960, 1080, 1f)]
    public void Match_factor_picks_width_or_height(float match, int w, int h, float scale)
    {
        var c = UiFixture.Canvas();
        c.MatchWidthOrHeight = match;
        // The size is passed in directly, so neither `Screen` nor a layout pass is involved.
        Assert.Equal(scale, c.ComputeScale(w, h), 4);
    }

    // Corner, edge and stretched elements, in landscape and portrait at two sizes; expected pixels are
    // computed from the canvas units (scale 2/3 at 1280×720 and 720×1280, 1 at 1920×1080 and 1080×1920).
    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1280, 720, 2f / 3f)]
    [InlineData(1080, 1920, 1f)]
    [InlineData(720, 1280, 2f / 3f)]
    public void Anchored_rectangles_follow_the_screen(int w, int h, float s)
    {
        Screen.Width = w; Screen.Height = h;
        var canvas = UiFixture.Canvas();
        var t = canvas.Transform;
        // The screen size in canvas units: 1280×720 at 2/3 is 1920×1080.
        float uw = w / s, uh = h / s;

        var topRight = UiFixture.Box(t, "tr", new Vector2(1, 1), new Vector2(200, 100), new Vector2(-20, -20));
        var bottomCentre = UiFixture.Box(t, "bc", new Vector2(0.5f, 0), new Vector2(300, 80), new Vector2(0, 40));
        // With the pivot at the centre, an offset of 40 lifts the middle of an 80-high box to 40,
        // so its bottom edge sits at 0.
        bottomCentre.Pivot = new Vector2(0.5f, 0.5f);
        var panel = new GameObject("panel", t).AddComponent<RectTransform>();
        panel.Stretch(left: 10, bottom: 20, right: 30, top: 40);
        var inner = UiFixture.Box(panel.Transform, "inner", new Vector2(0, 1), new Vector2(50, 50), new Vector2(5, -5));
        Ui.UpdateLayout();

        // The box hangs from its top right corner: its left edge is 20 + 200 units from the right
        // side, its bottom edge 20 + 100 from the top.
        AssertRect(new Rect((uw - 220) * s, (uh - 120) * s, 200 * s, 100 * s), topRight.ScreenRect);
        AssertRect(new Rect((uw / 2 - 150) * s, 0, 300 * s, 80 * s), bottomCentre.ScreenRect);
        AssertRect(new Rect(10 * s, 20 * s, (uw - 40) * s, (uh - 60) * s), panel.ScreenRect);
        // Insets add up through the parent: 10 + 5 from the left, and 40 + 5 + 50 from the top
        // down to the bottom edge.
        AssertRect(new Rect(15 * s, (uh - 40 - 55) * s, 50 * s, 50 * s), inner.ScreenRect);
        // World positions are screen pixels.
        Assert.Equal((uw - 20) * s, topRight.Transform.Position.X, 2);
    }

    // A size is kept between changes: each change it reads must show at once, with no layout pass between.
    [Theory]
    [InlineData("parent size", 500f, 200f)]
    [InlineData("parent anchors", 2320f, 1380f)]
    [InlineData("new parent", 1920f, 1080f)]
    [InlineData("screen", 1920f, 540f)]
    [InlineData("parent rectangle destroyed", 0f, 0f)]
    [InlineData("rectangle added to the parent", 100f, 100f)]
    public void A_size_follows_every_change_it_reads(string change, float w, float h)
    {
        Screen.Width = 1920; Screen.Height = 1080;
        var canvas = UiFixture.Canvas();
        // Matching width only keeps the scale at 1 when the height is halved, so the "screen" case
        // gives 1920×540 units.
        canvas.MatchWidthOrHeight = 0f;
        Ui.UpdateLayout();
        var panel = UiFixture.Box(canvas.Transform, "panel", new Vector2(0.5f), new Vector2(400, 300), Vector2.Zero);
        var full = new GameObject("full", canvas.Transform).AddComponent<RectTransform>();
        full.Stretch();
        // Has no `RectTransform` at first. The last case adds one and expects the child to take
        // its 100×100 size.
        var plain = new GameObject("plain", canvas.Transform);
        var child = new GameObject("child", change == "screen" ? full.Transform : change == "rectangle added to the parent" ? plain.Transform : panel.Transform).AddComponent<RectTransform>();
        child.Stretch();
        // This read makes the child work out its size before the change, so a kept value that is
        // not refreshed would show up below.
        _ = child.Size;

        switch (change)
        {
            case "parent size": panel.SizeDelta = new Vector2(500, 200); break;
            // Stretched anchors add `SizeDelta` to the parent's size: 1920 + 400 by 1080 + 300.
            case "parent anchors": panel.SetAnchors(Vector2.Zero, Vector2.One); break;
            case "new parent": child.Transform.SetParent(full.Transform, false); break;
            case "screen": Screen.Height = 540; Ui.UpdateLayout(); break;
            case "parent rectangle destroyed": GameObject.DestroyImmediate(panel); break;
            case "rectangle added to the parent": plain.AddComponent<RectTransform>(); break;
        }

        Assert.Equal(new Vector2(w, h), child.Size);
    }

    [Fact]
    public void Resizing_keeps_anchored_positions_and_a_transform_move_becomes_the_anchored_position()
    {
        Screen.Width = 1920; Screen.Height = 1080;
        var canvas = UiFixture.Canvas();
        var corner = UiFixture.Box(canvas.Transform, "corner", new Vector2(1, 0), new Vector2(100, 100), new Vector2(-60, 60));
        var coin = UiFixture.Box(canvas.Transform, "coin", new Vector2(0.5f), new Vector2(40, 40), Vector2.Zero);
        Runtime.Current.Step();

        coin.Transform.Position = new Vector3(300, 200, 0);      // placed at a screen point
        // The anchor is the screen centre, so the placed point becomes an offset of -660, -340
        // from 960, 540.
        Assert.Equal(300 - 960, coin.AnchoredPosition.X, 3);
        Assert.Equal(200 - 540, coin.AnchoredPosition.Y, 3);

        Screen.Width = 1280; Screen.Height = 720;
        Runtime.Current.Step();
        Assert.Equal(new Vector2(-60, 60), corner.AnchoredPosition);
        // The offset of 60 units shrinks to 40 pixels at scale 2/3, while the anchored position
        // itself stays unchanged. The coin likewise lands at 640 - 440 = 200.
        Assert.Equal(1280 - 40, corner.Transform.Position.X, 2);
        Assert.Equal(40, corner.Transform.Position.Y, 2);
        Assert.Equal(640 + (300 - 960) * 2f / 3f, coin.Transform.Position.X, 2);
    }

    [Fact]
    public void Reparenting_without_keeping_world_placement_keeps_the_anchored_position()
    {
        Screen.Width = 1920; Screen.Height = 1080;
        var canvas = UiFixture.Canvas();
        var left = UiFixture.Box(canvas.Transform, "left", new Vector2(0, 0.5f), new Vector2(400, 400), new Vector2(200, 0));
        var right = UiFixture.Box(canvas.Transform, "right", new Vector2(1, 0.5f), new Vector2(400, 400), new Vector2(-200, 0));
        var item = UiFixture.Box(left.Transform, "item", new Vector2(0, 1), new Vector2(20, 20), new Vector2(10, -10));
        Ui.UpdateLayout();
        item.Transform.SetParent(right.Transform, worldPositionStays: false);
        Ui.UpdateLayout();
        Assert.Equal(new Vector2(10, -10), item.AnchoredPosition);
        // The right box spans x 1320 to 1720 with its top at 740, so an item 10 in and 10 down, 20
        // high, starts at 1330, 710.
        AssertRect(new Rect(1330, 710, 20, 20), item.ScreenRect);
    }

    [Fact]
    public void Grid_lays_out_cells_from_the_top_left_and_fits_the_content()
    {
        Screen.Width = 1920; Screen.Height = 1080;
        var canvas = UiFixture.Canvas();
        var content = new GameObject("content", canvas.Transform).AddComponent<RectTransform>();
        // The height starts at 0 for the grid to fill in. The pivot on the top edge makes the
        // content grow downwards.
        content.Place(new Vector2(0.5f, 1), new Vector2(700, 0), Vector2.Zero, pivot: new Vector2(0.5f, 1));
        var grid = content.GameObject.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(200, 100);
        grid.Spacing = new Vector2(20, 10);
        grid.PaddingLeft = grid.PaddingRight = grid.PaddingTop = grid.PaddingBottom = 10;
        var cells = Enumerable.Range(0, 5).Select(i => new GameObject($"c{i}", content.Transform).AddComponent<RectTransform>()).ToList();
        Ui.UpdateLayout();

        // 680 units of room take three 200-wide cells with 20 between them (640), centred: 20 spare each side.
        Assert.Equal(10 + 100 + 10 + 100 + 10, content.Size.Y, 2);
        // 960 - 350 is the content's left edge, followed by the padding and the spare room from
        // centring, which gives 640.
        float left = 960 - 350 + 10 + 20;
        AssertRect(new Rect(left, 1080 - 10 - 100, 200, 100), cells[0].ScreenRect);
        AssertRect(new Rect(left + 440, 1080 - 10 - 100, 200, 100), cells[2].ScreenRect);
        // The fifth cell is second in the second row. It keeps to its column, so a row that is not
        // full is not centred again.
        AssertRect(new Rect(left + 220, 1080 - 10 - 210, 200, 100), cells[4].ScreenRect);
    }
}
