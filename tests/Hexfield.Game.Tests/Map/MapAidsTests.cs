/*
 * Checks the map's aids on the shipped map: price tags over areas for sale, the way back to the
 * avatar, and the limit that keeps land in the camera's view. The tests run a whole GameWorld,
 * change the purse, the map state or the camera directly, and step frames before they look. The
 * camera's own measure, LandInView, is checked against LandShare, which works out the same share
 * independently from MapLayout.
 */
using System.Numerics;
using Hexfield.Content;
using Hexfield.Engine;

namespace Hexfield.Game.Tests.Map;

/// <summary>On the shipped map: prices over the buyable areas, the way back to the avatar, and a camera that keeps land in view.</summary>
public class MapAidsTests
{
    private readonly GameWorld _w = new();
    private readonly InputDriver _input = new();
    private MapScene Scene => GameObject.FindObjectOfType<MapScene>()!;
    private MapCamera Cam => Scene.mapCam!;

    /// <summary>
    /// Evaluated anew at each use, so it follows the tags as they change; the price test takes a
    /// list where it needs to hold on to them.
    /// </summary>
    private IEnumerable<PriceTag> Shown => GameObject.FindObjectOfType<MapPriceTags>()!.tags.Where(t => t.GameObject.ActiveSelf);

    [Fact]
    public void Every_buyable_area_in_view_wears_its_price_the_purse_tints_it_and_a_bought_area_loses_it()
    {
        _w.Rt.StepFrames(3);
        var gm = _w.Gm;
        var buyable = Scene.mapHexagons.Where(a => a.WithinWalkingRange && !a.isEmpty && !gm.mapState!.Conquered(a.ID)).ToList();
        var tags = Shown.ToList();
        Assert.True(tags.Count >= 3, $"{tags.Count} prices on a fresh map");
        // The check goes one way only: a tag must belong to a buyable area, but a buyable area out
        // of view need not have a tag.
        Assert.All(tags, t => Assert.Contains(t.Area!, buyable));
        Assert.All(tags, t => Assert.Equal(UnlockHexUi.PriceOf(t.Area!, gm.economyConfig).ToString(), t.amount!.Text));
        Assert.Contains(tags, t => t.Area!.hasReward); // the dearer gift area too
        Assert.Equal(tags.Count, tags.Select(t => t.Area).Distinct().Count());

        int coins = gm.GetCurrencyAmount(CurrencyType.Coins);
        var cheap = tags.First(t => !t.Area!.hasReward);
        Assert.Equal(coins >= cheap.Price ? cheap.affordable : cheap.tooDear, cheap.amount!.Color);
        // Adds the difference, so the purse ends at exactly the price: with 20 coins and a price
        // of 50 it adds 30. This tests the boundary, where an equal amount is enough, while the
        // dearer gift area must stay out of reach.
        gm.ChangeCurrencyBalance(CurrencyType.Coins, cheap.Price - coins);
        _w.Rt.Step();
        Assert.Equal(cheap.affordable, cheap.amount.Color);
        Assert.Equal(cheap.tooDear, tags.First(t => t.Area!.hasReward).amount!.Color);

        var bought = cheap.Area!;
        // Conquering changes only the state here; RefreshMap then brings the map into line with
        // it, and the frames after that let the tags follow.
        gm.mapState!.ConquerTile(bought.ID);
        Scene.RefreshMap(true);
        _w.Rt.StepFrames(2);
        Assert.DoesNotContain(Shown, t => t.Area == bought);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Home_and_the_menus_button_bring_the_camera_back_to_the_avatar(bool key)
    {
        _w.Rt.StepFrames(3);
        var home = Cam.Transform.Position;
        var avatar = Scene.avatar!.Transform.Position;
        // The camera starts at its focus on the avatar, set back along Z, so the position saved in
        // home is also the one that the return must reach.
        Assert.Equal(avatar.Z - MapScene.FOCUS_BACK_OFFSET, home.Z, 3);
        Cam.Transform.Position = home + new Vector3(7f, 0f, 5f);
        if (key) _input.KeyTap(Engine.Key.Home);
        else _w.Gm.gameUi!.mainMenuUi._OnHomePressed();
        // The 0.2 seconds are a margin, so that the glide has ended before the position is
        // compared.
        _w.Rt.StepSeconds(MapScene.HOME_TIME + 0.2f);
        Assert.Equal(home.X, Cam.Transform.Position.X, 3);
        Assert.Equal(home.Z, Cam.Transform.Position.Z, 3);
    }

    // The share of the view on land, measured apart from the camera's own sampling: each point of a fine grid
    // belongs to the nearest area's centre, and counts when that area is not water.
    private float LandShare()
    {
        var cam = Cam.cam!;
        var cells = MapLayout.Cells().Select(c => (at: MapLayout.Position(c.Col, c.Row), water: c.Kind == MapLayout.Water)).ToList();
        int land = 0, all = 0;
        // 32 by 18 points make 576 samples, each in the middle of its grid square: the first lies
        // at 0.5 / 32 across.
        for (int i = 0; i < 32; i++)
            for (int j = 0; j < 18; j++)
            {
                var ray = cam.ViewportPointToRay(new Vector3((i + 0.5f) / 32f, (j + 0.5f) / 18f, 0f));
                all++;
                // A ray that does not point down never meets the ground. It has already been
                // counted in all, so sky lowers the share.
                if (ray.Direction.Y >= 0f) continue;
                // Meets the plane Y = 0: from height 10 with a direction Y of -0.5 the ray has to
                // run 20 lengths.
                var g = ray.Origin + ray.Direction * (-ray.Origin.Y / ray.Direction.Y);
                var nearest = cells.MinBy(c => Vector2.DistanceSquared(new Vector2(c.at.X, c.at.Z), new Vector2(g.X, g.Z)));
                // The nearest centre must also lie within one Step; otherwise points far outside
                // the map would count as land because a coastal area happens to be nearest.
                if (Vector2.Distance(new Vector2(nearest.at.X, nearest.at.Z), new Vector2(g.X, g.Z)) < MapLayout.Step && !nearest.water) land++;
            }
        return land / (float)all;
    }

    /// <summary>
    /// The first two numbers give the way the camera should travel, the others the screen:
    /// landscape, portrait and very wide, since its shape decides how much ground the view takes
    /// in.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 1280, 720)]
    [InlineData(-1f, 0f, 1280, 720)]
    [InlineData(0f, 1f, 1280, 720)]
    [InlineData(0f, -1f, 1280, 720)]
    [InlineData(1f, 1f, 1280, 720)]
    [InlineData(-1f, -1f, 720, 1280)]
    [InlineData(1f, 1f, 720, 1280)]
    [InlineData(1f, -1f, 2560, 1080)]
    public void Dragging_as_far_as_it_goes_at_the_highest_camera_keeps_a_quarter_of_the_view_on_land(float dx, float dy, int width, int height)
    {
        (Screen.Width, Screen.Height) = (width, height);
        _w.Rt.StepFrames(3);
        var p = Cam.Transform.Position;
        Cam.Transform.Position = p with { Y = Cam.maxHeight };
        var start = Cam.Transform.Position;
        var centre = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
        // Dragging pulls the map along, so the pointer moves against the camera's travel. On a
        // screen 720 high, (1, 0) becomes a pull of 288 pixels to the left.
        var pull = new Vector2(-dx, -dy) * Screen.Height * 0.4f;
        for (int i = 0; i < 12; i++) _input.DragFrames(centre, centre + pull);
        // Without this check the land limits below would also pass if the drags had done nothing.
        Assert.True(Vector3.Distance(start, Cam.Transform.Position) > 1f, "the drags moved the camera");
        Assert.True(Cam.LandInView(Cam.Transform.Position) >= Cam.minLandInView);
        // The bound is a little looser than a quarter because this grid and the camera's own
        // samples need not agree exactly.
        Assert.True(LandShare() >= 0.2f, $"only {LandShare():P0} of the view on land at {Cam.Transform.Position}");
        Assert.False(_w.Gm.gameUi!.unlockHexUi.GameObject.ActiveSelf, "a drag opened no dialog");
    }

    [Fact]
    public void Where_the_land_is_small_a_drag_may_not_leave_the_view_with_less_of_it()
    {
        _w.Rt.StepFrames(3);
        // Only the avatar's area is land: from right over it, the camera gets no further than the land allows.
        var home = Scene.avatar!.Transform.Position;
        // Replaces the camera's land samples with nine points around the avatar, three by three
        // and 0.6 of a Step apart, so nearly any move loses land.
        Cam.land.Clear();
        for (int dx = -1; dx <= 1; dx++)
            for (int dz = -1; dz <= 1; dz++)
                Cam.land.Add(new Vector2(home.X + dx * MapLayout.Step * 0.6f, home.Z + dz * MapLayout.Step * 0.6f));
        Cam.Transform.Position = Cam.Transform.Position with { Y = Cam.minHeight };
        float before = Cam.LandInView(Cam.Transform.Position);
        var centre = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
        for (int i = 0; i < 6; i++) _input.DragFrames(centre, centre - new Vector2(Screen.Height * 0.4f, 0f));
        float after = Cam.LandInView(Cam.Transform.Position);
        // Two outcomes are allowed: at least a quarter of the view is still land, or, where there
        // was less to begin with, the drags have not reduced it.
        Assert.True(after >= 0.25f || after >= before, $"land in view went from {before:P0} to {after:P0}");
        Assert.True(after > 0f);
    }
}
