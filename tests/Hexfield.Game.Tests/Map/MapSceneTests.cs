/*
 * Checks what the map scene shows and does as a whole: start area, camera, avatar, clouds, walking
 * range, markers, flowers, gifts and the unlock dialog. Nearly all tests draw a small map through
 * MapFixture, whose constructor returns with the first pass over the areas done, then compare sets
 * of area ids with the rings expected around conquered areas. Stored progress goes in as
 * preferences before loading, and later progress through ConquerTile and RefreshMap. The last test
 * runs without the fixture to check the way into the map.
 */
using System.Numerics;
using Hexfield.Content;
using Hexfield.Engine;

namespace Hexfield.Game.Tests.Map;

public class MapSceneTests
{
    private const string Key = "QM.MapState.Map1";

    // Row 4 first. The start area S is (2, 2); '~' at (1, 1) is scenery in its first ring; gift 'c' at (3, 1).
    private static readonly string[] Island =
    [
        ". . . . . .",
        " . . . . . .",
        ". . S . . .",
        " . ~ . c . .",
        ". . . . . .",
    ];
    private static readonly Dictionary<char, string> Cat = new() { ['c'] = "cat" };

    private static HashSet<string> Ids(params string[] ids) => ids.ToHashSet();

    /// <summary>
    /// Gives ids as a set, so comparisons do not depend on the order of the areas.
    /// </summary>
    private static HashSet<string> Where(MapFixture map, Func<MapHexagon, bool> test) =>
        map.Areas.Values.Where(test).Select(a => a.ID).ToHashSet();

