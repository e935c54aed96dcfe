using Hexfield.Content;
using Hexfield.Engine;
using Hexfield.Game.Tests.Presentation;

namespace Hexfield.Game.Tests.Aids;

/// <summary>The emblem each top wears: one shape per team, following the top's material wherever it goes.</summary>
public sealed class EmblemTests
{
    private static TopEmblem EmblemOf(HexagonTile tile) => tile.hexTop!.GameObject.GetComponentsInChildren<TopEmblem>().Single();

    private static Mesh? Shown(HexagonTile tile) => EmblemOf(tile) is { rend: { Visible: true } r } ? r.Mesh : null;

    [Fact]
    public void Every_team_wears_its_own_emblem_and_a_recycled_top_takes_its_new_teams()
    {
        var w = new TileWorld("123456");
        var shapes = Enumerable.Range(0, 6).Select(c => Shown(w.Tile(c, 0))).ToList();
        Assert.All(shapes, Assert.NotNull);
        Assert.Equal(6, shapes.Distinct().Count());
        // The emblem is drawn in the team's own material, so it carries the team's colour.
        Assert.Same(w.Mat(HexTeam.TEAM_3), EmblemOf(w.Tile(2, 0)).rend!.SharedMaterial);

        // The top of team 1 goes back to the pool and comes out again for team 4.
        var top = w.Tile(0, 0).hexTop!;
        w.Grid.UpdateTile(0, 0, 0, refreshVisual: true);
        Assert.Null(w.Tile(0, 0).hexTop);
        w.Grid.UpdateTile(0, 0, 4, refreshVisual: true);
        Assert.Same(top, w.Tile(0, 0).hexTop);
        Assert.Same(shapes[3], Shown(w.Tile(0, 0)));
    }

    [Fact]
    public void A_flip_changes_the_emblem_with_the_material_at_the_top_of_its_arc()
    {
        var w = new TileWorld("2.");
        var cell = w.Tile(0, 0);
        var red = Shown(cell);
        var star = EmblemArt.Mesh(EmblemArt.Shape.Star);
        float t0 = Time.TimeSinceStart;
        w.Grid.UpdateTile(0, 0, 1);
        cell.DOMaterialChange(w.Mat(HexTeam.TEAM_1));

        w.StepTo(t0, 0.25f - TileWorld.Frame);
        Assert.Same(red, Shown(cell));
        w.StepTo(t0, 0.25f);
        var yellow = Shown(cell);
        Assert.NotSame(red, yellow);
        Assert.Equal(star.VertexCount, yellow!.VertexCount);
        // It rides on the top, so it turns over with it.
        Assert.Same(cell.hexTop!.Transform, EmblemOf(cell).Transform.Parent);
    }

    [Fact]
    public void The_empty_cells_material_shows_no_emblem()
    {
        var w = new TileWorld("1");
        var emblem = EmblemOf(w.Tile(0, 0));
        emblem.Show(w.Mat(HexTeam.NONE));
        Assert.False(emblem.rend!.Visible);
        emblem.Show(null);
        Assert.False(emblem.rend.Visible);
    }
}
