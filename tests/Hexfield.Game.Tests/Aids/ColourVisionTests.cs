/*
 * Measures how far apart the game's colours look, with normal vision and with simulated colour
 * deficiencies. Seen takes a colour through linear light, a deficiency matrix and XYZ into CIELAB,
 * where the straight distance between two points serves as their visible difference. The tests
 * require a minimum distance between teams, move markers and the cell face. A separate check on
 * hue makes sure each team still looks like the colour its name says.
 */
using Hexfield.Content;
using Hexfield.Engine;

namespace Hexfield.Game.Tests.Aids;

/// <summary>
/// The colour-blind team colours seen through the common deficiencies (full protanopia, deuteranopia and
/// tritanopia, simulated on linear light): every pair of teams stays clearly apart.
/// </summary>
public sealed class ColourVisionTests
{
    /// <summary>
    /// Each row gives one output channel from linear red, green and blue. The rows sum to about 1,
    /// so greys and white come through unchanged.
    /// </summary>
    private static readonly (string name, float[,] m)[] Deficiencies =
    [
        ("protanopia", new[,] { { 0.152286f, 1.052583f, -0.204868f }, { 0.114503f, 0.786281f, 0.099216f }, { -0.003882f, -0.048116f, 1.051998f } }),
        ("deuteranopia", new[,] { { 0.367322f, 0.860646f, -0.227968f }, { 0.280085f, 0.672501f, 0.047413f }, { -0.011820f, 0.042940f, 0.968881f } }),
        ("tritanopia", new[,] { { 1.255528f, -0.076749f, -0.178779f }, { -0.078411f, 0.930809f, 0.147602f }, { 0.004733f, 0.691367f, 0.303900f } }),
    ];

    /// <summary>
    /// Undoes the sRGB curve, because the matrices and the XYZ weights hold only for linear light.
    /// </summary>
    private static float Linear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    private static (float L, float a, float b) Seen(Color c, float[,] m)
    {
        float r = Linear(c.R), g = Linear(c.G), b = Linear(c.B);
        // The matrices have negative entries and can leave the displayable range: pure blue under
        // protanopia gives red -0.204868, which becomes 0.
        float R = Math.Clamp(m[0, 0] * r + m[0, 1] * g + m[0, 2] * b, 0f, 1f);
        float G = Math.Clamp(m[1, 0] * r + m[1, 1] * g + m[1, 2] * b, 0f, 1f);
        float B = Math.Clamp(m[2, 0] * r + m[2, 1] * g + m[2, 2] * b, 0f, 1f);
        // Dividing x and z by the D65 white point makes white come out as x = y = z = 1, hence L =
        // 116 - 16 = 100 with a and b near 0.
        float x = (0.4124f * R + 0.3576f * G + 0.1805f * B) / 0.95047f;
        float y = 0.2126f * R + 0.7152f * G + 0.0722f * B;
        float z = (0.0193f * R + 0.1192f * G + 0.9505f * B) / 1.08883f;
        // The cube root is too steep near black, so CIELAB uses a straight line there.
        static float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : 7.787f * t + 16f / 116f;
        return (116f * F(y) - 16f, 500f * (F(x) - F(y)), 200f * (F(y) - F(z)));
    }

    private static float Difference(Color c, Color d, float[,] m)
    {
        var (p, q) = (Seen(c, m), Seen(d, m));
        return MathF.Sqrt((p.L - q.L) * (p.L - q.L) + (p.a - q.a) * (p.a - q.a) + (p.b - q.b) * (p.b - q.b));
    }

    /// <summary>
    /// The identity matrix, so normal vision can run through the same calculation as the
    /// deficiencies.
    /// </summary>
    private static readonly float[,] Normal = { { 1f, 0f, 0f }, { 0f, 1f, 0f }, { 0f, 0f, 1f } };

    /// <summary>The smallest colour difference (CIE76) between two teams' colours, and which deficiency shows it.</summary>
    private static (float difference, string how) Closest(Color[] teams)
    {
        // Starts at the largest float so that the first pair replaces it. Entry 0 is skipped
        // because teams are numbered from 1; six teams make 15 pairs under each deficiency.
        var worst = (float.MaxValue, "");
        foreach (var (name, m) in Deficiencies)
            for (int i = 1; i < teams.Length; i++)
                for (int j = i + 1; j < teams.Length; j++)
                {
                    var (p, q) = (Seen(teams[i], m), Seen(teams[j], m));
                    float d = MathF.Sqrt((p.L - q.L) * (p.L - q.L) + (p.a - q.a) * (p.a - q.a) + (p.b - q.b) * (p.b - q.b));
                    if (d < worst.Item1) worst = (d, $"teams {i} and {j} under {name}");
                }
        return worst;
    }

