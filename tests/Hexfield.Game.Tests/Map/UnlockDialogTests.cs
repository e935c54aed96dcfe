/*
 * Drives the unlock dialog on a five by five map through taps and button clicks, then checks
 * coins, stored progress, the area and the avatar. Map builds the fixture with a chosen purse, and
 * each test picks that amount from the authored prices to decide which buttons the dialog offers.
 * Many checks run straight after a click with no stepping in between, so they also pin what
 * happens within the click itself and what waits for later steps or for another dialog to close.
 */
using Hexfield.Engine;

namespace Hexfield.Game.Tests.Map;

public class UnlockDialogTests
{
    /// <summary>
    /// The preference that holds the map's progress as JSON; it stays absent until the first
    /// unlock.
    /// </summary>
    private const string Key = "QM.MapState.Map1";

    // The start S is (2, 2); its first ring holds the plain area (3, 2) and the cat's area (2, 1).
    private static readonly string[] Meadow =
    [
        ". . . . .",
        " . . . . .",
        ". . S . .",
        " . . c . .",
        ". . . . .",
    ];
    /// <summary>
    /// The drawing's last line is row 0: the c stands on the fourth of five lines, so its area is
    /// (2, 1).
    /// </summary>
    private static readonly Dictionary<char, string> Cat = new() { ['c'] = "cat" };

    private static MapFixture Map(int coins)
    {
        // Coins are seeded as a stored preference, so the game reads them as it would a saved
        // purse.
        var map = new MapFixture(Meadow, Cat, ints: new Dictionary<string, int> { ["GM.Coins"] = coins });
        map.Rt.StepSeconds(0.5f);
        return map;
    }

    private static UnlockHexUi Dialog(MapFixture map) => map.Gm.gameUi!.unlockHexUi;

    // The authored prices: a gift area costs more than a plain one.
    private static readonly int Plain = Content.GameTuning.Economy().baseUnlockCost;
    private static readonly int Gift = Content.GameTuning.Economy().baseUnlockWithRewardCost;

    [Theory]
    [InlineData("3 2", false, true, UnlockHexUi.UNLOCK_TEXT_FORMAT)]
    [InlineData("2 1", true, false, UnlockHexUi.NOT_ENOUGH_COINS_TEXT_FORMAT)]
    public void With_the_price_of_a_plain_area_it_can_be_paid_and_a_gift_area_offers_a_battle(string id, bool gift, bool affordable, string textId)
    {
        // Guards the premise: a purse of exactly Plain must cover one case and fall short in the
        // other.
        Assert.True(Gift > Plain);
        int price = gift ? Gift : Plain;
        var map = Map(Plain);
        map.Tap(map[id]);
        var dialog = Dialog(map);

        Assert.True(dialog.IsOpen);
        Assert.Equal(affordable, dialog._confirmButtonObject!.ActiveSelf);
        Assert.Equal(!affordable, dialog._battleButtonObject!.ActiveSelf);
        Assert.Equal(string.Format(LocManager.Get(textId), price, "<sprite=0>"), dialog._descriptionText!.Text);
        // The line above would also pass if the localized text had no place for the price, since
        // both sides use the same format; this one demands the number.
        Assert.Contains(price.ToString(), dialog._descriptionText.Text);
        Assert.Equal(!affordable, dialog._giftBadgeObject!.ActiveSelf);   // the dearer one is the gift
        Assert.Equal(affordable, dialog._plainBadgeObject!.ActiveSelf);
    }

