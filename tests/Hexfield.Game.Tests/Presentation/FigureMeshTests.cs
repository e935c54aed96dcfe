using Hexfield.Content;
using Hexfield.Engine;

namespace Hexfield.Game.Tests.Presentation;

/// <summary>The coarse stand-ins of a figure and a top, drawn where a full board's pieces are a few pixels across.</summary>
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

        var top = MeshOf(BoardArt.Top(BoardArt.TOP_HEIGHT));
        Assert.True(top.Coarse!.TriangleCount < top.TriangleCount);
        Inside(top, top.Coarse);
        Assert.Same(top, top.AtSize(BoardArt.TOP_COARSE_BELOW));
        Assert.Same(top.Coarse, top.AtSize(BoardArt.TOP_COARSE_BELOW - 1f));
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
