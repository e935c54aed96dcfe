using Hexfield.Content;
using Hexfield.Engine;

namespace Hexfield.Game.Tests.Flow;

/// <summary>A windowed start holds the meshes its first picture does not show; nothing may wait on them for ever.</summary>
public sealed class HeldMeshesTests : IDisposable
{
    public void Dispose()
    {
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
}
