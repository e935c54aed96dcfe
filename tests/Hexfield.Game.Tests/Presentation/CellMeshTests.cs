using System.Numerics;
using Hexfield.Content;
using Hexfield.Engine;

namespace Hexfield.Game.Tests.Presentation;

/// <summary>The cell's coarse stand-in, drawn where a big board's cells are a few pixels across.</summary>
public sealed class CellMeshTests
{
    private static Mesh CellMesh()
    {
        Runtime.Reset();
        var go = BoardArt.Cell(new Material("floor")).Instantiate();
        return go.GetComponent<MeshRenderer>()!.Mesh!;
    }

    [Fact]
    public void The_coarse_cell_fills_the_same_box_with_about_half_the_vertices()
    {
        var fine = CellMesh();
        var coarse = fine.Coarse!;
        // Same box: culling and the shadow map's fit do not change with the level of detail.
        Assert.True(Vector3.Distance(fine.Bounds.Min, coarse.Bounds.Min) < 1e-4f, $"{fine.Bounds.Min} / {coarse.Bounds.Min}");
        Assert.True(Vector3.Distance(fine.Bounds.Max, coarse.Bounds.Max) < 1e-4f, $"{fine.Bounds.Max} / {coarse.Bounds.Max}");
        Assert.True(coarse.VertexCount * 2 <= fine.VertexCount, $"{coarse.VertexCount} of {fine.VertexCount} vertices");
        Assert.Same(fine, fine.AtSize(BoardArt.CELL_COARSE_BELOW));
        Assert.Same(coarse, fine.AtSize(BoardArt.CELL_COARSE_BELOW - 1f));
    }

    [Fact]
    public void The_coarse_cell_shows_the_face_on_top_and_keeps_an_underside_for_the_shadow_map()
    {
        var coarse = CellMesh().Coarse!;
        float top = coarse.Bounds.Max.Y, bottom = coarse.Bounds.Min.Y;
        bool faceUp = false, underside = false;
        var v = coarse.Vertices;
        var idx = coarse.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            var (a, b, c) = (v[idx[t]], v[idx[t + 1]], v[idx[t + 2]]);
            var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            float y = (a.Y + b.Y + c.Y) / 3f;
            // Wound as a front face: the top's triangles point up, the underside's down.
            if (MathF.Abs(y - top) < 1e-4f && n.Y > 0.99f && coarse.Colors![idx[t]] == Palette.Cell) faceUp = true;
            if (MathF.Abs(y - bottom) < 1e-4f && n.Y < -0.99f) underside = true;
        }
        Assert.True(faceUp, "the light face on top, facing up");
        // The shadow pass draws back faces: without an underside a cell would cast no shadow on its neighbours.
        Assert.True(underside, "a cap underneath, facing down");
    }
}
