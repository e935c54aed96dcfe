using System.Numerics;
using Hexfield.Engine;

namespace Hexfield.Content;

/// <summary>
/// The game's icon: the splash's emblem (its seven cells and their teams) seen from above, drawn into a
/// picture of any size, so the window, the desktop menu and the installers all show the same mark.
/// </summary>
public static class AppIcon
{
    /// <summary>The sizes the window offers its desktop; the menu's larger ones come from <see cref="Render"/>.</summary>
    public static readonly int[] WindowSizes = [16, 24, 32, 48, 64, 128, 256];

    // In emblem units, a step between neighbouring cells being 1: the cell's width across its flats, the
    // top's, and how far the cell's side and the top's rim show below them.
    private const float CellWidth = 0.95f, TopWidth = 0.78f, SideDrop = 0.16f, TopLift = 0.07f;
    // Half the picture's side in emblem units: the outer cells' corners and the side below them, with a margin.
    private const float HalfSpan = 1.56f;
    private const float RowSquash = 0.75f / 0.8660254f;

    public static IReadOnlyList<IconImage> Window() => WindowSizes.Select(Render).ToArray();

    public static IconImage Render(int size)
    {
        if (size < 1) throw new ArgumentOutOfRangeException(nameof(size));
        var rgba = new byte[size * size * 4];
        float unitsPerPixel = 2f * HalfSpan / size;
        // Layers back to front: every cell's side, then the floors, then each top's rim and face.
        var layers = new List<(Vector2 Centre, float Apothem, Color Colour)>();
        var cells = SplashScene.EmblemCells;
        foreach (var (x, z, _) in cells) layers.Add((new Vector2(x, -z + SideDrop * 0.5f), CellWidth / 2f, Palette.CellSide));
        foreach (var (x, z, _) in cells) layers.Add((new Vector2(x, -z - SideDrop * 0.5f), CellWidth / 2f, Palette.Cell));
        foreach (var (x, z, team) in cells)
        {
            if (team == 0) continue; // the little board keeps one cell empty
            var top = Palette.Of(team);
            layers.Add((new Vector2(x, -z - SideDrop * 0.5f), TopWidth / 2f, Palette.Dark(top, 0.25f)));
            layers.Add((new Vector2(x, -z - SideDrop * 0.5f - TopLift), TopWidth / 2f, top));
        }

        for (int py = 0; py < size; py++)
            for (int px = 0; px < size; px++)
            {
                var p = new Vector2((px + 0.5f) * unitsPerPixel - HalfSpan, (py + 0.5f) * unitsPerPixel - HalfSpan);
                float r = 0f, g = 0f, b = 0f, a = 0f;
                foreach (var (centre, apothem, colour) in layers)
                {
                    // Coverage from the distance to the hexagon's edge, one pixel wide: smooth edges at 16 px too.
                    float cover = Math.Clamp(0.5f - HexDistance(p - centre, apothem) / unitsPerPixel, 0f, 1f);
                    if (cover <= 0f) continue;
                    r = colour.R * cover + r * (1f - cover);
                    g = colour.G * cover + g * (1f - cover);
                    b = colour.B * cover + b * (1f - cover);
                    a = cover + a * (1f - cover);
                }
                int i = (py * size + px) * 4;
                // The layers blend premultiplied; the picture is stored straight.
                rgba[i] = Byte(a > 0f ? r / a : 0f);
                rgba[i + 1] = Byte(a > 0f ? g / a : 0f);
                rgba[i + 2] = Byte(a > 0f ? b / a : 0f);
                rgba[i + 3] = Byte(a);
            }
        return new IconImage(size, rgba);
    }

    // Distance to a hexagon with its points up and down, negative inside. The emblem's rows are 0.75 apart, not
    // a regular hexagon's 0.866, so the cells are squashed to match and keep their gaps.
    private static float HexDistance(Vector2 d, float apothem)
    {
        float x = MathF.Abs(d.X), y = MathF.Abs(d.Y) / RowSquash;
        return MathF.Max(x, 0.5f * x + 0.8660254f * y) - apothem;
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
