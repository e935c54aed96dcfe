/*
 * Lays out a still scene of 126 hexagonal cells for drawing benchmarks. Build makes the camera and
 * the sun, then gives every cell the same mesh and one of seven shared materials, places it
 * through CellPosition and returns the renderers row by row, so that a caller can go on to change
 * them.
 */
using System.Numerics;
using Hexfield.Engine;

namespace Hexfield.Bench;

/// <summary>The benchmark's board: 9 × 14 hexagonal cells in the board layout, a camera and a sun.</summary>
internal static class BoardScene
{
    public const int Columns = 9;
    public const int Rows = 14;

    public static readonly Color[] Teams =
    [
        Color.FromHex("#f2c230"), Color.FromHex("#e0483e"), Color.FromHex("#3f7fe0"),
        Color.FromHex("#4cb85a"), Color.FromHex("#9a5ad8"), Color.FromHex("#f08a2c"),
    ];

    public static Vector3 CellPosition(int col, int row)
    {
        // Half the board's width and depth, taken off so that it lies around the origin: x runs
        // from -4.25 (column 0, row 0) to 4.25 (column 8, row 1), z from -5.25 to 4.5.
        float gridW = Columns * 0.5f, gridH = Rows * 0.75f * 0.5f;
        float p = (row & 1) == 1 ? 1f : 0f;
        return new Vector3(p * 0.5f + 0.25f + col - gridW, 0f, row * 0.75f - gridH);
    }

    public static (Camera Camera, Light Sun, List<MeshRenderer> Cells) Build(bool cellsCastShadows)
    {
        var camGo = new GameObject("camera") { Tag = Camera.MainCameraTag };
        camGo.Transform.Position = new Vector3(0f, 11.5f, -10.5f);
        camGo.Transform.EulerAngles = new Vector3(50f, 0f, 0f);
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 45f;

        var sunGo = new GameObject("sun");
        sunGo.Transform.EulerAngles = new Vector3(50f, 30f, 0f);
        var sun = sunGo.AddComponent<Light>();

        var mesh = MeshBuilder.HexPrism(0.96f, 0.96f, 0.25f, 0.04f);
        var materials = new Material[Teams.Length + 1];
        materials[0] = new Material("floor", new Color(0.86f, 0.88f, 0.82f));
        for (int t = 0; t < Teams.Length; t++) materials[t + 1] = new Material($"team{t + 1}", Teams[t]);

        var cells = new List<MeshRenderer>();
        for (int row = 0; row < Rows; row++)
        {
            for (int col = 0; col < Columns; col++)
            {
                var go = new GameObject($"cell {col},{row}");
                go.Transform.Position = CellPosition(col, row);
                var r = go.AddComponent<MeshRenderer>();
                r.Mesh = mesh;
                // Index 0 is the floor, 1 to 6 the teams. Column 2, row 3 gives 21 % 7 = 0, the
                // floor; column 3 beside it gives 24 % 7 = 3, so neighbours in a row never share a
                // material.
                r.SharedMaterial = materials[(col * 3 + row * 5) % materials.Length];
                r.CastShadows = cellsCastShadows;
                go.AddComponent<HexCollider>();
                cells.Add(r);
            }
        }
        return (cam, sun, cells);
    }
}
