using System.Numerics;
using Hexfield.Engine;

namespace Hexfield.Content;

/// <summary>The floor of the results: a wide hexagonal stage of board cells on a meadow, with low hills behind.</summary>
internal static class ResultsStage
{
    private static Mesh? _plinth, _stage, _ground, _hills;
    private static Material? _material;

    public static Material StageMaterial => _material ??= new Material("ResultsStage", Color.White);

    /// <summary>The cell a stack stands on: the board's own cell, its face at y = 0.</summary>
    public static Mesh Plinth => _plinth ??= new MeshBuilder()
        .At(MeshBuilder.Place(new Vector3(0, -BoardArt.CELL_HEIGHT * 0.5f, 0)), Palette.CellSide).AddHexPrism(1.1f, 1.1f, BoardArt.CELL_HEIGHT, 0.06f)
        .At(MeshBuilder.Place(new Vector3(0, 0.002f, 0)), Palette.Cell).AddHexPrism(0.94f, 0.94f, 0.004f, 0f)
        .Build("ResultsPlinth");

    public static void Build()
    {
        Add("Stage", Stage, Vector3.Zero);
        Add("Ground", Ground, Vector3.Zero);
        Add("Hills", Hills, Vector3.Zero).CastShadows = false;
    }

    private static MeshRenderer Add(string name, Mesh mesh, Vector3 at)
    {
        var r = new GameObject(name, at).AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = StageMaterial;
        return r;
    }

    // A ring of flat cells a step below the plinths, so the stacks stand out of a board.
    private static Mesh Stage => _stage ??= BuildStage();

    private static Mesh BuildStage()
    {
        var b = new MeshBuilder();
        const float step = 1.12f;
        for (int row = -3; row <= 3; row++)
            for (int col = -5; col <= 5; col++)
            {
                float x = col * step + ((row & 1) != 0 ? step * 0.5f : 0f);
                float z = row * step * 0.75f;
                if (x * x / 36f + z * z / 7f > 1f) continue;
                b.At(MeshBuilder.Place(new Vector3(x, -0.42f, z)), Palette.Dark(Palette.CellSide, 0.08f)).AddHexPrism(1.06f, 1.06f, 0.3f, 0.05f);
                b.At(MeshBuilder.Place(new Vector3(x, -0.268f, z)), Palette.Dark(Palette.Cell, 0.04f)).AddHexPrism(0.92f, 0.92f, 0.004f, 0f);
            }
        return b.Build("ResultsStageCells");
    }

    private static Mesh Ground => _ground ??= new MeshBuilder()
        .At(MeshBuilder.Place(new Vector3(0, -0.58f, 6f)), Color.FromHex("#9fd487")).AddDisc(60f, 48)
        .Build("ResultsGround");

    // Soft round hills far behind, so the sky does not meet the meadow in a hard line.
    private static Mesh Hills => _hills ??= BuildHills();

    private static Mesh BuildHills()
    {
        var b = new MeshBuilder();
        var rnd = new Random(7);
        for (int i = 0; i < 14; i++)
        {
            float x = -42f + i * 6.5f + (float)rnd.NextDouble() * 3f;
            float r = 5f + (float)rnd.NextDouble() * 4f;
            var tint = Color.Lerp(Color.FromHex("#86c477"), Color.FromHex("#b5dea0"), (float)rnd.NextDouble());
            b.At(MeshBuilder.Place(new Vector3(x, -0.6f, 34f + (float)rnd.NextDouble() * 6f), default, new Vector3(r * 2f, r * 1.1f, r * 1.4f)), tint).AddCapsule(0.5f, 1f, 18, 10);
        }
        return b.Build("ResultsHills");
    }
}
