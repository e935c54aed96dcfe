/*
 * Exercises single map areas without the map scene: ids, gifts, clouds, flowers, the search for
 * neighbours and the gift's animation. Area builds the area under test, and timed behaviour is
 * checked by stepping Runtime.Current and reading the objects between steps. The constructor
 * resets that shared runtime before each test, so its clock and objects start afresh.
 */
using System.Numerics;
using Hexfield.Engine;

namespace Hexfield.Game.Tests.Map;

public class MapHexagonTests
{
    public MapHexagonTests() => Runtime.Reset();

    /// <summary>
    /// Without a gift id the area has no box and hasReward keeps its default. No collider is added,
    /// so a test that searches for neighbours must add one itself.
    /// </summary>
    private static MapHexagon Area(int col, int row, string? gift = null)
    {
        var hex = new GameObject($"Area {col} {row}").AddComponent<MapHexagon>();
        hex.Init(col, row);
        hex.cloud = new GameObject("Cloud", hex.Transform);
        if (gift != null)
        {
            hex.giftBox = new GameObject("Gift", hex.Transform).AddComponent<Giftbox>();
            hex.giftBox.itemId = gift;
            hex.hasReward = true;
        }
        return hex;
    }

    /// <summary>
    /// Swapped numbers give different ids, so "12 0" and "0 12" cannot stand for the same area.
    /// </summary>
    [Fact]
    public void The_id_puts_the_column_first_and_init_sets_the_index()
    {
        var a = Area(12, 0);
        var b = Area(0, 12);

        Assert.Equal("12 0", a.ID);
        Assert.Equal("0 12", b.ID);
        Assert.Equal((12, 0), a.Index);
    }

    /// <summary>
    /// hasReward drops at once, but the id is still readable until the next frame has run, so code
    /// handing out the gift can read it after RemoveReward.
    /// </summary>
    [Fact]
    public void The_gift_id_lasts_until_the_end_of_the_frame_that_removes_it()
    {
        var plain = Area(0, 0);
        var gifted = Area(1, 0, "fox");
        Assert.Equal("", plain.GetGiftRewardId());
        Assert.Equal("fox", gifted.GetGiftRewardId());

        gifted.RemoveReward();
        Assert.False(gifted.hasReward);
        Assert.Equal("fox", gifted.GetGiftRewardId());

        Runtime.Current.Step();
        Assert.Equal("", gifted.GetGiftRewardId());
        // Removing a reward from an area that has no gift box is allowed and changes nothing.
        plain.RemoveReward();
        Assert.False(plain.hasReward);
    }

    [Fact]
    public void A_cloud_animating_out_stays_for_0_4_seconds_then_goes()
    {
        var hex = Area(0, 0);
        // Hidden beforehand, so the check after ApplyCloudState proves that animating out first
        // brings the cloud back.
        hex.cloud!.SetActive(false);
        hex.CloudState = CloudStates.ANIMATE_OUT;

        hex.ApplyCloudState();
        Assert.True(hex.cloud.ActiveSelf);
        // 0.35 seconds is inside the 0.4 second shrink, so the cloud is smaller but still active.
        // Another 0.1 makes 0.45, past the end: it is inactive and its scale rests at 0.1.
        Runtime.Current.StepSeconds(0.35f);
        Assert.True(hex.cloud.ActiveSelf);
        Assert.True(hex.cloud.Transform.LocalScale.X < 1f);
        Runtime.Current.StepSeconds(0.1f);
        Assert.False(hex.cloud.ActiveSelf);
        Assert.Equal(0.1f, hex.cloud.Transform.LocalScale.X, 4);

        // SHOW and HIDE take effect inside ApplyCloudState; no frame runs between the call and the
        // check.
        hex.CloudState = CloudStates.SHOW;
        hex.ApplyCloudState();
        Assert.True(hex.cloud.ActiveSelf);
        hex.CloudState = CloudStates.HIDE;
        hex.ApplyCloudState();
        Assert.False(hex.cloud.ActiveSelf);
    }

    [Fact]
    public void Flowers_and_gift_box_show_and_hide_together()
    {
        var hex = Area(0, 0, "owl");
        hex.flowers.Add(new GameObject("F1", hex.Transform));
        hex.flowers.Add(new GameObject("F2", hex.Transform));

        hex.ShowFlowers(false);
        hex.ShowGiftBox(false);
        Assert.All(hex.flowers, f => Assert.False(f.ActiveSelf));
        Assert.False(hex.giftBox!.GameObject.ActiveSelf);

        hex.ShowFlowers(true);
        Assert.All(hex.flowers, f => Assert.True(f.ActiveSelf));
        // Copied first because DestroyFlowers empties the list, and the flowers themselves must
        // still be checked.
        var kept = hex.flowers.ToList();
        hex.DestroyFlowers();
        Assert.Empty(hex.flowers);
        Assert.All(kept, f => Assert.True(f.IsDestroyed));
    }

    [Fact]
    public void Near_areas_are_found_by_their_colliders_without_the_area_itself()
    {
        var grid = new HexagonGrid();
        // Measurements are set before any position is asked for, since Placed takes its positions
        // from this grid.
        grid.UpdateMeasurements(0, 0);
        MapHexagon Placed(int c, int r)
        {
            var hex = Area(c, r);
            hex.Transform.Position = grid.GetTileWordlPos(c, r);
            hex.GameObject.AddComponent<HexCollider>();
            return hex;
        }
        // Three neighbours in one row: east is one step from the centre, far is two.
        var centre = Placed(2, 2);
        var east = Placed(3, 2);
        var far = Placed(4, 2);

        // Fills both lists from the colliders around the centre. adjacentHexagons2 must hold
        // exactly east, which also rules out far and the centre itself.
        centre._DebugSelfPopulateAdjacents();

        // Neighbours touch at 0.5 exactly, so the narrow list may or may not take them; the wide one does.
        Assert.Equal([east], centre.adjacentHexagons2);
        Assert.DoesNotContain(centre, centre.adjacentHexagons1);
        Assert.DoesNotContain(far, centre.adjacentHexagons1);
    }

    /// <summary>
    /// The box starts at y = 0.5 and rises by 1. The steps add up to 0.25, 0.375, 0.645, 0.845 and
    /// 1.045 seconds, so the last check falls about 0.145 into the second hop.
    /// </summary>
    [Fact]
    public void The_gift_hops_and_spins_in_a_0_9_second_cycle()
    {
        var gift = new GameObject("Gift");
        gift.Transform.LocalPosition = new Vector3(1f, 0.5f, 0f);
        gift.AddComponent<JumpAndSpinAnimation>();
        var rt = Runtime.Current;

        float Y() => gift.Transform.LocalPosition.Y;
        rt.Step(); // starts
        rt.StepSeconds(0.25f);
        Assert.Equal(1.5f, Y(), 2);          // top of the rise
        rt.StepSeconds(0.125f);
        Assert.Equal(1.5f, Y(), 2);          // resting until the fall at 0.4
        rt.StepSeconds(0.27f);
        Assert.Equal(0.5f, Y(), 2);          // down at 0.65
        // Only the height may change; a box placed off the origin keeps its x.
        Assert.Equal(1f, gift.Transform.LocalPosition.X, 4);
        rt.StepSeconds(0.2f);
        Assert.Equal(0.5f, Y(), 2);          // pausing
        rt.StepSeconds(0.2f);
        Assert.True(Y() > 0.6f);             // the next hop began at 0.9
    }
}
