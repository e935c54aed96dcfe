/*
 * Follows a head from being won on the map to losing its "New" badge. WinGift buys an area with a
 * reward and leaves the gift dialog open; the test then wears the head or presses OK, and Visit
 * opens the list where the badge appears. The order matters: the badge is there on the first visit
 * after OK, and goes once the head is worn or on the next visit.
 */
using Hexfield.Content;
using Hexfield.Engine;

namespace Hexfield.Game.Tests.CustomizationScene;

/// <summary>A head won on the map: worn at once from the gift dialog, or marked "New" in the list until seen or worn.</summary>
[Collection("Runtime")]
public sealed class NewHeadTests
{
    private readonly GameWorld _w = new();

    private static List<AvatarCell> Cells(GameWorld w) =>
        [.. w.Gm.gameUi!.customizationUi.scrollListContentTransform!.Children.Select(c => c.GameObject.GetComponent<AvatarCell>()!)];

    private static AvatarCell Cell(GameWorld w, string id) => Cells(w).Single(c => c.GetConfig()!.itemData!.id == id);

    /// <summary>Buys the nearest gift area through the unlock dialog; returns the head the gift dialog announces.</summary>
    private string WinGift()
    {
        // The map gets a few frames to settle before its areas are searched.
        _w.Rt.StepFrames(3);
        var scene = GameObject.FindObjectOfType<MapScene>()!;
        // Takes the first match in list order, and throws if no gift area is within range.
        var gift = scene.mapHexagons.First(a => a.WithinWalkingRange && a.hasReward);
        var gm = _w.Gm;
        // Adds the exact price to the purse, so the purchase can be paid whatever the area costs.
        gm.ChangeCurrencyBalance(CurrencyType.Coins, UnlockHexUi.PriceOf(gift, gm.economyConfig));
        gm.gameUi!.unlockHexUi.Open(gift);
        // Calls the handler directly; the 20 frames after it give the purchase time to open the
        // gift dialog.
        gm.gameUi.unlockHexUi.OnConfirmClick();
        _w.Rt.StepFrames(20);
        var dialog = gm.gameUi.customizationUnlockUi;
        Assert.True(dialog.IsOpen);
        return dialog.ItemId;
    }

    /// <summary>
    /// Waits for both the scene and the end of loading, then three more frames so the list has its
    /// layout before positions are read.
    /// </summary>
    private void Visit()
    {
        _w.Gm.LoadCustomizationScene();
        Assert.True(_w.Rt.StepUntil(() => SceneManager.ActiveSceneName == SceneNames.CUSTOMIZATION
            && !_w.Gm.gameUi!.loadingScreenUi.GameObject.ActiveSelf, 300));
        _w.Rt.StepFrames(3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Wear_it_now_puts_the_gift_on_the_pieces_and_the_map_figure_OK_leaves_it_new(bool wear)
    {
        var head = WinGift();
        Assert.True(NewHeads.Contains(head));
        var dialog = _w.Gm.gameUi!.customizationUnlockUi;
        if (wear) dialog._OnWearPressed(); else dialog.OnOkButtonClicked();
        _w.Rt.StepFrames(20);
        Assert.False(dialog.IsOpen);
        var store = _w.Gm.customizationManager!;
        // Wearing must move four things together: the equipped state, the player's data, the "new"
        // mark and the map figure. After OK the bear stays in place and the mark remains.
        Assert.Equal(wear, store.IsEquipped(head));
        Assert.Equal(wear ? head : "bear", store.playerCustomizationData!.headId);
        Assert.Equal(!wear, NewHeads.Contains(head));
        var avatar = GameObject.FindObjectOfType<MapScene>()!.avatar!.GetComponent<HexagonCharacter>()!.customization!;
        Assert.Equal(wear ? head : "bear", avatar.MountedHeadId);
    }

    [Fact]
    public void The_list_opens_at_a_new_head_marks_it_new_and_a_later_visit_sees_it_plain()
    {
        var head = WinGift();
        _w.Gm.gameUi!.customizationUnlockUi.OnOkButtonClicked();
        _w.Rt.StepFrames(20);

        Visit();
        var cell = Cell(_w, head);
        Assert.True(cell.IsNew);
        Assert.Single(Cells(_w), c => c.IsNew);
        // The parent of the scrolled content is the window the list is seen through, so its
        // rectangle is the visible area.
        var view = _w.Gm.gameUi!.customizationUi.scrollListContentTransform!.Parent!.GameObject.GetComponent<RectTransform>()!.ScreenRect;
        var at = cell.GetComponent<RectTransform>()!.ScreenRect;
        // The cell must lie fully inside the view from top to bottom, with one unit of slack at
        // each edge.
        Assert.True(at.YMin >= view.YMin - 1f && at.YMax <= view.YMax + 1f, $"the new head at {at} is out of the list's view {view}");

        _w.Gm.LoadMapScene();
        Assert.True(_w.Rt.StepUntil(() => SceneManager.ActiveSceneName == SceneNames.MAP && !_w.Gm.gameUi!.loadingScreenUi.GameObject.ActiveSelf, 300));
        Visit();
        // The first visit counted as seeing the head, so the badge is gone although the head was
        // never worn.
        Assert.False(Cell(_w, head).IsNew);
    }

    [Fact]
    public void Wearing_a_new_head_in_the_list_takes_its_badge_off()
    {
        var head = WinGift();
        _w.Gm.gameUi!.customizationUnlockUi.OnOkButtonClicked();
        _w.Rt.StepFrames(20);
        Visit();
        var cell = Cell(_w, head);
        // Calls the cell's handler without simulated input, so only the effect of wearing is
        // tested here.
        cell.OnClick();
        Assert.False(cell.IsNew);
        Assert.True(_w.Gm.customizationManager!.IsEquipped(head));
    }
}
