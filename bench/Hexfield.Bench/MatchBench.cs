/*
 * Compares our renderers with a bare raylib loop on one frozen match board. Run fills the board,
 * warms both sides up, then times them in alternating rounds and reports the ratios of median and
 * 99th percentile along with the bytes allocated. BareOfWorld turns the current world into the
 * meshes, texts and panels the bare loop draws; it has to run after the board has settled, as it
 * reads the world once and does not follow it. Stats holds the alternation of rounds, which the
 * move benchmark uses too, and the percentile.
 */
using System.Diagnostics;
using System.Numerics;
using Hexfield.Engine;
using Hexfield.Engine.Raylib;
using Hexfield.Game;
using static Raylib_cs.Raylib;

namespace Hexfield.Bench;

/// <summary>
/// A steady match frame on the largest shipped level with every cell held and every character idling, drawn
/// by our renderers, against a bare raylib loop drawing the same meshes and texts, in alternating rounds.
/// </summary>
internal static class MatchBench
{
    public static void Run(GameFrames g, Figures figures, int rounds, int frames)
    {
        var (number, text, cells) = GameFrames.LargestLevel();
        var rt = g.NewGame();
        g.StartMatch(text, 1f, autoPlayer: false);
        var match = LevelManager.Instance!;
        var grid = match.hexGrid!;
        // Stop the turn loop where it stands: a full board would end the match.
        GameObject.Destroy(match);
        // Teams go round starting from the second: 1 % 4 + 1 = 2, then 3, 4, 1, 2. Only empty
        // tiles are filled, so the level's own pieces stay as they were.
        int team = 1;
        for (int c = 0; c < grid.ColumnCount(); c++)
            for (int r = 0; r < grid.RowCount(); r++)
                if (grid.GetHexagonTile(c, r) is { IsEmpty: true }) grid.UpdateTile(c, r, (HexTeam)(team++ % 4 + 1), refreshVisual: true);
        var t0 = Stopwatch.StartNew();
        for (int i = 0; i < 30; i++) g.Frame();
        Console.WriteLine($"  (set up; {Figures.F(t0.Elapsed.TotalMilliseconds / 30, "0.0")} ms a frame while settling)");
        // Steps the world on without drawing, so that what filling the board set in motion can run
        // out before BareOfWorld takes its picture.
        for (int i = 0; i < 150; i++) g.Frame(draw: false);

        using var bare = BareOfWorld(rt, out int meshes, out int textCount, g.R3.ShadowMapSize);
        int shadowRedraws = 0, ourFrames = 0;

        // Both lists get their full capacity now: growing inside one of our rounds would allocate
        // and show up in the byte count, whose goal is exactly zero.
        var ours = new List<double>(rounds * frames);
        var theirs = new List<double>(rounds * frames);
        var sw = new Stopwatch();
        long allocated = 0;
        // Untimed frames of both sides, so first-use costs such as JIT compilation stay out of the
        // samples.
        for (int i = 0; i < 60; i++) { g.Frame(); bare.Frame(); }
        void OurRound()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++)
            {
                sw.Restart();
                g.Frame();
                ours.Add(sw.Elapsed.TotalMilliseconds);
                ourFrames++;
                if (g.R3.Stats.ShadowMapRedrawn) shadowRedraws++;
                // Passes on the share of our frames so far that redrew the shadow map, such as
                // 0.25 for 15 of 60, so both sides carry like shadow work. Round 0 starts with
                // ours, so the share is set before the first timed bare frame.
                bare.ShadowShare = (double)shadowRedraws / ourFrames;
            }
            // Counts this thread's allocations only. The sum is taken before the optional log
            // line, whose string would otherwise be counted.
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            if (Environment.GetEnvironmentVariable("BENCH_ALLOC_LOG") == "1") Console.WriteLine($"  our round: {GC.GetAllocatedBytesForCurrentThread() - before} B");
        }
        void BareRound()
        {
            for (int i = 0; i < frames; i++)
            {
                sw.Restart();
                bare.Frame();
                theirs.Add(sw.Elapsed.TotalMilliseconds);
            }
        }
        Stats.Alternate(rounds, OurRound, BareRound);
        double mo = Stats.Percentile(ours, 50), mb = Stats.Percentile(theirs, 50);
        double po = Stats.Percentile(ours, 99), pb = Stats.Percentile(theirs, 99);
        string what = $"level {number} ({cells} cells), {meshes} meshes, {textCount} texts, the interface's panels; shadow map {g.R3.ShadowMapSize}² drawn again in {Figures.F(100.0 * shadowRedraws / Math.Max(1, ourFrames), "0")} % of frames (the bare loop alike)";
        figures.Add("match frame / bare raylib, median", Figures.F(mo / mb, "0.00"), "<= 1.3", mo / mb <= 1.3,
            $"{what}; ours {Figures.F(mo, "0.00")} ms, bare {Figures.F(mb, "0.00")} ms");
        figures.Add("match frame / bare raylib, p99", Figures.F(po / pb, "0.00"), "<= 1.6", po / pb <= 1.6,
            $"ours {Figures.F(po, "0.00")} ms, bare {Figures.F(pb, "0.00")} ms");
        figures.Add("match frame, managed bytes per frame", Figures.F((double)allocated / (rounds * frames), "0.0"), "0", allocated == 0,
            $"{rounds * frames} frames, idle board");
    }

    /// <summary>A bare loop drawing what the world shows now: its meshes where they stand, its texts.</summary>
    public static BareLoop BareOfWorld(Runtime rt, out int meshes, out int texts, int shadowSize = 2048)
    {
        var index = rt.Service<SceneIndex>();
        var items = new List<BareItem>();
        Bounds? box = null;
        for (int i = 0; i < index.Renderers.Count; i++)
        {
            var r = index.Renderers[i];
            if (!r.IsDrawn) continue;
            items.Add(new BareItem(r.Mesh!, r.Transform.LocalToWorldMatrix, r.EffectiveColor, r.CastShadows));
            var b = r.Bounds;
            // bb is a copy of the nullable's value, so the grown box has to be stored back. With
            // no drawn renderer box stays null and box!.Value below throws.
            if (box is { } bb) { bb.Encapsulate(b); box = bb; } else box = b;
        }
        var list = Texts();
        var sun = Light.Sun!;
        meshes = items.Count;
        texts = list.Count;
        return new BareLoop(Camera.Main!, sun, items, box!.Value, sun.Shadows != LightShadows.None && sun.ShadowStrength > 0f, list, Panels(), shadowSize);
    }

    /// <summary>The interface's panels on screen, where and how big our renderer draws them (textured ones as plain fills).</summary>
    private static List<BarePanel> Panels()
    {
        var list = new List<BarePanel>();
        int sh = GetScreenHeight();
        foreach (var p in GameObject.FindObjectsOfType<Picture>())
        {
            if (!p.IsActiveAndEnabled) continue;
            var rt = p.GameObject.GetComponent<RectTransform>();
            if (rt == null || rt.Rect.Width <= 0 || rt.Rect.Height <= 0) continue;
            float alpha = 1f;
            // Opacity multiplies up the parents: two enabled groups at 0.5 leave 0.25.
            for (var t = p.Transform; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<OpacityGroup>() is { Enabled: true } g) alpha *= g.Alpha;
            if (alpha <= 0.002f) continue;
            var screen = rt.ScreenRect;
            float scale = screen.Height / rt.Rect.Height;
            var c = p.Color * p.Tint;
            var b = p.BorderColor;
            // The screen rectangle counts y from the bottom, raylib from the top: on a screen 720
            // high, a panel with Y 20 and height 50 starts at 720 - 20 - 50 = 650.
            list.Add(new BarePanel(new Raylib_cs.Rectangle(screen.X, sh - screen.Y - screen.Height, screen.Width, screen.Height), p.CornerRadius * scale,
                new Raylib_cs.Color((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)(c.A * alpha * 255)), p.BorderWidth * scale,
                new Raylib_cs.Color((byte)(b.R * 255), (byte)(b.G * 255), (byte)(b.B * 255), (byte)(b.A * alpha * 255))));
        }
        return list;
    }

    /// <summary>The interface texts on screen, where and how big our renderer draws them.</summary>
    private static List<BareText> Texts()
    {
        var list = new List<BareText>();
        int sh = GetScreenHeight();
        foreach (var label in GameObject.FindObjectsOfType<Label>())
        {
            if (!label.IsActiveAndEnabled || string.IsNullOrEmpty(label.Text)) continue;
            var rt = label.GameObject.GetComponent<RectTransform>();
            if (rt == null) continue;
            var screen = rt.ScreenRect;
            // Screen pixels per layout unit: a label 50 high shown at 75 gives 1.5, so font size
            // 30 is drawn at 45. A rectangle without height would divide by zero and takes 1.
            float scale = rt.Rect.Height > 0 ? screen.Height / rt.Rect.Height : 1f;
            var c = label.Color;
            list.Add(new BareText(UiFont.Get(label.Font), label.Text, new Vector2(screen.X, sh - screen.Y - screen.Height),
                label.FontSize * scale, new Raylib_cs.Color((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)(c.A * 255))));
        }
        return list;
    }
}

internal static class Stats
{
    /// <summary>Runs the two sides' rounds in turn, alternating who goes first, so drift of the machine's load evens out.</summary>
    public static void Alternate(int rounds, Action ours, Action bare)
    {
        for (int round = 0; round < rounds; round++)
        {
            if (round % 2 == 0) { ours(); bare(); }
            else { bare(); ours(); }
        }
    }

    public static double Percentile(List<double> xs, double p)
    {
        if (xs.Count == 0) return double.NaN;
        var a = xs.ToArray();
        Array.Sort(a);
        // Interpolates between the two samples around the rank: for 1, 2, 3, 10 and p = 50 the
        // rank is 1.5, giving 2.5. hi is capped so that p = 100 stays inside the array.
        double rank = p / 100.0 * (a.Length - 1);
        int lo = (int)Math.Floor(rank), hi = Math.Min(a.Length - 1, lo + 1);
        return a[lo] + (a[hi] - a[lo]) * (rank - lo);
    }
}
