using Hexfield.Content;
using Hexfield.Engine;

namespace Hexfield.Game.Tests.Presentation;

/// <summary>The coarse stand-ins of a figure, a top and an emblem, drawn where a full board's pieces are a few pixels across.</summary>
public sealed class FigureMeshTests
{
    private static Mesh MeshOf(Template t) => t.Instantiate().GetComponentsInChildren<MeshRenderer>()[0].Mesh!;

    public static TheoryData<string> Heads => new(HeadCatalogue());

    private static string[] HeadCatalogue() => ["bear", "cat", "bunny", "frog", "fox", "panda", "pig", "chick", "mouse", "koala", "crown", "plain"];

    [Theory]
    [MemberData(nameof(Heads))]
    public void A_head_turns_coarse_at_the_same_figure_size_as_its_body_and_stays_inside_its_box(string head)
    {
        Runtime.Reset();
        var body = MeshOf(CharacterArt.Template(1));
        var mesh = MeshOf(HeadModels.Template(head));
        var coarse = mesh.Coarse!;
        // Pixels per unit where each switches: equal, so a figure never shows a coarse head on a fine body.
        float bodyAt = body.CoarseBelow / (2f * body.Bounds.Extents.Length());
        float headAt = mesh.CoarseBelow / (2f * mesh.Bounds.Extents.Length());
        Assert.InRange(headAt / bodyAt, 0.97f, 1.03f);
        Assert.True(coarse.TriangleCount * 2 <= mesh.TriangleCount || coarse.TriangleCount <= 100, $"{coarse.TriangleCount} of {mesh.TriangleCount} triangles");
        Inside(mesh, coarse);
        // The second stand-in too, at the same figure size as the body's.
        var tiny = coarse.Coarse!;
        Assert.InRange(coarse.CoarseBelow / mesh.CoarseBelow / (body.Coarse!.CoarseBelow / body.CoarseBelow), 0.97f, 1.03f);
        Assert.True(tiny.TriangleCount <= coarse.TriangleCount && tiny.VertexCount < coarse.VertexCount, $"{tiny.TriangleCount} triangles, {tiny.VertexCount} vertices");
        Inside(mesh, tiny);
    }

    [Fact]
    public void The_coarse_body_and_top_take_a_fraction_of_the_triangles_within_the_same_box()
    {
        Runtime.Reset();
        var body = MeshOf(CharacterArt.Template(2));
        Assert.True(body.Coarse!.TriangleCount * 4 <= body.TriangleCount, $"{body.Coarse.TriangleCount} of {body.TriangleCount} triangles");
        Inside(body, body.Coarse);
        // The eyes stay: a figure without them reads as a blob.
        Assert.Contains(Palette.Eye, body.Coarse.Colors!);
        var tiny = body.Coarse.Coarse!;
        Assert.True(tiny.TriangleCount < body.Coarse.TriangleCount, $"{tiny.TriangleCount} of {body.Coarse.TriangleCount} triangles");
        Inside(body, tiny);
        Assert.Contains(Palette.Eye, tiny.Colors!);
        Assert.Same(tiny, body.AtSize(body.Coarse.CoarseBelow - 1f));

        var top = MeshOf(BoardArt.Top(BoardArt.TOP_HEIGHT));
        Assert.True(top.Coarse!.TriangleCount < top.TriangleCount);
        Inside(top, top.Coarse);
        Assert.Same(top, top.AtSize(BoardArt.TOP_COARSE_BELOW));
        Assert.Same(top.Coarse, top.AtSize(BoardArt.TOP_COARSE_BELOW - 1f));

        var ring = EmblemArt.Mesh(EmblemArt.Shape.Ring);
        Assert.True(ring.Coarse!.TriangleCount * 3 <= ring.TriangleCount, $"{ring.Coarse.TriangleCount} of {ring.TriangleCount} triangles");
        Inside(ring, ring.Coarse);
        Assert.Same(ring, ring.AtSize(EmblemArt.RING_COARSE_BELOW));
    }

    // Culling and the shadow fit use the full mesh's box: the stand-in may reach past it only by what a round
    // piece with fewer sides puts a corner where the finer one has an edge, under a pixel at its size.
    private static void Inside(Mesh full, Mesh coarse)
    {
        var (lo, hi) = (full.Bounds.Min, full.Bounds.Max);
        var (clo, chi) = (coarse.Bounds.Min, coarse.Bounds.Max);
        float e = 0.03f * full.Bounds.Extents.Length();
        Assert.True(clo.X >= lo.X - e && clo.Y >= lo.Y - e && clo.Z >= lo.Z - e && chi.X <= hi.X + e && chi.Y <= hi.Y + e && chi.Z <= hi.Z + e,
            $"{full.Name}: {clo}..{chi} outside {lo}..{hi}");
    }
}