    [Fact]
    public void Paying_for_a_plain_area_counts_the_coins_down_conquers_saves_and_refreshes()
    {
        var map = Map(Plain);
        var area = map["3 2"];
        map.Tap(area);
        map.Click("ConfirmButton");

        Assert.Equal(0, map.Coins);
        Assert.Equal(0, Prefs.GetInt("GM.Coins"));
        // The start area, conquered in memory on arrival, is stored with the first unlock.
        Assert.Equal("{\"mapName\":\"Map1\",\"lastConqueredId\":\"3 2\",\"conquerList\":[{\"id\":\"2 2\",\"purchased\":false},{\"id\":\"3 2\",\"purchased\":false}]}",
            Prefs.GetString(Key, ""));
        Assert.Equal(HexTeam.TEAM_1, area.team);
        Assert.True(map.IsPlayers(area));
        Assert.Equal(area.Transform.Position, map.Scene.avatar!.Transform.Position);
        // With no gift to show, nothing delays the map refresh, so the team and avatar checks
        // above hold right after the click.
        Assert.False(map.Gm.gameUi!.customizationUnlockUi.IsOpen);

        // The coin total and the save are final at the click; the dialog's disappearance and the
        // coin label are only checked after this time has passed.
        map.Rt.StepSeconds(0.6f);
        Assert.False(Dialog(map).GameObject.ActiveSelf);
        Assert.Equal("0", map.Gm.gameUi.coinContainerUi.coinText!.Text);
    }

    [Fact]
    public void A_gift_area_is_saved_before_the_gift_dialog_and_the_map_refreshes_only_when_it_closes()
    {
        // Ten coins over the price, so the remainder shows that exactly Gift was taken.
        var map = Map(Gift + 10);
        var area = map["2 1"];
        map.Tap(area);
        map.Click("ConfirmButton");
        var gift = map.Gm.gameUi!.customizationUnlockUi;

        Assert.Equal(10, map.Coins);
        Assert.Equal("{\"mapName\":\"Map1\",\"lastConqueredId\":\"2 1\",\"conquerList\":[{\"id\":\"2 2\",\"purchased\":false},{\"id\":\"2 1\",\"purchased\":false}]}",
            Prefs.GetString(Key, ""));
        Assert.True(map.Gm.customizationManager!.Owns("cat"));
        // The reward is used up while the area's team is still unchanged, so the two must not be
        // read as one state.
        Assert.False(area.hasReward);
        Assert.True(gift.IsOpen);
        Assert.Equal("cat", gift.ItemId);
        Assert.Equal("Cat!", gift._descriptionText!.Text);
        Assert.Same(Content.HeadPortrait.Of("cat"), gift._itemImage!.Texture); // the head itself, not a stand-in
        Assert.NotEqual(HexTeam.TEAM_1, area.team); // not refreshed yet

        map.Rt.StepSeconds(0.5f);
        map.Click(GameUi.CLOSE_BUTTON);
        Assert.False(gift.IsOpen);
        // Closing the gift dialog refreshes the map within the click: no step runs before these
        // checks.
        Assert.Equal(HexTeam.TEAM_1, area.team);
        Assert.Equal(area.Transform.Position, map.Scene.avatar!.Transform.Position);
        Assert.True(area.giftBox == null || area.giftBox.GameObject.IsDestroyed);
    }

    /// <summary>
    /// Each button is paired with an area that shows it: with Plain coins, only the gift area is
    /// too dear and offers the battle.
    /// </summary>
    [Theory]
    [InlineData("3 2", "CancelButton")]
    [InlineData("2 1", "BattleButton")]
    public void Cancel_and_battle_leave_coins_and_progress_alone(string id, string button)
    {
        var map = Map(Plain);
        map.Tap(map[id]);
        map.Click(button);

        Assert.Equal(Plain, map.Coins);
        Assert.False(map.State.Conquered(id));
        // The start area is conquered only in memory here, so leaving without an unlock must write
        // nothing at all.
        Assert.False(Prefs.HasKey(Key));
        Assert.Null(Dialog(map)._hexagonToUnlock);
        // The battle changes scene over a number of steps, so it is waited for; cancelling must
        // leave the map active at once.
        if (button == "BattleButton")
            Assert.True(map.Rt.StepUntil(() => SceneManager.ActiveSceneName == SceneNames.LEVEL, 600));
        else
            Assert.Equal(SceneNames.MAP, SceneManager.ActiveSceneName);
    }
}
