using Hexfield.Content;
using Hexfield.Engine;

namespace Hexfield.Game.Tests.Flow;

/// <summary>A windowed start holds the meshes its first picture does not show; nothing may wait on them for ever.</summary>
public sealed class HeldMeshesTests : IDisposable
{
    public void Dispose()
    {
        GameContent.PrepareAhead = true;
        AfterFirstFrame.Release();
        Runtime.Reset();
    }

    [Fact]
    public void Held_figures_and_heads_are_made_on_demand_and_finishing_the_preparations_releases_them()
    {
        AfterFirstFrame.Hold();
        var rt = Runtime.Reset();
        GameContent.Register(rt);
        var styles = Resources.Load<GridStyleSheet>(StyleSheets.DEFAULT_PATH)!;
        styles.Init();

        // A bot's figure and a head nobody has yet: their workers are held, the first use makes them.
        var figure = styles.GetTeamStyle(HexTeam.TEAM_3).characterTemplate!.Instantiate();
        var parts = new List<MeshRenderer>();
        figure.GetComponentsInChildren(parts);
        Assert.Contains(parts, r => r.Mesh is { VertexCount: > 0 });
        var head = Resources.Load<CustomizationItemDataModels>(CustomizationItemManager.HEAD_ITEM_PATH + "/cat")!.head!.Instantiate();
        Assert.True(head.GetComponent<MeshRenderer>()!.Mesh is { VertexCount: > 0 });

        GameContent.FinishPreparing();
        Assert.False(AfterFirstFrame.Holding);
    }

    [Fact]
    public void A_headless_run_makes_no_model_ahead_and_a_match_gets_the_same_ones_on_first_use()
    {
        // Models an earlier test's world still has workers making.
        Assert.True(SpinWait.SpinUntil(() => !Soon.Busy, TimeSpan.FromSeconds(30)));
        GameContent.PrepareAhead = false;
        var rt = Runtime.Reset();
        GameContent.Register(rt);
        // Every head and figure is only described: no worker is making one.
        Assert.False(Soon.Busy);
        var styles = Resources.Load<GridStyleSheet>(StyleSheets.DEFAULT_PATH)!;
        styles.Init();
        var lazy = VerticesOf(styles.GetTeamStyle(HexTeam.TEAM_2).characterTemplate!.Instantiate());
        Assert.False(Soon.Busy);

        GameContent.PrepareAhead = true;
        rt = Runtime.Reset();
        GameContent.Register(rt);
        styles = Resources.Load<GridStyleSheet>(StyleSheets.DEFAULT_PATH)!;
        styles.Init();
        Assert.Equal(VerticesOf(styles.GetTeamStyle(HexTeam.TEAM_2).characterTemplate!.Instantiate()), lazy);
        Assert.NotEmpty(lazy);
    }

    // Each part's mesh, its stand-ins and their sizes: what a figure draws.
    private static List<(string, int, int, int)> VerticesOf(GameObject figure)
    {
        var parts = new List<MeshRenderer>();
        figure.GetComponentsInChildren(parts);
        return parts.Select(r => (r.Mesh!.Name, r.Mesh.VertexCount, r.Mesh.Coarse?.VertexCount ?? 0, r.Mesh.Coarse?.Coarse?.VertexCount ?? 0)).ToList();
    }
}