    [Fact]
    public void Every_pair_of_teams_stays_apart_in_the_colour_blind_set()
    {
        var (safe, how) = Closest(AidsContent.ColorBlindTeams);
        Assert.True(safe > 15f, $"{how} differ by only {safe:0.0}");
    }

    /// <summary>
    /// Hue in degrees from 0 up to 360, with red at 0, green at 120 and blue at 240. A grey has no
    /// hue and gives 0.
    /// </summary>
    private static float Hue(Color c)
    {
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B)), min = MathF.Min(c.R, MathF.Min(c.G, c.B)), d = max - min;
        if (d <= 0f) return 0f;
        float h = max == c.R ? (c.G - c.B) / d : max == c.G ? 2f + (c.B - c.R) / d : 4f + (c.R - c.G) / d;
        // Reds leaning to blue come out negative: (1, 0, 0.5) gives -30, which becomes 330.
        return (h * 60f + 360f) % 360f;
    }

    // The hues each team's name stands for in the banner and the call-outs ("Red is out!").
    [Theory]
    [InlineData(1, 40f, 65f)]   // yellow
    [InlineData(2, -15f, 15f)]  // red
    [InlineData(3, 195f, 235f)] // blue
    [InlineData(4, 90f, 170f)]  // green
    [InlineData(5, 260f, 330f)] // purple
    [InlineData(6, 20f, 45f)]   // orange
    public void Both_sets_show_each_team_in_the_colour_its_name_says(int team, float from, float to)
    {
        foreach (var c in new[] { Palette.Of(team), AidsContent.ColorBlindTeams[team] })
        {
            float h = Hue(c);
            // Red's range straddles 0, so a hue of 350 has to be read as -10 to fall between -15
            // and 15.
            if (from < 0f && h > 180f) h -= 360f;
            Assert.InRange(h, from, to);
            // Needed besides the hue: a grey reports hue 0 and would otherwise pass as red.
            float max = MathF.Max(c.R, MathF.Max(c.G, c.B)), min = MathF.Min(c.R, MathF.Min(c.G, c.B));
            Assert.True(max - min > 0.3f, $"team {team}'s {c.ToHex()} is too grey to carry a colour's name");
        }
    }

    public static TheoryData<string, Color, Color, Color[], bool> MarkerSets => new()
    {
        // The standard set is for normal vision; the colour-blind one must hold under every deficiency too.
        { "standard", Palette.CloneMarker, Palette.JumpMarker, Enumerable.Range(0, 7).Select(Palette.Of).ToArray(), false },
        { "colour-blind", AidsContent.ColorBlindCloneMarker, AidsContent.ColorBlindJumpMarker, AidsContent.ColorBlindTeams, true },
    };

    [Theory]
    [MemberData(nameof(MarkerSets))]
    public void Move_markers_stay_apart_from_every_team_each_other_and_the_cell_face(string set, Color clone, Color jump, Color[] teams, bool deficient)
    {
        // The identity view is part of both cases, so the colour-blind set is judged under four
        // views and the standard set under one.
        var views = deficient ? Deficiencies.Append(("normal vision", Normal)).ToArray() : [("normal vision", Normal)];
        foreach (var (name, m) in views)
        {
            foreach (var (marker, what) in new[] { (clone, "clone"), (jump, "jump") })
            {
                for (int t = 1; t < teams.Length; t++)
                {
                    float d = Difference(marker, teams[t], m);
                    Assert.True(d > 15f, $"{set}: the {what} marker and team {t} differ by only {d:0.0} under {name}");
                }
                float face = Difference(marker, Palette.Cell, m);
                Assert.True(face > 20f, $"{set}: the {what} marker and the cell face differ by only {face:0.0} under {name}");
            }
            // The two markers must differ most, by more than 30, against 20 from the cell face and
            // 15 from a team.
            float pair = Difference(clone, jump, m);
            Assert.True(pair > 30f, $"{set}: the two markers differ by only {pair:0.0} under {name}");
        }
    }
}
