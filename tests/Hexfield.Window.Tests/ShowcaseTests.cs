/*
 * Checks the showcase scene by sampling pixels of one screenshot that the game program itself
 * writes. The first test to call Screenshot runs the program and caches the decoded picture in a
 * static field; later tests reuse it. Sample points come from ShowcaseLayout and expected colours
 * from ShowcaseScene, so each test compares what was drawn with the scene's own definitions,
 * within a tolerance.
 */
using Hexfield.Content;

namespace Hexfield.Window.Tests;

/// <summary>Real pixels of the showcase, drawn by the program in a real window.</summary>
[Collection(WindowCollection.Name)]
public sealed class ShowcaseTests(VirtualDisplay display)
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    private static readonly object Gate = new();
    private static Shot? _shot;
    /// <summary>
    /// Building the layout resets the global Runtime and lays the scene out at the default
    /// 1280x720, so these points fit only a picture of that size.
    /// </summary>
    private static readonly ShowcaseLayout At = new();

    // One program run serves every pixel check.
    private Shot Screenshot()
    {
        // xUnit creates a new instance per test, hence the static cache and lock. A failed run
        // leaves _shot null, so the next test runs the program again.
        lock (Gate)
        {
            if (_shot != null) return _shot;
            var dir = Directory.CreateTempSubdirectory("hexfield-showcase-").FullName;
            try
            {
                var path = Path.Combine(dir, "showcase.png");
                var run = HexfieldProcess.Run(display.Name, Timeout, "--scene", "Showcase", "--data-dir", dir, "--screenshot", path, "--frames", "20");
                Assert.True(run.ExitCode == 0, run.ToString());
                _shot = Shot.Load(path);
                // The picture is already decoded in memory; this copy outlives the deletion of dir
                // below, so it can be looked at after a failure.
                File.Copy(path, Path.Combine(Path.GetTempPath(), "hexfield-showcase-last.png"), overwrite: true);
                return _shot;
            }
            finally
            {
                Directory.Delete(dir, recursive: true);
            }
        }
    }

    /// <summary>
    /// Weighted brightness from 0 to 255, as the weights add up to 1000: (255, 255, 0) gives 225.
    /// </summary>
    private static int Lum((int R, int G, int B) c) => (299 * c.R + 587 * c.G + 114 * c.B) / 1000;
    /// <summary>
    /// The largest difference in a single channel, not a sum: (10, 20, 30) against (15, 0, 30)
    /// gives 20.
    /// </summary>
    private static int Distance((int R, int G, int B) a, (int R, int G, int B) b) =>
        Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
    private static (int R, int G, int B) Rgb(Engine.Color c) => ((int)(c.R * 255), (int)(c.G * 255), (int)(c.B * 255));

    [Fact]
    public void The_window_opens_at_its_default_size()
    {
        var shot = Screenshot();
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
    }

    [Fact]
    public void Faces_of_a_lit_prism_differ_in_shade()
    {
        var shot = Screenshot();
        var faces = new[] { At.PrismTop, At.PrismFrontLeft, At.PrismFrontRight }.Select(p => shot.At(p.X, p.Y)).ToArray();
        var yellow = Rgb(ShowcaseScene.Prisms[0].Color);
        foreach (var f in faces)
        {
            // Each sample is the prism itself (yellow: red and green high, blue low), lit or shaded.
            Assert.True(f.R > 120 && f.G > 90 && f.B < f.G / 2, $"{f} is not a face of the yellow prism {yellow}");
        }
        var lums = faces.Select(Lum).ToArray();
        Assert.True(lums.Max() - lums.Min() >= 20, $"faces {string.Join(", ", faces)} do not differ in shade");
    }

    [Fact]
    public void The_outline_colour_surrounds_the_figure()
    {
        var shot = Screenshot();
        var outline = Rgb(ShowcaseScene.OutlineColor);
        bool IsOutline(int x, int y) => Distance(shot.At(x, y), outline) < 70;
        var (cx, cy) = At.FigureHead;
        Assert.False(IsOutline(cx, cy), "the outline covers the figure instead of surrounding it");
        Assert.True(Lum(shot.At(cx, cy)) > 170, $"the figure's head is not drawn at {cx},{cy}: {shot.At(cx, cy)}");
        // Scales with the head's projected radius: 20 pixels give a reach of 52.
        int reach = (int)(At.FigureHeadRadius * 2f) + 12;
        bool Found(int dx, int dy)
        {
            // Walks outward from the head's centre and stops at the first outline pixel, so the
            // outline's exact distance and thickness don't matter.
            for (int i = 1; i <= reach; i++)
                if (IsOutline(cx + dx * i, cy + dy * i)) return true;
            return false;
        }
        Assert.True(Found(-1, 0), "no outline left of the figure");
        Assert.True(Found(1, 0), "no outline right of the figure");
        Assert.True(Found(0, -1), "no outline above the figure");
    }

    [Fact]
    public void Rich_text_is_drawn_on_the_panel()
    {
        var shot = Screenshot();
        var (x0, y0, x1, y1) = At.TextPanel;
        var panel = Rgb(ShowcaseScene.PanelColor);
        int dark = 0, plain = 0, coloured = 0, total = 0;
        // Inset past the rounded corners.
        for (int y = y0 + 12; y < y1 - 12; y++)
            for (int x = x0 + 12; x < x1 - 12; x++)
            {
                var c = shot.At(x, y);
                total++;
                // Plain and dark exclude each other, while the colour check below is separate, so
                // one pixel can count as both dark and coloured.
                if (Distance(c, panel) < 12) plain++;
                else if (Lum(c) < 110) dark++;
                // The spread between strongest and weakest channel tells coloured text from grey:
                // (200, 60, 60) has 140, any grey has 0.
                if (Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B)) > 90) coloured++;
            }
        Assert.True(plain > total / 2, $"the panel is not there: only {plain} of {total} pixels have its colour");
        Assert.True(dark > total / 100, $"too little text: {dark} dark pixels of {total}");
        Assert.True(coloured > 200, $"the colour tags did not colour any text ({coloured} coloured pixels)");
    }

    [Fact]
    public void A_half_transparent_panel_blends_with_what_is_behind_it()
    {
        var shot = Screenshot();
        var (x0, _, x1, y1) = At.GlassPanel;
        var glass = Rgb(ShowcaseScene.GlassColor);
        float a = ShowcaseScene.GlassAlpha;
        int checkedRows = 0;
        for (int y = At.GlassTextBottom + 8; y < y1 - 20; y += 10)
        {
            var inside = shot.At(x0 + 24, y);
            // A point just left of the panel stands for the background hidden 30 pixels to its
            // right, so the two must be nearly alike there.
            var behind = shot.At(x0 - 6, y);
            // With a background close to the glass colour, any alpha would give the same blend and
            // the check would prove nothing.
            Assert.True(Distance(behind, glass) > 80, $"the background at row {y} is too close to the panel colour to show a blend");
            // Linear blend per channel: glass 200 over 100 at alpha 0.5 gives 150.
            var expected = ((int)(glass.R * a + behind.R * (1 - a)), (int)(glass.G * a + behind.G * (1 - a)), (int)(glass.B * a + behind.B * (1 - a)));
            Assert.True(Distance(inside, expected) <= 24, $"row {y}: {inside} is not the blend {expected} of {glass} over {behind}");
            checkedRows++;
        }
        // Keeps the test from passing when the loop had few or no rows to visit.
        Assert.True(checkedRows >= 3);
    }
}
