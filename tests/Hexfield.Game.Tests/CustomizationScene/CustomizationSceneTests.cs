/*
 * Plays the screen where a head is chosen, from opening it to seeing the choice on the map avatar
 * and on the pieces of a match. Visit loads the scene and waits for the loading screen to go,
 * after which Cells and Cell find the list entries and Press clicks them through simulated input.
 * Results are read from the cells, the displayed avatar, Prefs and recorded sounds. The lazily
 * made input driver is dropped at each visit, so that it belongs to the current runtime.
 */
using Hexfield.Content;
using Hexfield.Engine;
using Hexfield.Game.Tests.Map;

namespace Hexfield.Game.Tests.CustomizationScene;

/// <summary>
/// Classes in one collection do not run in parallel with each other, which matters because they
/// share the static Runtime.
/// </summary>
[Collection("Runtime")]
public sealed class CustomizationSceneTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("hexfield-customization-").FullName;
    // Made once the world is: a driver feeds the runtime that was current when it was made.
    private InputDriver? _driver;
    /// <summary>
    /// Made on first use, so a test has to build its GameWorld before it touches this.
    /// </summary>
    private InputDriver Input => _driver ??= new InputDriver();

    public void Dispose()
    {
        Runtime.Reset();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private static CustomizationUi Ui(GameWorld w) => w.Gm.gameUi!.customizationUi;
    private static Game.CustomizationScene Scene => GameObject.FindObjectOfType<Game.CustomizationScene>()!;
    private static NullAudioOutput Rec => AudioDevice.Recorder!;

    /// <summary>
    /// Has to run before Cells, Cell or Press, which rely on the list being filled. It fails if the
    /// scene is not ready within 300 steps.
    /// </summary>
    private void Visit(GameWorld w)
    {
        _driver = null;
        w.Gm.LoadCustomizationScene();
        Assert.True(w.Rt.StepUntil(() => SceneManager.ActiveSceneName == SceneNames.CUSTOMIZATION
            && !w.Gm.gameUi!.loadingScreenUi.GameObject.ActiveSelf, 300));
    }

    private static List<AvatarCell> Cells(GameWorld w) =>
        [.. Ui(w).scrollListContentTransform!.Children.Select(c => c.GameObject.GetComponent<AvatarCell>()!)];

    /// <summary>
    /// Single throws when a head is missing or listed twice, so each lookup also checks the list.
    /// </summary>
    private static AvatarCell Cell(GameWorld w, string id) => Cells(w).Single(c => c.GetConfig()!.itemData!.id == id);

    private static string? WornHead(Game.CustomizationScene scene) => scene.avatarDisplay!.CurrentHead?.Name;

    /// <summary>
    /// Clicks the cell's centre on the screen instead of calling its handler, so a button that is
    /// not interactable can refuse the press.
    /// </summary>
    private void Press(AvatarCell cell) => Input.ClickFrames(cell.GetComponent<RectTransform>()!.ScreenCenter);

    /// <summary>
    /// Each row gives the ids to unlock and the head to wear. The last row includes the bear, whose
    /// unlocking changes nothing.
    /// </summary>
    public static TheoryData<string[], string> Stores => new()
    {
        { [], "bear" },                                               // a first visit
        { ["cat", "frog"], "cat" },                                  // a returning player wearing a won head
        { HeadCatalogue.Items().Select(i => i.id).ToArray(), "koala" }, // every head owned
    };

    [Theory]
    [MemberData(nameof(Stores))]
    public void Each_head_has_a_cell_owned_ones_selectable_the_worn_one_marked_and_the_rest_greyed(string[] owned, string worn)
    {
        var first = new GameWorld(prefsFolder: _dir);
        foreach (var id in owned) first.Gm.customizationManager!.UnlockItem(id);
        // The bear is worn without being chosen, so the first-visit row leaves the equipped key
        // unwritten.
        if (worn != "bear") first.Gm.customizationManager!.ChangeEquippedHead(worn);
        first.Rt.Step();

        // The game is started again on the same data.
        var w = new GameWorld(prefsFolder: _dir);
        Visit(w);
        // The manager's own order is the expected order of the cells, so a reordered list fails as
        // well as an incomplete one.
        var heads = w.Gm.customizationManager!.GetHeadConfigs().Select(c => c.itemData!.id).ToList();
        var cells = Cells(w);
        Assert.Equal(heads, cells.Select(c => c.GetConfig()!.itemData!.id));
        foreach (var cell in cells)
        {
            string id = cell.GetConfig()!.itemData!.id;
            // The bear counts as owned even when the row does not name it.
            bool mine = id == "bear" || owned.Contains(id);
            Assert.Equal(mine, cell._button!.Interactable);
            Assert.Equal(mine, cell._avatarImage!.GameObject.ActiveSelf);
            Assert.Equal(!mine, cell._lockedGroup!.ActiveSelf);
            Assert.Equal(mine ? cell._enabledColor : cell._disabledColor, cell._holderImage!.Color);
            Assert.Equal(id == worn, cell._selectedImage!.ActiveSelf);
            // The icon is compared by reference, and only for owned heads, since a locked cell
            // hides its avatar image.
            if (mine) Assert.Same(cell.GetConfig()!.itemData!.icon, cell._avatarImage.Texture);
        }
        Assert.Same(Cell(w, worn), Ui(w).SelectedHeadCell);
        Assert.Equal("Head_" + worn, WornHead(Scene));
        // The instructions show only while some head is still locked: visible for the first two
        // rows, hidden once all are owned.
        Assert.Equal(heads.Any(h => h != "bear" && !owned.Contains(h)), Ui(w).instructionsText!.ActiveSelf);
        Assert.False(w.Gm.gameUi!.mainMenuUi.GameObject.ActiveSelf);
    }

    [Fact]
    public void Pressing_the_worn_head_does_nothing_and_another_owned_head_is_worn_at_once_and_kept()
    {
        var w = new GameWorld(prefsFolder: _dir);
        w.Gm.customizationManager!.UnlockItem("cat");
        Visit(w);
        var bear = Cell(w, "bear");
        // A starting count, so that clicks recorded earlier do not matter and only the difference
        // made by each press is tested.
        var clicks = Rec.Plays.Count(p => p.Clip == AudioManager.Instance!.buttonClip);

        Press(bear);
        Assert.Equal(clicks, Rec.Plays.Count(p => p.Clip == AudioManager.Instance!.buttonClip));
        Assert.Same(bear, Ui(w).SelectedHeadCell);
        Assert.Equal("Head_bear", WornHead(Scene));
        // The missing key shows that pressing the worn head wrote nothing, since the bear is worn
        // by default and not from a stored choice.
        Assert.False(Prefs.HasKey("CustomizationItem.EquippedItems"));

        var cat = Cell(w, "cat");
        Press(cat);
        Assert.Equal(clicks + 1, Rec.Plays.Count(p => p.Clip == AudioManager.Instance!.buttonClip));
        Assert.Same(cat, Ui(w).SelectedHeadCell);
        Assert.True(cat._selectedImage!.ActiveSelf);
        Assert.False(bear._selectedImage!.ActiveSelf);
        Assert.Equal("cat", Prefs.GetString("CustomizationItem.EquippedItems", ""));
        // The team style has to change along with the store, as it holds the head id for the
        // player's team.
        Assert.Equal("cat", w.Gm.defaultGss!.GetTeamStyle(HexTeam.TEAM_1).customizationData!.headId);
        w.Rt.Step();
        Assert.Equal("Head_cat", WornHead(Scene));
        // One child after a frame means that the bear's head was taken off and not left beneath
        // the cat's.
        Assert.Single(Scene.avatarDisplay!._headTransform!.Children);

        // A locked head cannot be pressed into being worn.
        Press(Cell(w, "fox"));
        // The fox was never unlocked, so the cat must remain the selected cell after the press.
        Assert.Same(cat, Ui(w).SelectedHeadCell);
    }

    [Fact]
    public void Back_returns_to_the_map_where_the_avatar_and_the_next_matchs_pieces_wear_the_new_head()
    {
        var w = new GameWorld();
        w.Gm.customizationManager!.UnlockItem("panda");
        Visit(w);
        Press(Cell(w, "panda"));

        Assert.True(Ui(w).TryGetBackButton(out var back));
        Input.ClickFrames(back);
        Assert.True(w.Rt.StepUntil(() => SceneManager.ActiveSceneName == SceneNames.MAP
            && !w.Gm.gameUi!.loadingScreenUi.GameObject.ActiveSelf, 300));
        Assert.False(Ui(w).GameObject.ActiveSelf);
        Assert.True(w.Gm.gameUi!.mainMenuUi.IsOpen);
        var avatar = GameObject.FindObjectOfType<Game.MapScene>()!.avatar!;
        // Reads the head mounted on the figure itself, so a stored choice that never reached the
        // map would fail here.
        Assert.Equal("panda", avatar.GetComponent<HexagonCharacterCustomization>()!.MountedHeadId);

        // A second visit lists each head once, and its own avatar follows the presses.
        Visit(w);
        // A count equal to the number of heads shows that the second visit did not add its cells
        // to those of the first.
        Assert.Equal(w.Gm.customizationManager.GetHeadConfigs().Count, Ui(w).scrollListContentTransform!.ChildCount);
        w.Rt.Step();
        // Searches the whole world after one more frame, so cells of the first visit that were
        // detached but still alive would be counted too.
        Assert.Equal(w.Gm.customizationManager.GetHeadConfigs().Count, GameObject.FindObjectsOfType<AvatarCell>().Count);
        Press(Cell(w, "bear"));
        // Scene is looked up anew, so this is the avatar of the second visit.
        Assert.Equal("Head_bear", WornHead(Scene));

        var match = w.StartMatch(Fixtures.Level("1.", ".2"));
        Assert.True(w.Rt.StepUntil(() => match.IsPlayerTurn, 600));
        // Keeps only active pieces named Character_1, so the other team's pieces and inactive
        // objects are left out.
        var mine = GameObject.FindObjectsOfType<HexagonCharacterCustomization>()
            .Where(c => c.GameObject.Name == "Character_1" && c.IsActiveAndEnabled).ToList();
        // Needed because the check below passes on an empty list.
        Assert.NotEmpty(mine);
        Assert.All(mine, c => Assert.Equal("bear", c.MountedHeadId));
    }

    [Fact]
    public void A_gift_head_shows_in_the_gift_dialog_then_as_an_owned_cell_and_the_dialog_without_a_callback_only_closes()
    {
        string[] meadow = [". . .", " . c .", ". S ."];
        var map = new MapFixture(meadow, new Dictionary<char, string> { ['c'] = "chick" }, ints: new Dictionary<string, int> { ["GM.Coins"] = 60 });
        // The balance expected after the purchase: the 60 coins given at the start less the price
        // of an area with a reward.
        int left = 60 - map.Gm.economyConfig.baseUnlockWithRewardCost;
        map.Rt.StepSeconds(0.5f);
        map.Tap(map["1 1"]);
        map.Click("ConfirmButton");
        var gift = map.Gm.gameUi!.customizationUnlockUi;
        Assert.True(gift.IsOpen);
        Assert.Equal("Chick!", gift._descriptionText!.Text);
        map.Rt.StepSeconds(0.5f);
        map.Click(GameUi.CLOSE_BUTTON);
        map.Rt.StepSeconds(0.5f);

        // Opened again with nothing to run afterwards: the button only closes it.
        var scene = SceneManager.ActiveSceneName;
        gift.Open("chick");
        map.Rt.StepSeconds(0.5f);
        gift.OnOkButtonClicked();
        map.Rt.StepSeconds(0.5f);
        Assert.False(gift.GameObject.ActiveSelf);
        Assert.Equal(scene, SceneManager.ActiveSceneName);
        // Reopening the dialog must not charge again, so the balance is still the one left by the
        // single purchase.
        Assert.Equal(left, map.Coins);

        map.Click("CustomizationButton");
        Assert.True(map.Rt.StepUntil(() => SceneManager.ActiveSceneName == SceneNames.CUSTOMIZATION
            && !map.Gm.gameUi.loadingScreenUi.GameObject.ActiveSelf, 300));
        var chick = map.Gm.gameUi.customizationUi.scrollListContentTransform!.Children
            .Select(c => c.GameObject.GetComponent<AvatarCell>()!).Single(c => c.GetConfig()!.itemData!.id == "chick");
        Assert.True(chick._button!.Interactable);
        // The dialog's image keeps its texture after closing, and it must be the very object the
        // cell uses as its icon.
        Assert.Same(chick.GetConfig()!.itemData!.icon, gift._itemImage!.Texture);
    }
}

/// <summary>
/// Finds the back button for tests that want to click it as a player would.
/// </summary>
internal static class CustomizationUiProbe
{
    /// <summary>The screen point of the screen's back button.</summary>
    public static bool TryGetBackButton(this CustomizationUi ui, out System.Numerics.Vector2 at)
    {
        // Assigned first so that the out value is defined on the early return; callers should use
        // it only when the result is true.
        at = default;
        // The search starts at this screen's own transform because other screens have a button of
        // the same name.
        var back = ui.Transform.FindDeep(GameUi.CLOSE_BUTTON)?.GameObject.GetComponent<RectTransform>();
        if (back == null) return false;
        at = back.ScreenCenter;
        return true;
    }
}
