/*
 * Checks that teams can be told apart without colour. The game draws a preview scene, saves a
 * screenshot and logs where each team's emblem lies. Emblems parses those lines, Mask turns each
 * place in the picture into a grid of dark and light cells, and Difference compares two grids. The
 * grid has the same number of cells for every emblem, so emblems of different sizes on screen can
 * be compared.
 */
using System.Globalization;
using Hexfield.Content;

namespace Hexfield.Window.Tests;

/// <summary>Teams read without colour: in a grey screenshot every team's top shows a shape of its own.</summary>
[Collection(WindowCollection.Name)]
public sealed class EmblemTests(VirtualDisplay display)
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    /// <summary>Each emblem is compared as this many cells across, whatever its size on screen.</summary>
    private const int Grid = 16;

    private sealed record Emblem(int Team, int X, int Y, int Radius);

    /// <summary>
    /// After the prefix a line holds team, x, y and radius as whole numbers: "0 320 200 32" is team
    /// 0, centred at (320, 200) with radius 32. Other log lines are skipped.
    /// </summary>
    private static List<Emblem> Emblems(string output) => output.Split('\n')
        .Select(l => l.Trim())
        .Where(l => l.StartsWith(AidsPreviews.EmblemLogPrefix, StringComparison.Ordinal))
        .Select(l => l[AidsPreviews.EmblemLogPrefix.Length..].Split(' ').Select(v => int.Parse(v, CultureInfo.InvariantCulture)).ToArray())
        .Select(v => new Emblem(v[0], v[1], v[2], v[3]))
        .ToList();

    /// <summary>
    /// Integer luma: the weights add up to 1000, so white stays 255 and pure red becomes 76.
    /// </summary>
    private static int Grey((int R, int G, int B) c) => (299 * c.R + 587 * c.G + 114 * c.B) / 1000;

    // The dark shape on the top's face: grey pixels well below the face's own brightness, sampled on a
    // fixed grid over the emblem's square.
    private static bool[,] Mask(Shot shot, Emblem e)
    {
        var grey = new int[Grid, Grid];
        for (int gy = 0; gy < Grid; gy++)
            for (int gx = 0; gx < Grid; gx++)
            {
                // Samples the middle of each cell. With radius 32 the columns run from -30 to +30
                // around the centre, in steps of 4.
                int x = e.X + (int)MathF.Round((gx + 0.5f) / Grid * 2f * e.Radius - e.Radius);
                // The rows span 2.2 radii, slightly more than the columns: with radius 32 they run
                // from -33 to +33.
                int y = e.Y + (int)MathF.Round((gy + 0.5f) / Grid * 2.2f * e.Radius - 1.1f * e.Radius);
                grey[gx, gy] = Grey(shot.At(Math.Clamp(x, 0, shot.Width - 1), Math.Clamp(y, 0, shot.Height - 1)));
            }
        var sorted = grey.Cast<int>().OrderBy(v => v).ToArray();
        // Takes the face's brightness from the picture itself: entry 230 of the 256 sorted values.
        // The brightest tenth or so is passed over, so a few highlights do not set the level.
        int face = sorted[(int)(sorted.Length * 0.9)];
        var mask = new bool[Grid, Grid];
        // Dark means under 60% of the face: with a face of 200, cells below 120 belong to the
        // emblem.
        for (int gy = 0; gy < Grid; gy++)
            for (int gx = 0; gx < Grid; gx++) mask[gx, gy] = grey[gx, gy] < face * 0.6f;
        return mask;
    }

    /// <summary>
    /// The share of differing cells among those dark in at least one mask. Cells light in both are
    /// left out, as they would make small emblems look alike. Two masks of 40 cells sharing 30 give
    /// 20 / 50 = 0.4.
    /// </summary>
    private static float Difference(bool[,] a, bool[,] b)
    {
        int differ = 0, either = 0;
        for (int y = 0; y < Grid; y++)
            for (int x = 0; x < Grid; x++)
            {
                if (a[x, y] != b[x, y]) differ++;
                if (a[x, y] || b[x, y]) either++;
            }
        // Two empty masks count as equal, which also avoids dividing by zero.
        return either == 0 ? 0f : (float)differ / either;
    }

    [Fact]
    public void In_grey_the_tops_of_different_teams_differ_in_their_emblems()
    {
        var dir = Directory.CreateTempSubdirectory("hexfield-emblems-").FullName;
        try
        {
            var path = Path.Combine(dir, "emblems.png");
            var run = HexfieldProcess.Run(display.Name, Timeout, "--scene", AidsPreviews.EMBLEMS, "--data-dir", dir, "--screenshot", path, "--frames", "120");
            Assert.True(run.ExitCode == 0, run.ToString());
            var shot = Shot.Load(path);
            var emblems = Emblems(run.Stdout + "\n" + run.Stderr);
            Assert.Equal(6, emblems.Select(e => e.Team).Distinct().Count());

            // ToDictionary throws on a repeated key, so each team may be logged only once.
            var masks = emblems.ToDictionary(e => e.Team, e => Mask(shot, e));
            foreach (var (team, mask) in masks)
            {
                int dark = mask.Cast<bool>().Count(v => v);
                // 256 / 12 is 21 in whole numbers, so at least 22 cells must be dark. This comes
                // before the comparison, where an empty mask would differ from any real emblem.
                Assert.True(dark > Grid * Grid / 12, $"team {team}'s top shows no emblem ({dark} dark cells)");
            }
            // Taking only b > a compares each pair once: 15 pairs for six teams.
            foreach (var a in masks.Keys)
                foreach (var b in masks.Keys.Where(b => b > a))
                {
                    float d = Difference(masks[a], masks[b]);
                    Assert.True(d > 0.25f, $"teams {a} and {b} look alike in grey ({d:P0} of their emblem cells differ)");
                }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
