/*
 * Checks the authored world map by running the real game up to its map scene. xUnit builds a new
 * instance for each test, so the constructor repeats the whole start-up and no test sees another's
 * play. It leaves the loaded scene and its list of areas in fields, and the tests compare these
 * with the layout, the customization store, the grid and the camera bounds.
 */
using System.Numerics;
using Hexfield.Content;
using Hexfield.Engine;

namespace Hexfield.Game.Tests.Map;

/// <summary>The world the game ships: authored data a player would trip over if it were wrong.</summary>
public class ShippedMapTests
{
    private readonly Runtime _rt;
    private readonly Game.MapScene _scene;
    private readonly List<MapHexagon> _areas;

    public ShippedMapTests()
    {
        // The order matters: the reset comes first, then language and preferences, then the scene
        // load, so the game starts up with "fox" already owned and equipped. The avatar test
        // relies on that head.
        _rt = Runtime.Reset();
        _rt.Log.Echo = false;
        Platform.LanguageOverride = Language.English;
        Prefs.SetInt("CustomizationItem.fox.Owned", 1);
        Prefs.SetString("CustomizationItem.EquippedItems", "fox");
        GameContent.Register(_rt);
        _rt.Scenes.LoadNow(MainScene.Name);
        // The scene being active is not enough: the wait also needs a MapScene whose gameManager
        // is set, because the tests use what it has set up. Running out at 600 fails every test
        // here.
        Assert.True(_rt.StepUntil(() => SceneManager.ActiveSceneName == SceneNames.MAP
            && GameObject.FindObjectOfType<Game.MapScene>() is { gameManager: not null }, 600));
        _scene = GameObject.FindObjectOfType<Game.MapScene>()!;
        _areas = _scene.mapHexagons;
    }

    [Fact]
    public void The_world_has_one_start_enough_land_scenery_and_distinct_gift_heads()
    {
        Assert.Equal(_areas.Count, _areas.Select(a => a.ID).Distinct().Count());
        var start = Assert.Single(_areas, a => a.team == HexTeam.TEAM_1);
        Assert.False(start.isEmpty);
        Assert.True(_areas.Count(a => !a.isEmpty) >= 40);
        Assert.Contains(_areas, a => a.isEmpty);

        var gifts = _areas.Where(a => a.hasReward).ToList();
        Assert.True(gifts.Count >= 6);
        Assert.All(gifts, a => Assert.False(a.isEmpty));
        var heads = gifts.Select(a => a.GetGiftRewardId()).ToList();
        Assert.Equal(heads.Count, heads.Distinct().Count());
        var store = GameManager.Instance!.customizationManager!;
        // Looking an id up must give back an entry with the same id, so a gift naming an unknown
        // head fails.
        Assert.All(heads, h => Assert.Equal(h, store.GetCustomizationItemData(h).id));
        Assert.DoesNotContain(store.defaultEquippedHead, heads); // owned from the start, it would never be won

        Assert.All(_areas, a => Assert.Equal(MapLayout.Position(a.col, a.row), a.Transform.Position));
        Assert.All(_areas, a => Assert.NotNull(a.cloud));
    }

    [Fact]
    public void Every_area_of_land_can_be_walked_to_from_the_start_and_the_camera_can_follow()
    {
        var grid = _scene.grid!;
        // ToDictionary throws on a repeated key, so two areas on one cell fail here.
        var byIndex = _areas.ToDictionary(a => a.Index);
        var start = _areas.Single(a => a.team == HexTeam.TEAM_1);
        var reached = new HashSet<MapHexagon> { start };
        var open = new Queue<MapHexagon>(reached);
        while (open.Count > 0)
        {
            var a = open.Dequeue();
            // The emptiness check runs before Add, so scenery never enters the set. Add returns
            // false for an area already seen, which queues each area once and ends the loop.
            foreach (var offset in grid.GetRingOffsets(a.Index, Ring.SINGLE))
                if (byIndex.TryGetValue(HexagonGrid.Offset(a.Index, offset), out var n) && !n.isEmpty && reached.Add(n)) open.Enqueue(n);
        }
        Assert.Empty(_areas.Where(a => !a.isEmpty && !reached.Contains(a)).Select(a => a.ID));

        // The camera looks at an area from 3 units towards -z; the bounds let it look at every one.
        var b = _scene.mapCam!.bounds;
        Assert.All(reached, a =>
        {
            var p = a.Transform.Position;
            Assert.InRange(p.X, b.XMin - 4f, b.XMax + 4f);
            // The bounds are flat: their Y range is held against world z.
            Assert.InRange(p.Z - Game.MapScene.FOCUS_BACK_OFFSET, b.YMin - 4f, b.YMax + 4f);
        });
    }

    [Fact]
    public void A_fresh_map_covers_all_but_the_start_surroundings_and_the_avatar_wears_the_equipped_head()
    {
        _rt.StepSeconds(0.5f);
        var start = _areas.Single(a => a.team == HexTeam.TEAM_1);
        var open = _areas.Where(a => !a.cloud!.ActiveSelf).ToList();
        Assert.Contains(start, open);
        // An area exactly two steps from the start passes, with a tenth of a step to spare for
        // rounding.
        Assert.All(open, a => Assert.True(Vector3.Distance(a.Transform.Position, start.Transform.Position) < 2.1f * MapLayout.Step));
        // Integer division: of 41 areas, at least 21 must be covered.
        Assert.True(_areas.Count(a => a.cloud!.ActiveSelf) > _areas.Count / 2);
        Assert.NotEmpty(_scene.currentMapMarkers);

        var avatar = _scene.avatar!;
        Assert.Equal(start.Transform.Position, avatar.Transform.Position);
        Assert.Equal("fox", avatar.GetComponent<HexagonCharacter>()!.customization!.MountedHeadId);
    }
}