    /// <summary>
    /// Five of the six neighbours of (2, 2) can be walked to, as (1, 1) is scenery. The second ring
    /// has twelve areas and lies wholly on the island, so all three cloud states occur at once.
    /// </summary>
    [Fact]
    public void A_fresh_map_conquers_the_start_in_memory_and_uncovers_its_two_rings()
    {
        var map = new MapFixture(Island, Cat);
        var start = map["2 2"];

        Assert.True(map.State.Conquered("2 2"));
        Assert.Equal("2 2", map.State.lastConqueredId);
        Assert.False(Prefs.HasKey(Key)); // stored only with the first unlock

        var cam = map.MapCam.Transform.Position;
        Assert.Equal(start.Transform.Position.X, cam.X, 4);
        // The fixture's rig starts at z = -3 and keeps that distance from whichever area is in
        // focus.
        Assert.Equal(start.Transform.Position.Z - 3f, cam.Z, 4);
        Assert.Equal(MapFixture.CameraHeight, cam.Y, 4);
        Assert.Equal(start.Transform.Position, map.Scene.avatar!.Transform.Position);

        var firstRing = Ids("1 3", "2 3", "1 2", "3 2", "2 1");
        Assert.Equal(firstRing, Where(map, a => a.WithinWalkingRange));
        Assert.False(map["1 1"].WithinWalkingRange); // scenery never walks
        Assert.Equal(firstRing.Select(id => map[id].Transform.Position).ToHashSet(), map.MarkerPositions().ToHashSet());
        foreach (var m in map.Scene.currentMapMarkers)
            Assert.Equal(30f, MathX.ToEuler(m.Transform.Rotation).Y, 2);

        var secondRing = Ids("1 4", "2 4", "3 4", "0 3", "3 3", "4 2", "0 2", "0 1", "3 1", "1 0", "2 0", "3 0");
        Assert.Equal(secondRing, Where(map, a => a.CloudState == CloudStates.ANIMATE_OUT));
        // Seven areas lose their cloud at once: the five walkable neighbours, the scenery and the
        // start.
        Assert.Equal(firstRing.Append("1 1").Append("2 2").ToHashSet(), Where(map, a => a.CloudState == CloudStates.HIDE && !MapFixture.CloudShown(a)));
        Assert.All(secondRing, id => Assert.True(MapFixture.CloudShown(map[id])));
        var beyond = Where(map, a => a.CloudState == CloudStates.SHOW);
        // 30 areas less 7 uncovered and 12 shrinking leaves 11 under clouds.
        Assert.Equal(map.Areas.Count - 7 - 12, beyond.Count);

        // Longer than the 0.4 seconds a cloud takes to shrink, so the second ring is now clear and
        // the rest unchanged.
        map.Rt.StepSeconds(0.5f);
        Assert.All(secondRing, id => Assert.False(MapFixture.CloudShown(map[id])));
        Assert.All(beyond, id => Assert.True(MapFixture.CloudShown(map[id])));
        // The gift shows once its cloud has left.
        Assert.True(map["3 1"].giftBox!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The second start replaces the first instead of joining it: the conquered list ends with "3
    /// 3" alone.
    /// </summary>
    [Fact]
    public void With_two_authored_starts_the_last_in_list_order_is_conquered_and_focused()
    {
        // (1, 1) comes before (3, 3) in the list: rows from the nearest, each from -x.
        var map = new MapFixture(
        [
            ". . . . .",
            " . . . S .",
            ". . . . .",
            " . S . . .",
            ". . . . .",
        ]);

        Assert.Equal("3 3", map.State.lastConqueredId);
        Assert.Equal(["3 3"], map.State.conquerList!.Select(t => t.id));
        Assert.Equal(map["3 3"].Transform.Position, map.Scene.avatar!.Transform.Position);
        // Both are the player's ground, but only the focus uncovers with the animation.
        Assert.Equal(CloudStates.HIDE, map["1 1"].CloudState);
        Assert.Equal(CloudStates.ANIMATE_OUT, map["2 4"].CloudState);   // second ring of (3, 3) only
        Assert.Equal(CloudStates.HIDE, map["1 3"].CloudState);          // second ring of both
    }

    /// <summary>
    /// The start mark is removed, so the stored list decides alone which areas are conquered and
    /// lastConqueredId which one has the focus.
    /// </summary>
    [Fact]
    public void Clouds_animate_only_from_the_focus_area_whichever_comes_first_in_the_list()
    {
        // The focus (2, 1) comes before the other conquest (2, 3) in list order.
        var map = new MapFixture(Island.Select(l => l.Replace('S', '.').Replace('c', '.')).ToArray(),
            strings: new Dictionary<string, string>
            {
                [Key] = "{\"mapName\":\"Map1\",\"lastConqueredId\":\"2 1\",\"conquerList\":[{\"id\":\"2 3\",\"purchased\":false},{\"id\":\"2 1\",\"purchased\":false}]}",
            });

        var focus = map["2 1"].Transform.Position;
        Assert.Equal(new Vector3(focus.X, MapFixture.CameraHeight, focus.Z - 3f), map.MapCam.Transform.Position);
        Assert.Equal(focus, map.Scene.avatar!.Transform.Position);

        // In the focus's second ring and nobody else's: these shrink away.
        Assert.Equal(Ids("4 1", "0 1", "1 0", "4 0"), Where(map, a => a.CloudState == CloudStates.ANIMATE_OUT));
        // Also in a ring of (2, 3): gone at once, though the focus reached them first.
        foreach (var id in new[] { "1 3", "3 3", "4 2", "1 2" })
        {
            Assert.Equal(CloudStates.HIDE, map[id].CloudState);
            Assert.False(MapFixture.CloudShown(map[id]));
        }
    }

    [Fact]
    public void A_refresh_after_an_unlock_uncovers_at_once_keeps_the_camera_and_keeps_walking_range()
    {
        var map = new MapFixture(Island, Cat);
        // Lets the opening animation finish, so that any ANIMATE_OUT seen later would come from
        // the refresh.
        map.Rt.StepSeconds(0.5f);
        var camera = map.MapCam.Transform.Position;
        var oldMarkers = map.Scene.currentMapMarkers.ToList();

        // Changes the state alone. Team, material, avatar, clouds and markers must follow from
        // RefreshMap.
        map.State.ConquerTile("3 2");
        map.Scene.RefreshMap(true);

        var area = map["3 2"];
        Assert.Equal(HexTeam.TEAM_1, area.team);
        Assert.True(map.IsPlayers(area));
        Assert.True(area.WithinWalkingRange);          // never cleared
        Assert.Equal(camera, map.MapCam.Transform.Position);
        Assert.Equal(area.Transform.Position, map.Scene.avatar!.Transform.Position);
        // The part of the second ring around (3, 2) that the start had not reached; it clears
        // without shrinking.
        foreach (var id in new[] { "4 4", "4 3", "5 2", "4 1", "4 0" })
        {
            Assert.Equal(CloudStates.HIDE, map[id].CloudState);
            Assert.False(MapFixture.CloudShown(map[id]));
        }
        Assert.DoesNotContain(map.Areas.Values, a => a.CloudState == CloudStates.ANIMATE_OUT);

        // The neighbours of both conquered areas, without those areas and the scenery. (3, 2) gets
        // no marker although its WithinWalkingRange is still true, so that flag alone does not
        // tell where markers stand.
        var walk = Ids("1 3", "2 3", "1 2", "2 1", "3 3", "4 2", "3 1");
        Assert.Equal(walk.Select(id => map[id].Transform.Position).ToHashSet(), map.MarkerPositions().ToHashSet());
        // The old markers are checked after a frame has run, when their removal must be complete.
        map.Rt.Step();
        Assert.All(oldMarkers, m => Assert.True(m.IsDestroyed));
    }

    /// <summary>
    /// One pass visits the areas in list order, uncovering rings and showing flowers as it goes.
    /// (2, 1) is visited before the start (2, 2) and is still covered then; (3, 2) comes after it
    /// and is already clear. A second pass finds both clear.
    /// </summary>
    [Fact]
    public void Flowers_show_where_the_cloud_had_already_left_when_the_pass_reached_the_area()
    {
        var map = new MapFixture(Island, Cat);
        bool Flowers(string id) => map[id].flowers[0].ActiveSelf;

        // Uncovered by the start, which comes later in the list: no flowers yet.
        Assert.False(Flowers("2 1"));
        Assert.False(Flowers("2 2"));
        Assert.False(Flowers("1 2"));
        // Uncovered by the start before the pass reached them.
        Assert.True(Flowers("3 2"));
        Assert.True(Flowers("2 3"));
        // Outside both rings of the start, so its cloud stays and no pass shows its flowers.
        Assert.False(Flowers("5 4"));

        map.Scene.RefreshMap(true);
        Assert.True(Flowers("2 1"));
        Assert.True(Flowers("2 2"));
        Assert.False(Flowers("5 4"));
    }

    [Fact]
    public void Gifts_already_owned_leave_and_conquered_gifts_are_handed_out_at_the_refresh()
    {
        // The cat is owned already; the bunny stands on a conquered area but was never handed out.
        var drawing = Island.Select(l => l).ToArray();
        drawing[3] = " . ~ b c . .";
        var map = new MapFixture(drawing, new Dictionary<char, string> { ['c'] = "cat", ['b'] = "bunny" },
            ints: new Dictionary<string, int> { ["CustomizationItem.cat.Owned"] = 1 },
            strings: new Dictionary<string, string> { [Key] = "{\"lastConqueredId\":\"2 1\",\"conquerList\":[{\"id\":\"2 1\",\"purchased\":false}]}" });

        Assert.True(map.Gm.customizationManager!.Owns("bunny"));
        Assert.Equal(1, Prefs.GetInt("CustomizationItem.bunny.Owned"));
        var cat = map["3 1"];
        Assert.False(cat.hasReward);
        // With its reward gone the area costs the plain base price, although it was drawn with a
        // gift.
        Assert.Equal(map.Gm.economyConfig.baseUnlockCost, UnlockHexUi.PriceOf(cat, map.Gm.economyConfig));
        map.Rt.Step();
        Assert.True(cat.giftBox!.IsDestroyed || cat.giftBox.GameObject.IsDestroyed);
        Assert.False(map["2 1"].hasReward);
    }

    /// <summary>
    /// Three presses are told apart: a conquered area clicks but opens nothing, a covered area and
    /// scenery open nothing, and a free neighbour opens the dialog with itself as the area to
    /// unlock.
    /// </summary>
    [Fact]
    public void A_press_opens_the_dialog_only_for_an_area_not_yet_conquered()
    {
        var map = new MapFixture(Island, Cat);
        map.Rt.StepSeconds(0.5f);
        var clicks = AudioDevice.Recorder!;
        var ui = map.Gm.gameUi!;
        // Counted beforehand, so that the check measures the one sound this tap adds.
        int before = clicks.PlaysOf(AudioManager.Instance!.buttonClip!).Count;

        map.Scene.avatar!.SetActive(false);
        // The start is not in walking range by itself, and the camera reports no area that is out
        // of range. Setting the flag lets the press through to the scene, which must then refuse
        // the dialog.
        map["2 2"].WithinWalkingRange = true; // a conquered area that can be pressed
        map.Tap(map["2 2"]);
        map.Rt.StepSeconds(0.5f); // clips render their samples in the background before they play
        Assert.Equal(before + 1, clicks.PlaysOf(AudioManager.Instance.buttonClip!).Count);
        Assert.False(ui.unlockHexUi.IsOpen);

        map.Tap(map["5 4"]);                  // under a cloud, out of range
        map.Tap(map["1 1"]);                  // scenery
        Assert.False(ui.unlockHexUi.IsOpen);

        map.Tap(map["3 2"]);
        Assert.True(ui.unlockHexUi.IsOpen);
        Assert.Same(map["3 2"], ui.unlockHexUi._hexagonToUnlock);
    }

    /// <summary>
    /// Loads the registered map scene directly, with no game manager present. One frame later the
    /// manager must exist.
    /// </summary>
    [Fact]
    public void The_map_opened_on_its_own_goes_to_Main_first_and_comes_back()
    {
        var rt = Runtime.Reset();
        rt.Log.Echo = false;
        GameContent.Register(rt);
        rt.Scenes.LoadNow(SceneNames.MAP);
        rt.Step();
        Assert.NotNull(GameManager.Instance);
        // The scene name alone would prove little, as the test begins on the map. Waiting for a
        // MapScene whose gameManager is set shows that the map came up again with the manager in
        // place.
        Assert.True(rt.StepUntil(() => SceneManager.ActiveSceneName == SceneNames.MAP && GameObject.FindObjectOfType<Game.MapScene>() is { } s && s.gameManager != null, 300));
    }
}
