/*
 * Builds the ordered step lists that play the game through pointer and key input and check what
 * comes of it. Each step is a factory that words the expectation and wraps an iterator body; the
 * runner resumes that body frame by frame while it yields presses and waits. Bodies read the
 * game's own objects to judge the outcome, throw a TourFailure on a mismatch and leave their
 * success text in Saw. Steps of one list share a TourState, so their order matters: a match step
 * needs a battle step before it, and saving needs painting. Steps marked StartsFromMap are where
 * play resumes after a failure.
 */
using System.Collections;
using System.Numerics;
using Hexfield.Content;
using Hexfield.Engine;
using Hexfield.Game;
using Quillmoor;
using static Hexfield.Tour.TourPlay;

namespace Hexfield.Tour;

/// <summary>The paths a tour takes through the game, step by step.</summary>
public static class TourSteps
{
    /// <summary>
    /// Coins put in the purse of the fresh data folder, so that the coins of the first match, even a lost one,
    /// pay for a plain area and then an area with a gift.
    /// </summary>
    public static int StartingCoins
    {
        // Works out the smallest purse that, with the reward of a lost match added, covers both
        // purchases. With costs of 100 and 150 and a reward of 40 it gives 210, and 210 + 40 pays
        // for both. When the reward alone covers them the difference is negative, and the purse is
        // held at zero.
        get
        {
            var e = GameTuning.Economy();
            return Math.Max(0, e.baseUnlockCost + e.baseUnlockWithRewardCost - e.baseLoseWinReward);
        }
    }

    /// <summary>
    /// Short names for the two scenes the waits compare against most; Settled matches them exactly
    /// with the active scene's name.
    /// </summary>
    private const string Map = SceneNames.MAP;
    private const string Level = SceneNames.LEVEL;

    /// <summary>Everything: the first start, the map and its dialogs, a whole match and what follows, customization, settings, the tutorial, leaving a match and the editor.</summary>
    public static List<TourStep> Full()
    {
        // One state object is captured by the step lambdas of this list, and each call makes a new
        // one. The bodies run only when the runner begins their step, so they read what earlier
        // steps wrote, not what the state held while the list was being built.
        var s = new TourState();
        // The order carries preconditions. Only the first battle expects the tutorial, and a later
        // one fails if it opens again. The keyed move must come right before its undo, the editor
        // is entered from a running match, and isolating the pieces must precede the test match.
        // The renamed battles are copies that keep the same kind of body and timeout under another
        // name in the report.
        return
        [
            Splash(), Consent(), MapArrival(), OpenUnlockDialog(s), CancelUnlockDialog(s),
            Battle(s, expectTutorial: true), WholeMatch(s), Results(s), Continue(s),
            UnlockArea(s), GiftDialog(s),
            Customization(s), EscapeToMap("customization"),
            Settings(), KeyboardMap(), KeyboardSettings(),
            Battle(s, expectTutorial: false) with { Name = "second battle" }, TutorialFromBanner(), FewMoves(s, 2), KeyboardMove(s), KeyboardUndo(s),
            UndoStep(s), HintStep(s),
            LeaveWithEscape(s),
            Battle(s, expectTutorial: false) with { Name = "third battle" }, Editor(s), Paint(s), Erase(s), Save(s),
            Isolate(s), TestMatch(s), Retry(s), BackToEditor(s), EscapeToMap("editor"),
        ];
    }

    /// <summary>The first start, the map, settings and the start of a match left with the keyboard.</summary>
    public static List<TourStep> Short()
    {
        // Here the battle step leaves the tutorial open, because the next step pages through it
        // from page one without pressing the banner's button. Closing it in the battle would leave
        // that step waiting until its timeout.
        var s = new TourState();
        return
        [
            Splash(), Consent(), MapArrival(), OpenUnlockDialog(s), CancelUnlockDialog(s), Settings(),
            Battle(s, expectTutorial: true, closeTutorial: false), TutorialPages("tutorial", fromBanner: false), FewMoves(s, 2),
            UndoStep(s), HintStep(s), LeaveWithEscape(s),
        ];
    }

    /// <summary>What one step hands to the next.</summary>
    private sealed class TourState
    {
        /// <summary>
        /// The area whose dialog was opened; the cancel step checks that it is still not conquered.
        /// </summary>
        public string AreaId = "";
        /// <summary>
        /// The purse just before the unlock dialog was opened, which cancelling must leave
        /// unchanged.
        /// </summary>
        public int Coins;
        /// <summary>
        /// The balance the postgame data reports at the end of the match; the continue step expects
        /// the same amount on the map.
        /// </summary>
        public int CoinsAfterMatch;
        /// <summary>
        /// The cell painted in the editor. The erase step picks its neighbour from it, and the save
        /// step looks it up in the written file.
        /// </summary>
        public int EditedCol, EditedRow;
        /// <summary>
        /// The level name the editor showed when it opened; with ".json" added it gives the file
        /// the save step reads.
        /// </summary>
        public string EditedLevel = "";
        /// <summary>
        /// The player of the current match, replaced by each battle step. The steps that make moves
        /// fail with a plain message when it is null.
        /// </summary>
        public MatchPlay? Match;
        /// <summary>
        /// Cell states taken just before the Enter that makes the keyed move, so the Ctrl+Z step
        /// can compare the board cell by cell. Null until a keyed move was made.
        /// </summary>
        public int[]? BeforeKeyedMove;
        /// <summary>
        /// Coins, completed levels and loss streak from before the test match. They stay unchanged
        /// through the retry, so both test matches are held against the same values.
        /// </summary>
        public (int Coins, int Levels, int Streak) Progress;
    }

    /// <summary>
    /// Throws a TourFailure instead of running into a null, so the report prints this sentence as
    /// what was seen rather than an exception's type and message.
    /// </summary>
    private static GameManager GM => Manager ?? throw Failure("no game manager is running");
    /// <summary>
    /// Reads the live balance on each use, so a body that compares before and after must keep the
    /// earlier value in a local.
    /// </summary>
    private static int Coins => GM.GetCurrencyAmount(CurrencyType.Coins);

    // ---- start ----

    private static TourStep Splash() => new("splash", "the splash scene asking for consent", p => SplashBody(p)) { TimeoutSeconds = 20 };

    /// <summary>
    /// Checks more than the button's presence: ButtonPoint also demands that it is interactable,
    /// nearly opaque and not covered, so the wait ends when a player could accept.
    /// </summary>
    private static IEnumerable SplashBody(TourPlay p)
    {
        // The panel exists from the first frame; it counts once the presentation has brought it in.
        yield return Until(() => Scene == SplashScene.Name && GameObject.FindObjectOfType<SplashPresentation>() is { ShowedConsent: true }
            && ButtonPoint(SplashScene.AcceptButtonName) != null, "the consent panel's accept button");
        // The runner takes the step's picture after the body ends, so these frames let the panel
        // come to rest first. Other bodies end with a Frames wait for the same purpose.
        yield return Frames(20);
        p.Saw = $"scene {Scene} with the consent panel (accept and privacy policy buttons)";
    }

    private static TourStep Consent() => new("consent", "the consent stored and the map reached through the loading screen", p => ConsentBody(p))
    { TimeoutSeconds = 30 };

    /// <summary>
    /// Reaching the map alone does not prove the consent was kept, so the stored preference is read
    /// once the map has settled.
    /// </summary>
    private static IEnumerable ConsentBody(TourPlay p)
    {
        yield return p.Click(SplashScene.AcceptButtonName);
        yield return Until(() => Settled(Map) && GameObject.FindObjectOfType<MapScene>() != null, "the map");
        // A missing key reads as 0 and fails the check below just like a refused consent.
        int consent = Prefs.GetInt(QuillmoorSplashScreen.GDPR_KEY, 0);
        if (consent != 1) throw Failure($"the map without the consent stored ({QuillmoorSplashScreen.GDPR_KEY} = {consent})");
        p.Saw = $"{QuillmoorSplashScreen.GDPR_KEY} = 1 and scene {Scene}";
        yield return Frames(30);
    }

    // ---- the map ----

    private static MapCamera? MapCam => Scene == Map ? GameObject.FindObjectOfType<MapCamera>() : null;
    /// <summary>
    /// Empty outside the map scene, so counts and searches over it come out as zero or nothing
    /// instead of throwing.
    /// </summary>
    private static List<MapHexagon> Areas => GameObject.FindObjectOfType<MapScene>()?.mapHexagons ?? [];

    /// <summary>Where an area shows, if a press there reaches it (the view ray meets its own collider first).</summary>
    private static Vector2? AreaPoint(MapHexagon area)
    {
        // The camera is null outside the map, and ScreenPointOf answers null for a null camera.
        // The ray below is therefore cast only once there is a camera and a point clear of the
        // interface.
        var cam = MapCam?.cam;
        if (ScreenPointOf(cam, area.Transform.Position) is not { } p || !ReachesWorld(p)) return null;
        if (!Physics.Raycast(cam!.ScreenPointToRay(p), out var hit, MapCamera.PICK_DISTANCE)) return null;
        // The first collider on the ray can belong to a neighbouring hexagon standing in front; a
        // press would then go to that one, so the area counts as not pressable.
        return hit.Collider.GetComponent<MapHexagon>() == area ? p : null;
    }

    /// <summary>
    /// Finds the first area in the map's order that passes the game's rules and can also be hit on
    /// the screen now. The gift flag must match exactly, so asking for a plain area excludes those
    /// with a gift. The screen test comes last, so the ray is cast only for areas that passed the
    /// rest. The result holds for the current frame only, since the camera may move.
    /// </summary>
    private static MapHexagon? PressableArea(bool withGift) =>
        Areas.FirstOrDefault(a => a.WithinWalkingRange && !a.isEmpty && a.hasReward == withGift
            && !GM.mapState!.Conquered(a.ID) && AreaPoint(a) != null);

    /// <summary>Drags the map until an area within reach shows clear of the interface, as a player would look for it.</summary>
    private static IEnumerable BringIntoView(TourPlay p, bool withGift)
    {
        // Makes at most three drags and stops early once an area can be pressed. Giving up is
        // silent: the caller's next wait is what reports that no area came into view.
        for (int attempt = 0; attempt < 3 && PressableArea(withGift) == null; attempt++)
        {
            // The same rules as PressableArea without its screen test, because the area sought
            // here is one that is still hidden or off the screen.
            var area = Areas.FirstOrDefault(a => a.WithinWalkingRange && !a.isEmpty && a.hasReward == withGift && !GM.mapState!.Conquered(a.ID));
            if (area == null || MapCam?.cam is not { } cam) yield break;
            var s3 = cam.WorldToScreenPoint(area.Transform.Position);
            var centre = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
            // The shift that would carry the area to the middle, split evenly on both sides of it
            // so the drag stays around the centre. On a 1280×720 screen with the area at (1240,
            // 360) the shift is (-600, 0), and the drag runs from (940, 360) to (340, 360).
            var shift = centre - new Vector2(s3.X, s3.Y);
            var from = centre - shift / 2f;
            var to = centre + shift / 2f;
            // If either end lies off the screen or under the interface, a drag of half the length
            // is tried, in the example from (790, 360) to (490, 360). It brings the area only part
            // of the way, and the next attempt measures again.
            if (!ReachesWorld(from) || !ReachesWorld(to)) { from = centre - shift / 4f; to = centre + shift / 4f; }
            if (!ReachesWorld(from) || !ReachesWorld(to)) yield break;
            yield return p.Drag(from, to, 16);
            yield return Frames(10);
        }
    }

    private static TourStep MapArrival() => new("map", "the map with its menu, areas within reach, and the wheel zooming it", p => MapBody(p));

    /// <summary>
    /// Checks the arrival in three parts: the menu can be used, the game's rules put at least one
    /// area within reach, and a wheel notch in and out moves the camera and brings it back.
    /// </summary>
    private static IEnumerable MapBody(TourPlay p)
    {
        yield return Until(() => Settled(Map) && Registry!.mainMenuUi.IsOpen && ButtonPoint("PlayButton") != null, "the map's menu");
        // Counts by the game's rules alone; areas off the screen or under the interface are
        // included.
        int reach = Areas.Count(a => a.WithinWalkingRange && !GM.mapState!.Conquered(a.ID));
        if (reach == 0) throw Failure($"a map of {Areas.Count} areas with none within reach");
        var rig = MapCam!.Transform;
        // The camera rig's height stands for the zoom: a notch in must lower it and a notch out
        // must restore it.
        float before = rig.Position.Y;
        var centre = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        // The wheel is turned at this point, so it has to be clear of the interface for the map to
        // be what is scrolled.
        if (!ReachesWorld(centre)) throw Failure("the interface covers the middle of the map");
        yield return p.Scroll(centre, 1f);
        float zoomedIn = rig.Position.Y;
        yield return p.Scroll(centre, -1f);
        float back = rig.Position.Y;
        // Heights of 20 → 18 → 20.005 pass; 20 → 20 → 20 fails because the first notch did
        // nothing. Writing the first test as a negation makes a NaN height fail too. The readings
        // come two frames after each notch, so the camera has to have answered by then.
        if (!(zoomedIn < before) || MathF.Abs(back - before) > 0.01f)
            throw Failure($"camera height {Number(before)} → {Number(zoomedIn)} → {Number(back)} for a wheel notch in and out");
        string play = Registry!.mainMenuUi.playButton?.GetComponentInChildren<Label>()?.Text.Replace('\n', ' ') ?? "";
        p.Saw = $"scene {Scene}, {Areas.Count} areas, {reach} within reach, play button \"{play}\" ({LocManager.CurrentLanguage()}), " +
                $"wheel moved the camera {Number(before)} → {Number(zoomedIn)} → {Number(back)}";
        yield return Frames(10);
    }

    private static TourStep OpenUnlockDialog(TourState s) =>
        new("unlock dialog", "the unlock dialog for the area pressed, with its price", p => OpenUnlockBody(p, s), StartsFromMap: true);

    /// <summary>
    /// Presses a plain area and keeps its ID and the purse for the cancel step, which relies on the
    /// dialog still being open when this step ends.
    /// </summary>
    private static IEnumerable OpenUnlockBody(TourPlay p, TourState s)
    {
        MapHexagon? area = null;
        // The condition stores its find in the captured local, so the area used afterwards is the
        // one that passed.
        yield return Until(() => (area = PressableArea(withGift: false)) != null, "an area within reach shown on the screen");
        s.AreaId = area!.ID;
        s.Coins = Coins;
        // The runner resumes the body in the frame in which the condition held, so asking for the
        // point again here still finds one. A frame's wait in between could make it null.
        yield return p.PressAt(AreaPoint(area)!.Value);
        var dialog = Registry!.unlockHexUi;
        yield return Until(() => dialog.IsOpen && ButtonPoint("CancelButton") != null, "the unlock dialog");
        // Compares the hexagon itself, so a press that landed on a neighbour is caught even though
        // a dialog did open.
        if (dialog._hexagonToUnlock != area) throw Failure($"the dialog opened for {dialog._hexagonToUnlock?.ID ?? "no area"} instead of {area.ID}");
        // Which button shows depends on the dialog; either is accepted here and only goes into the
        // report.
        bool confirm = dialog._confirmButtonObject?.ActiveSelf == true;
        p.Saw = $"UnlockHexUi for area {area.ID}: \"{dialog._descriptionText?.Text}\" with the {(confirm ? "confirm" : "battle")} button ({s.Coins} coins)";
    }

    /// <summary>
    /// Not marked as starting from the map, because it needs the dialog the step before it left
    /// open. If that step fails, this one is skipped.
    /// </summary>
    private static TourStep CancelUnlockDialog(TourState s) =>
        new("cancel", "the dialog closed with coins and progress unchanged", p => CancelBody(p, s));

    private static IEnumerable CancelBody(TourPlay p, TourState s)
    {
        yield return p.Click("CancelButton");
        // Waits for the object to be inactive rather than for IsOpen to drop, so a fading dialog
        // does not cover the controls the next step presses.
        yield return Until(() => !Registry!.unlockHexUi.GameObject.ActiveSelf, "the dialog to fade out");
        if (Coins != s.Coins || GM.mapState!.Conquered(s.AreaId))
            throw Failure($"{Coins} coins (was {s.Coins}), area {s.AreaId} conquered: {GM.mapState!.Conquered(s.AreaId)}");
        p.Saw = $"the dialog closed, {Coins} coins, area {s.AreaId} still open";
    }

    // ---- a match ----

    private static TourStep Battle(TourState s, bool expectTutorial, bool closeTutorial = true) =>
        new("battle", "the match scene with the player and the computer teams on the board", p => BattleBody(p, s, expectTutorial, closeTutorial), StartsFromMap: true)
        { TimeoutSeconds = 30 };

    /// <summary>
    /// Starts a match from the map's play button and checks that it is playable: at least two teams
    /// on the board and the banner open. The tutorial is handled in three ways: expected and
    /// closed, expected and left open for the next step, or not expected, in which case its
    /// appearance is a failure.
    /// </summary>
    private static IEnumerable BattleBody(TourPlay p, TourState s, bool expectTutorial, bool closeTutorial)
    {
        // Read while still on the map, so the report names the level the press was about to start.
        int number = GM.GetCurrentLevelIndex();
        yield return p.Click("PlayButton");
        var tutorial = Registry!.tutorialUi;
        // Either the player's turn or an open tutorial counts as started. Waiting for the turn
        // alone would ignore a first match that opens on the tutorial.
        yield return Until(() => Settled(Level) && MatchPlay.Level != null && (MatchPlay.Level.IsPlayerTurn || tutorial.IsOpen), "the match to start");
        var level = MatchPlay.Level!;
        // Made anew for each match, so later steps do not keep playing through the object of an
        // earlier board.
        s.Match = new MatchPlay(p);
        int teams = MatchPlay.TeamsOnBoard(level.hexGrid!);
        if (teams < 2) throw Failure($"{Scene} with {teams} team(s) on the board: {MatchPlay.Tally(level.hexGrid!)}");
        if (!Registry.hudUi.IsOpen) throw Failure($"{Scene} without the banner");
        string tutorialNote = "";
        if (expectTutorial)
        {
            // A pressable OK button shows that the tutorial has faded in; the step then uses the
            // close button, which ends it without paging through.
            yield return Until(() => tutorial.IsOpen && ButtonPoint("OkButton") != null, "the tutorial a first match opens");
            if (closeTutorial)
            {
                yield return p.Click(GameUi.CLOSE_BUTTON);
                yield return Until(() => !tutorial.IsOpen && MatchPlay.PlayerMayMove, "the tutorial to close");
                tutorialNote = "; the tutorial opened by itself and its close button closed it";
            }
            else tutorialNote = "; the tutorial opened by itself";
        }
        else if (tutorial.IsOpen) throw Failure("the tutorial opened again on a later match");
        p.Saw = $"{Scene} level {number} with {teams} teams ({MatchPlay.Tally(level.hexGrid!)}), {level.bots.Count} bots{tutorialNote}";
    }

    /// <summary>
    /// A whole match gets 300 game seconds, for which WallLimit allows 1800 seconds on the wall
    /// clock. A step left at the default 30 gets 180.
    /// </summary>
    private static TourStep WholeMatch(TourState s) =>
        new("match", "the match played out with clicks until it ends", p => WholeMatchBody(p, s)) { TimeoutSeconds = 300 };

    private static IEnumerable WholeMatchBody(TourPlay p, TourState s)
    {
        var match = s.Match ?? throw Failure("no match is running");
        // The board is held from before the first move, so the final tally does not depend on
        // MatchPlay still naming a level once the match is over.
        var grid = MatchPlay.Level?.hexGrid ?? throw Failure($"{Scene} without a board");
        yield return match.Play();
        string tally = MatchPlay.Tally(grid);
        var post = GM.postgameData;
        // Taken from the postgame data, so the continue step can check that the map shows the very
        // balance the match reported.
        s.CoinsAfterMatch = post.currentCoins;
        p.Saw = $"{match.MovesMade} player moves by click; final board {tally}; {(post.isWin ? "won" : "lost")}, {post.coinsAwarded} coins";
        yield return Frames(5);
    }

    private static TourStep Results(TourState s) =>
        new("results", "the results scene with the victory or defeat panel and its continue button", p => ResultsBody(p, s)) { TimeoutSeconds = 45 };

    private static IEnumerable ResultsBody(TourPlay p, TourState s)
    {
        yield return Until(() => Scene == SceneNames.RESULTS, "the results scene");
        // A provisional text: if the wait below runs out, the runner prints Saw as what was seen,
        // so the report says that the panel was missing. It is replaced once a panel shows.
        p.Saw = $"{Describe(p)} (no victory or defeat panel shown)";
        yield return Until(() => (Registry!.levelCompleteUi.IsOpen || Registry.gameOverUi.IsOpen) && ButtonPoint(LevelCompleteUi.CONTINUE_BUTTON) != null, "the victory or defeat panel");
        string panel = Registry!.levelCompleteUi.IsOpen ? "victory" : "defeat";
        p.Saw = $"{Scene} with the {panel} panel, {Coins} coins";
        yield return Frames(60);
    }

    private static string Describe(TourPlay p) => p.Describe();

    private static TourStep Continue(TourState s) =>
        new("continue", "the map again with the coins won", p => ContinueBody(p, s)) { TimeoutSeconds = 30 };

    /// <summary>
    /// Compares the purse on the map with the balance noted at the end of the match; a reward paid
    /// twice or not at all shows up as a difference.
    /// </summary>
    private static IEnumerable ContinueBody(TourPlay p, TourState s)
    {
        yield return p.Click(LevelCompleteUi.CONTINUE_BUTTON);
        yield return Until(() => Settled(Map) && Registry!.mainMenuUi.IsOpen, "the map");
        if (Coins != s.CoinsAfterMatch) throw Failure($"{Coins} coins on the map, {s.CoinsAfterMatch} expected");
        p.Saw = $"scene {Scene} with {Coins} coins";
    }

    // ---- spending the coins ----

    private static TourStep UnlockArea(TourState s) =>
        new("unlock", "an area bought: coins paid and the area the player's", p => UnlockBody(p, s, withGift: false), StartsFromMap: true);

    private static TourStep GiftDialog(TourState s) =>
        new("gift", "an area with a gift bought and the gift dialog showing the head won", p => UnlockBody(p, s, withGift: true), StartsFromMap: true);

    /// <summary>
    /// Serves both purchases. A plain area is done once the coins are paid and the dialog has gone;
    /// one with a gift goes on to the gift dialog and checks that the item shown became the
    /// player's. The coins must cover the price, which is what StartingCoins provides for.
    /// </summary>
    private static IEnumerable UnlockBody(TourPlay p, TourState s, bool withGift)
    {
        MapHexagon? area = null;
        yield return Until(() => Settled(Map) && ButtonPoint("PlayButton") != null, "the map");
        yield return BringIntoView(p, withGift);
        // Where the step fails if the drags before it brought nothing into view: the condition
        // keeps being tried until the step's timeout.
        yield return Until(() => Settled(Map) && (area = PressableArea(withGift)) != null, $"an area {(withGift ? "with" : "without")} a gift within reach");
        int before = Coins;
        // Price and purse are read before the press, since the checks afterwards need the values
        // from before the purchase. With 250 coins and a price of 100, exactly 150 must remain.
        int price = UnlockHexUi.PriceOf(area!, GM.economyConfig);
        string id = area!.ID;
        yield return p.PressAt(AreaPoint(area)!.Value);
        var dialog = Registry!.unlockHexUi;
        yield return Until(() => dialog.IsOpen, "the unlock dialog");
        // A missing confirm button fails at once only when the coins fall short. Otherwise the
        // dialog may still be fading in, and the click below waits for the button.
        if (ButtonPoint("ConfirmButton") == null && before < price)
            throw Failure($"{before} coins, {price} needed for area {id}: the dialog offers a battle instead");
        yield return p.Click("ConfirmButton");
        yield return Until(() => GM.mapState!.Conquered(id), $"area {id} to be conquered");
        if (Coins != before - price) throw Failure($"{Coins} coins after paying {price} of {before}");
        if (!withGift)
        {
            yield return Until(() => !dialog.GameObject.ActiveSelf, "the dialog to fade out");
            p.Saw = $"area {id} conquered for {price}, {Coins} coins left";
            yield return Frames(40);
            yield break;
        }
        var gift = Registry.customizationUnlockUi;
        yield return Until(() => gift.IsOpen && ButtonPoint(GameUi.CLOSE_BUTTON) != null, "the gift dialog");
        // The item's ID is taken while the dialog is open, so the ownership check after closing is
        // about the item that was shown.
        string head = gift.ItemId;
        yield return Frames(30);
        // Taken now because the dialog is closed before the step ends. A step that passes after
        // this gets no second picture; a failing one is pictured again.
        yield return Picture();
        yield return p.Click(GameUi.CLOSE_BUTTON);
        yield return Until(() => !gift.GameObject.ActiveSelf, "the gift dialog to close");
        bool owned = GM.customizationManager!.Owns(head);
        if (!owned) throw Failure($"the gift dialog showed \"{head}\" but the player does not own it");
        p.Saw = $"area {id} conquered for {price}; the gift dialog showed \"{gift._descriptionText?.Text}\" ({head}, now owned)";
    }

    // ---- customization ----

    private static TourStep Customization(TourState s) =>
        new("customization", "the customization scene: another head equipped with a click, the avatar turned by dragging", p => CustomizationBody(p),
            StartsFromMap: true)
        { TimeoutSeconds = 30 };

    /// <summary>
    /// Equips another owned head by pressing its cell, then turns the figure by a drag. It needs a
    /// second owned head besides the one worn, which the gift step provides in the full tour.
    /// </summary>
    private static IEnumerable CustomizationBody(TourPlay p)
    {
        yield return p.Click("CustomizationButton");
        yield return Until(() => Settled(SceneNames.CUSTOMIZATION), "the customization scene");
        yield return Frames(20);
        var turner = GameObject.FindObjectOfType<DragObjectRotator>();
        var store = GM.customizationManager!;
        string equipped = store.GetEquippedItem();
        var cells = GameObject.FindObjectsOfType<AvatarCell>();
        // Set early so that it serves both as the failure text just below and as the report if the
        // search for a cell times out.
        p.Saw = $"{p.Describe()}, {cells.Count} head cells, {(turner == null ? "no" : "an")} avatar to turn, wearing {equipped}";
        if (turner == null || cells.Count == 0) throw Failure(p.Saw);

        // Another head the player owns (the gift won on the map): a cell that can be pressed and is not the one worn.
        AvatarCell? other = null;
        Vector2 at = default;
        yield return Until(() =>
        {
            // A cell qualifies when its button is interactable, its selection mark exists but is
            // inactive, and a press would reach it. A cell whose button or mark is null does not
            // match. The point is stored along with the cell, so the press uses the spot that was
            // just tested.
            other = cells.FirstOrDefault(c => c._button is { IsInteractable: true } && c._selectedImage is { ActiveSelf: false } && CellPoint(c) != null);
            if (other != null) at = CellPoint(other)!.Value;
            return other != null;
        }, "a head cell of an owned head that is not worn");
        // A cell without an item ID becomes "?", which then fails the comparison with the equipped
        // item instead of passing unnoticed.
        string chosen = other!.GetConfig()?.itemData?.id ?? "?";
        yield return p.PressAt(at);
        yield return Frames(10);
        string now = store.GetEquippedItem();
        if (now != chosen) throw Failure($"a click on the cell of {chosen} left {now} equipped");

        // The figure turns with a drag that starts on it.
        var cam = Camera.Main;
        var start = turner.Transform.Rotation;
        // Grabs one unit above the figure's origin. The point must be on the screen and clear of
        // the interface, or the drag would start on a control instead of the figure.
        if (ScreenPointOf(cam, turner.Transform.Position + new Vector3(0f, 1f, 0f)) is not { } grab || !ReachesWorld(grab))
            throw Failure($"{now} equipped, but the figure is not on the screen clear of the interface");
        // Drags sideways by 15% of the screen's width, 192 pixels on a width of 1280, so the
        // gesture grows with the window.
        yield return p.Drag(grab, grab + new Vector2(Screen.Width * 0.15f, 0f));
        yield return Frames(10);
        // The dot product of two unit rotations is near 1 or -1 when they are the same, since q
        // and -q describe one rotation; the absolute value covers both.
        float dot = MathF.Abs(Quaternion.Dot(start, turner.Transform.Rotation));
        // 0.9999 corresponds to a turn of about 1.6°, so anything smaller counts as not turned.
        if (dot > 0.9999f) throw Failure($"{now} equipped, but a drag did not turn the figure");
        yield return Picture();
        // The angle between two rotations is twice the arc cosine of their dot product: 0.7071
        // gives 90°. Capping at 1 keeps a rounding excess from making Acos return NaN.
        float degrees = 2f * MathF.Acos(Math.Min(1f, dot)) * 180f / MathF.PI;
        p.Saw = $"{Scene}: {equipped} → {now} equipped by a click on its cell, the figure turned {degrees:0}° by a drag";
    }

    /// <summary>Where a head cell shows, if a press there reaches its button.</summary>
    private static Vector2? CellPoint(AvatarCell cell)
    {
        // Makes the opacity and topmost-control tests of ButtonPoint for one given cell instead of
        // searching by name. Whether the button is interactable is left to the caller.
        if (cell._button?.GetComponent<RectTransform>() is not { } rt) return null;
        if (OpacityGroup.AlphaOf(cell.GameObject) < 0.99f) return null;
        var pt = rt.ScreenCenter;
        return OnScreen(pt) && ReferenceEquals(UiSystem.TargetOf(UiSystem.Current.HitTest(pt)), cell._button) ? pt : null;
    }

    private static TourStep EscapeToMap(string from) =>
        new($"escape from {from}", $"Escape going back from the {from} to the map", p => EscapeBody(p));

    /// <summary>
    /// Used for leaving both the customization scene and the editor. The scene's name is kept
    /// before the key goes down, because afterwards Scene already names the map.
    /// </summary>
    private static IEnumerable EscapeBody(TourPlay p)
    {
        string from = Scene;
        yield return p.Tap(Key.Escape);
        yield return Until(() => Settled(Map) && Registry!.mainMenuUi.IsOpen, "the map");
        p.Saw = $"{from} → {Scene} after Escape";
        yield return Frames(20);
    }

    // ---- settings and tutorial ----

    private static TourStep Settings() =>
        new("settings", "each toggle of the settings switching its setting, Escape closing the dialog", p => SettingsBody(p), StartsFromMap: true);

    /// <summary>
    /// Presses each toggle and checks both the setting and its caption. The dialog must be fully
    /// gone at the end, so that it does not cover the map for the next step.
    /// </summary>
    private static IEnumerable SettingsBody(TourPlay p)
    {
        yield return p.Click("SettingsButton");
        var settings = Registry!.settingsUi;
        yield return Until(() => settings.IsOpen && ButtonPoint("MusicToggle") != null, "the settings dialog");
        var seen = new List<string>();
        // Each row reads the setting from the system that uses it, not from the dialog, so a
        // toggle that changes only its caption is caught. A row whose label is missing skips the
        // caption check.
        var toggles = new (string Button, string Name, Func<bool> On, Label? Text)[]
        {
            ("MusicToggle", "music", () => AudioManager.GetMusicVolume() > SettingsUi.OFF_THRESHOLD, settings.musicText),
            ("SoundToggle", "sound", () => AudioManager.GetSFXVolume() > SettingsUi.OFF_THRESHOLD, settings.sfxText),
            ("VibrationToggle", "vibration", () => Haptics.Active, settings.vibrationText),
            ("ColorBlindToggle", "colour-blind", () => TeamPalette.Current?.IsColorBlind ?? false, settings.GetComponent<ColorBlindToggle>()?.label),
        };
        // Each toggle is pressed once here, so music, sound and vibration stay flipped for the
        // rest of the tour; only the colour-blind setting is pressed again below. Click ends two
        // frames after the release, by which time the setting must have changed.
        foreach (var (button, name, on, text) in toggles)
        {
            bool was = on();
            string caption = text?.Text ?? "";
            yield return p.Click(button);
            if (on() == was) throw Failure($"{string.Join(", ", seen)}; the {name} toggle left it {(was ? "on" : "off")}");
            if (text != null && text.Text == caption) throw Failure($"the {name} toggle kept its caption \"{caption}\"");
            seen.Add($"{name} {(was ? "on" : "off")}→{(on() ? "on" : "off")} (\"{caption}\"→\"{text?.Text}\")");
        }
        yield return Frames(10);
        yield return Picture();
        // The colour-blind palette goes back off, so the rest of the tour shows the usual colours.
        yield return p.Click("ColorBlindToggle");
        if (TeamPalette.Current?.IsColorBlind == true) throw Failure("a second press of the colour-blind toggle left it on");
        yield return p.Tap(Key.Escape);
        yield return Until(() => !settings.IsOpen, "Escape to close the settings");
        p.Saw = string.Join(", ", seen) + "; Escape closed the dialog";
        yield return Until(() => !settings.GameObject.ActiveSelf, "the dialog to fade out");
    }

    // ---- the keyboard alone ----

    private static TourStep KeyboardMap() =>
        new("keys map", "the map's cursor shown by an arrow, on an area within reach; Enter opening its unlock dialog, Escape closing it",
            p => KeyboardMapBody(p), StartsFromMap: true);

    /// <summary>
    /// Drives the map without the pointer: the first arrow key only has to show the cursor, and the
    /// area it stands on is the one Enter must open.
    /// </summary>
    private static IEnumerable KeyboardMapBody(TourPlay p)
    {
        var cursor = GameObject.FindObjectOfType<MapCursor>() ?? throw Failure("no map cursor");
        yield return p.Tap(Key.Right);
        yield return Until(() => cursor.Shown, "the cursor to show");
        var area = cursor.Area ?? throw Failure("the cursor stands on no area");
        // The cursor has to start on an area that can be pressed now, since Enter on any other
        // would leave the wait for the dialog to run out.
        if (!area.CanBePressed()) throw Failure($"the cursor started on area {area.ID}, which cannot be bought now");
        yield return Frames(40);
        yield return Picture();
        yield return p.Tap(Key.Enter);
        var unlock = Registry!.unlockHexUi;
        yield return Until(() => unlock.IsOpen, "the unlock dialog");
        // Read while the dialog is open; after Escape the focus has moved on.
        string focused = Name(FocusSystem.Current.Focused);
        yield return p.Tap(Key.Escape);
        yield return Until(() => !unlock.IsOpen && !unlock.GameObject.ActiveSelf, "Escape to close the dialog");
        p.Saw = $"the cursor on area {area.ID} (within reach); Enter opened its dialog with the focus on {focused}; Escape closed it";
    }

    private static TourStep KeyboardSettings() =>
        new("keys settings", "the settings reached, changed and closed with keys alone, the focus ring on what has focus",
            p => KeyboardSettingsBody(p), StartsFromMap: true);

    private static IEnumerable KeyboardSettingsBody(TourPlay p)
    {
        var focus = FocusSystem.Current;
        var settings = Registry!.settingsUi;
        // Tab from the map's cursor along the menu to the settings button.
        for (int i = 0; i < 8 && (focus.Focused as Component)?.Name != "SettingsButton"; i++) yield return p.Tap(Key.Tab);
        // The loop ends either on the button or after eight Tabs, and this check tells the two
        // apart.
        if ((focus.Focused as Component)?.Name != "SettingsButton") throw Failure($"Tab never reached the settings button ({Name(focus.Focused)})");
        yield return Frames(6);
        yield return Picture();
        yield return p.Tap(Key.Enter);
        // Waits for full opacity as well as IsOpen, so the keys that follow reach a dialog that
        // has finished fading in.
        yield return Until(() => settings.IsOpen && settings.fadeGroup!.Alpha >= 1f, "the settings dialog");
        if (Name(focus.Focused) != SettingsTemplate.MusicSlider) throw Failure($"the dialog opened with the focus on {Name(focus.Focused)}");
        float music = AudioManager.GetMusicVolume();
        yield return p.Tap(Key.Right);
        // A volume already at its maximum cannot rise, so an unchanged value is a failure only
        // below 1.
        if (AudioManager.GetMusicVolume() <= music && music < 1f) throw Failure("Right on the music slider left the volume where it was");
        yield return p.Tap(Key.Down);
        yield return p.Tap(Key.Right);
        // Measured after Right has raised it, which leaves room for Left to lower it even if the
        // slider stood at zero before.
        float sound = AudioManager.GetSFXVolume();
        yield return Frames(6);
        yield return Picture();
        yield return p.Tap(Key.Left);
        if (AudioManager.GetSFXVolume() >= sound) throw Failure("Left on the effects slider left the volume where it was");
        yield return p.Tap(Key.Escape);
        yield return Until(() => !settings.IsOpen, "Escape to close the settings");
        yield return Until(() => Name(focus.Focused) == "SettingsButton", "the focus back on the settings button");
        p.Saw = $"Tab to the settings button, Enter opened the dialog on the music slider; music {Number(music)} → {Number(AudioManager.GetMusicVolume())}, "
            + $"effects up to {Number(sound)} and back to {Number(AudioManager.GetSFXVolume())}; Escape closed it, focus back on the button";
        yield return Until(() => !settings.GameObject.ActiveSelf, "the dialog to fade out");
    }

    /// <summary>
    /// Gives a component's own name, another focusable's type name, and "nothing" when no control
    /// has focus, so comparisons and messages need no null check.
    /// </summary>
    private static string Name(IFocusable? f) => f is Component c ? c.Name : f?.GetType().Name ?? "nothing";

    private static TourStep KeyboardMove(TourState s) =>
        new("keys move", "a move chosen and made with keys alone: Tab to a piece, Enter, arrows to a marked cell, Enter",
            p => KeyboardMoveBody(p, s))
        { TimeoutSeconds = 60 };

    /// <summary>
    /// Makes one move with keys alone and keeps the board from just before it for the undo step. It
    /// ends only when the turn is the player's again, after the bots have replied.
    /// </summary>
    private static IEnumerable KeyboardMoveBody(TourPlay p, TourState s)
    {
        var match = s.Match ?? throw Failure("no match is running");
        yield return Until(() => MatchPlay.PlayerMayMove, "the player's turn");
        var cursor = GameObject.FindObjectOfType<BoardCursor>() ?? throw Failure("no board cursor in the match");
        var player = MatchPlay.Level!.player!;
        yield return p.Tap(Key.Tab);
        for (int i = 0; i < 8 && !cursor.Shown; i++) yield return p.Tap(Key.Tab);
        // The cursor must be visible and on a piece of the player's team; a tile with another
        // state, or none, fails the pattern.
        if (!cursor.Shown || cursor.Tile is not { State: (int)HexTeam.TEAM_1 } piece) throw Failure("Tab did not bring the cursor onto a piece");
        yield return p.Tap(Key.Enter);
        // Checks the game's own selection, since the moves read next belong to the selected piece.
        if (player.selectedTile != piece) throw Failure("Enter did not select the piece under the cursor");
        // A move that keeps the match going (the undo after it needs one), clones first.
        var targets = player.cloneMoves.Concat(player.jumpMoves).ToList();
        if (targets.Count == 0) throw Failure("the chosen piece has nowhere to go");
        var grid = MatchPlay.Level!.hexGrid!;
        // Takes the first target that leaves an opponent on the board. If each would end the
        // match, it falls back to the first one, and the undo step after it may then have no match
        // to act on.
        var target = targets.FirstOrDefault(t => MatchPlay.LeavesAnOpponent(grid, new MoveAction(piece, t, ActionType.CLONE))) ?? targets[0];
        // The route holds one direction per arrow press and is null when the cell cannot be
        // reached. The arrows move the cursor only; the board changes with the Enter after them.
        var path = cursor.PathTo(target.Index) ?? throw Failure("the cursor cannot reach the marked cell");
        foreach (var step in path)
            yield return p.Tap(step switch { NavAction.Up => Key.Up, NavAction.Down => Key.Down, NavAction.Left => Key.Left, _ => Key.Right });
        yield return Frames(10);
        yield return Picture();
        // Taken after the arrows and before Enter, so the stored board holds nothing of the move
        // itself.
        s.BeforeKeyedMove = CellStates(MatchPlay.Level!.hexGrid!);
        int mine = MatchPlay.Level!.hexGrid!.CountTilesOfTeam(HexTeam.TEAM_1);
        yield return p.Tap(Key.Enter);
        // Adding a piece raises the count, say from 3 to 4. A jump that captures nothing leaves it
        // at 3, so the turn passing from the player is accepted as proof too.
        yield return Until(() => MatchPlay.Level!.hexGrid!.CountTilesOfTeam(HexTeam.TEAM_1) != mine || !MatchPlay.PlayerMayMove, "the move to be made");
        p.Saw = $"Tab to {piece.Index}, Enter selected it, {path.Count} arrows to {target.Index}, Enter moved; pieces {mine} → "
            + MatchPlay.Level!.hexGrid!.CountTilesOfTeam(HexTeam.TEAM_1);
        yield return Until(() => MatchPlay.PlayerMayMove, "the player's turn again");
    }

    private static TourStep KeyboardUndo(TourState s) =>
        new("keys undo", "Ctrl+Z taking back the keyed move and the bots' replies: the board as it was, cell by cell",
            p => KeyboardUndoBody(p, s))
        { TimeoutSeconds = 60 };

    /// <summary>
    /// Takes back the move of the step before it and compares every cell with the stored board.
    /// Both the model's states and the pieces on display have to be back.
    /// </summary>
    private static IEnumerable KeyboardUndoBody(TourPlay p, TourState s)
    {
        var before = s.BeforeKeyedMove ?? throw Failure("no move was made with the keys");
        var level = MatchPlay.Level ?? throw Failure("no match is running");
        yield return Until(() => MatchPlay.PlayerMayMove && level.CanUndo, "the player's turn with a move to take back");
        // Counted before the undo and only reported; it shows how much there was to take back.
        int changed = Differences(before, CellStates(level.hexGrid!));
        int left = level.UndosLeft;
        yield return p.Chord(Key.LeftControl, Key.Z);
        // The counter may drop while the board is still being rewound, so both conditions are
        // needed before the cells are compared.
        yield return Until(() => level.UndosLeft == left - 1 && !level.IsRewinding, "Ctrl+Z to take the moves back");
        // The turned pieces finish flipping back.
        yield return Frames(45);
        int wrong = Differences(before, CellStates(level.hexGrid!));
        if (wrong > 0) throw Failure($"after Ctrl+Z {wrong} cells differ from the board before the keyed move");
        CheckPiecesShown(level.hexGrid!);
        yield return Picture();
        p.Saw = $"the keyed move and the replies changed {changed} cells; Ctrl+Z set every cell back; {level.UndosLeft} undos left";
    }

    private static TourStep TutorialFromBanner() => TutorialPages("tutorial", fromBanner: true);

    private static TourStep TutorialPages(string name, bool fromBanner) =>
        new(name, "the tutorial's four pages, one after another with OK", p => TutorialBody(p, fromBanner));

    /// <summary>
    /// Pages through the tutorial with OK, either opening it from the banner or finding it already
    /// open on page one. The OK on the fourth page must close it and hand the turn to the player.
    /// </summary>
    private static IEnumerable TutorialBody(TourPlay p, bool fromBanner)
    {
        var tutorial = Registry!.tutorialUi;
        if (fromBanner) yield return p.Click("HowToPlayButton");
        var pages = new List<string>();
        for (int page = 1; page <= 4; page++)
        {
            // A lambda captures the loop variable itself, not its value, so each page's condition
            // gets its own copy.
            int expected = page;
            yield return Until(() => tutorial.IsOpen && tutorial.Page == expected && ButtonPoint("OkButton") != null, $"page {page} of the tutorial");
            string text = tutorial.tutorialText?.Text ?? "";
            // A text not seen before is the proof that the page really turned, beyond the page
            // number having changed.
            if (text.Length == 0 || pages.Contains(text)) throw Failure($"page {page} shows {(text.Length == 0 ? "no text" : "the text of an earlier page")}");
            pages.Add(text);
            yield return Frames(15);
            if (page == 4) yield return Picture();
            yield return p.Click("OkButton");
        }
        yield return Until(() => !tutorial.IsOpen && MatchPlay.PlayerMayMove, "the tutorial to close and the match to go on");
        string first = pages[0].Length > 40 ? pages[0][..40] + "…" : pages[0];
        p.Saw = $"pages 1–4 with different texts (page 1: \"{Plain(first)}\"), closed after the fourth";
    }

    /// <summary>
    /// Drops whatever stands between angle brackets and turns line breaks into spaces, so the
    /// report stays on one line without markup.
    /// </summary>
    private static string Plain(string rich) => System.Text.RegularExpressions.Regex.Replace(rich, "<[^>]*>", "").Replace('\n', ' ');

    private static TourStep FewMoves(TourState s, int moves) =>
        new("moves", $"{moves} moves made with clicks, the score bar counting each team's pieces", p => FewMovesBody(p, s, moves))
        { TimeoutSeconds = 60 };

    /// <summary>
    /// Plays a few moves that keep the match going. The score bar is checked while the report is
    /// built: ScoreBarShowing throws if it disagrees with the board.
    /// </summary>
    private static IEnumerable FewMovesBody(TourPlay p, TourState s, int moves)
    {
        var match = s.Match ?? throw Failure("no match is running");
        // MovesMade keeps counting across steps on the same match, so the report uses the
        // difference.
        int before = match.MovesMade;
        yield return match.Play(moves, keepPlaying: true);
        yield return Until(() => MatchPlay.PlayerMayMove, "the player's turn again");
        p.Saw = $"{match.MovesMade - before} moves; board {MatchPlay.Tally(MatchPlay.Level!.hexGrid!)}; score bar {ScoreBarShowing()}";
    }

    private static TourStep UndoStep(TourState s) =>
        new("undo", "a move and the bots' replies taken back with the Undo button: the board as it was, cell by cell", p => UndoBody(p, s))
        { TimeoutSeconds = 60 };

    /// <summary>
    /// The pointer's counterpart of the Ctrl+Z step. It makes its own move, so the board is noted
    /// here rather than taken from the shared state.
    /// </summary>
    private static IEnumerable UndoBody(TourPlay p, TourState s)
    {
        var match = s.Match ?? throw Failure("no match is running");
        yield return Until(() => MatchPlay.PlayerMayMove, "the player's turn");
        var level = MatchPlay.Level!;
        var before = CellStates(level.hexGrid!);
        yield return match.Play(1, keepPlaying: true);
        // Waits for the bots' replies as well, because the undo has to take them back together
        // with the player's move.
        yield return Until(() => MatchPlay.PlayerMayMove && level.CanUndo, "the player's turn after the bots' replies");
        int changed = Differences(before, CellStates(level.hexGrid!));
        int left = level.UndosLeft;
        yield return p.Click(MatchHelpButtons.UNDO_BUTTON);
        yield return Until(() => level.UndosLeft == left - 1 && !level.IsRewinding, "the undo to take the moves back");
        // The turned pieces finish flipping back.
        yield return Frames(45);
        int wrong = Differences(before, CellStates(level.hexGrid!));
        if (wrong > 0) throw Failure($"after the undo {wrong} cells differ from the board before the move");
        CheckPiecesShown(level.hexGrid!);
        // The caption is checked against the game's counter: with 3 undos before the press it must
        // read "2". A missing label gives null and fails as well.
        var count = Registry!.hudUi.GetComponent<MatchHelpButtons>()?.undoCount?.Text;
        if (count != (left - 1).ToString()) throw Failure($"the Undo button shows {count ?? "nothing"} with {left - 1} left");
        yield return Picture();
        p.Saw = $"one move and the replies changed {changed} cells; Undo set every cell back; {count} undos left";
    }

    private static TourStep HintStep(TourState s) =>
        new("hint", "H shows a hint on two cells; the next move clicked is the one it showed", p => HintBody(p, s)) { TimeoutSeconds = 60 };

    /// <summary>
    /// Asks for a hint with H, then clicks a move and expects the marks to go. When possible the
    /// hinted move is the one made; if it would end the match, another is played so that the leave
    /// step still has a match.
    /// </summary>
    private static IEnumerable HintBody(TourPlay p, TourState s)
    {
        var match = s.Match ?? throw Failure("no match is running");
        yield return Until(() => MatchPlay.PlayerMayMove && MatchPlay.Level!.CanHint, "the player's turn with a hint to give");
        var level = MatchPlay.Level!;
        int left = level.HintsLeft;
        yield return p.Tap(Key.H);
        yield return Until(() => level.hint is { IsShown: true }, "the hint's marks");
        // Both tiles are kept before the move, since the hint may no longer hold them once it has
        // been put away.
        var (origin, landing) = (level.hint!.Origin, level.hint.Landing);
        if (level.HintsLeft != left - 1) throw Failure($"{level.HintsLeft} hints left after one of {left}");
        yield return Frames(20);
        yield return Picture();
        // The leave step after this one needs the match: a hinted move that would end it is not made; selecting
        // the piece of another move must put the hint away all the same.
        bool ends = !MatchPlay.LeavesAnOpponent(level.hexGrid!, new MoveAction(origin, landing, ActionType.CLONE));
        // When the hinted move would not end the match, keepPlaying is false and the move clicked
        // must be the hinted one. Otherwise keepPlaying is true, and the check below accepts
        // another move.
        yield return match.Play(1, keepPlaying: ends);
        if (!ends && (!ReferenceEquals(match.LastMove.from, origin) || !ReferenceEquals(match.LastMove.to, landing)))
            throw Failure($"the hint showed {origin?.Index} -> {landing?.Index}, the move clicked was {match.LastMove.from?.Index} -> {match.LastMove.to?.Index}");
        if (level.hint.IsShown) throw Failure("the hint still shows after the move");
        p.Saw = $"the hint marked {origin!.Index} -> {landing!.Index}; "
            + (ends ? $"that move would end the match, so {match.LastMove.from?.Index} -> {match.LastMove.to?.Index} was clicked and the hint went" : "that move was clicked")
            + $"; {level.HintsLeft} hints left";
    }

    /// <summary>
    /// Flattens the board column by column, so cell (c, r) sits at c × rows + r: with 5 rows, (2,
    /// 3) is at 13. A missing tile is recorded as HOLE, which keeps the arrays of one board equally
    /// long and comparable.
    /// </summary>
    private static int[] CellStates(HexagonGrid grid)
    {
        var states = new int[grid.ColumnCount() * grid.RowCount()];
        for (int c = 0, i = 0; c < grid.ColumnCount(); c++)
            for (int r = 0; r < grid.RowCount(); r++, i++)
                states[i] = grid.GetHexagonTile(c, r)?.State ?? BoardModel.HOLE;
        return states;
    }

    // After an undo every cell shows what it holds: a piece where one stands, none on an empty cell.
    private static void CheckPiecesShown(HexagonGrid grid)
    {
        // A piece counts as shown only when both its top and its character exist. An occupied cell
        // lacking either one therefore fails, and so does an empty cell that has both.
        foreach (var tile in grid.tilesMap.Values)
            if (tile != null && tile.IsEmpty != (tile.hexTop == null || tile.hexCharacter == null))
                throw Failure($"cell {tile.Index} holds {tile.State} but shows {(tile.hexTop == null ? "no piece" : "a piece")}");
    }

    /// <summary>
    /// Zip stops at the shorter array, so the count is complete only for two snapshots of the same
    /// board size.
    /// </summary>
    private static int Differences(int[] a, int[] b) => a.Zip(b).Count(x => x.First != x.Second);

    /// <summary>The score bar's segments, checked against the board: one per team on it, with its count, on screen.</summary>
    private static string ScoreBarShowing()
    {
        var bar = Registry!.hudUi.scoreBar ?? throw Failure("the banner has no score bar");
        var grid = MatchPlay.Level!.hexGrid!;
        var shown = new List<string>();
        // Starts at 1 because index 0 is not checked as a team; the index serves both as the
        // HexTeam value and as the segment's position.
        for (int t = 1; t < ScoreBar.TEAMS; t++)
        {
            var team = (HexTeam)t;
            int n = grid.CountTilesOfTeam(team);
            // A team must be shown exactly when it has pieces, with the board's count both in the
            // bar's own value and in the label's text. The label is read only for a team that is
            // present.
            if (bar.IsShown(team) != n > 0 || bar.ShownCount(team) != n || (n > 0 && bar.segments[t]!.count!.Text != n.ToString()))
                throw Failure($"the score bar shows {team} as {(bar.IsShown(team) ? bar.ShownCount(team) : "absent")}, the board holds {n}");
            if (n > 0) shown.Add($"{team}={n}");
        }
        var rect = bar.GetComponent<RectTransform>()!.ScreenRect;
        if (rect.Width <= 0f || rect.YMin < 0f || rect.YMax > Engine.Screen.Height) throw Failure($"the score bar is off screen at {rect}");
        return string.Join(" ", shown);
    }

    private static TourStep LeaveWithEscape(TourState s) =>
        new("leave", "Escape asking before leaving the match, Enter staying, the leave button going to the map by the banner's rule", p => LeaveBody(p));

    /// <summary>
    /// Opens the question twice: Enter must keep the match, and the leave button must end it. The
    /// loss streak has to rise by one only if the match had run past the free seconds, and the
    /// question must have said so beforehand.
    /// </summary>
    private static IEnumerable LeaveBody(TourPlay p)
    {
        yield return Until(() => MatchPlay.PlayerMayMove, "the player's turn");
        // Read before leaving, as the base for the expected streak.
        int streak = GM.LossStreak;
        var question = Registry!.GetComponent<DesktopKeys>()!.leaveMatchUi;
        yield return p.Tap(Key.Escape);
        yield return Until(() => question.IsOpen && ButtonPoint(LeaveMatchUi.STAY_BUTTON) != null, "a question before leaving");
        // Enter is the safe choice: the match goes on.
        yield return p.Tap(Key.Enter);
        yield return Until(() => !question.GameObject.ActiveSelf && MatchPlay.PlayerMayMove, "Enter to close the question and stay");
        if (Scene != Level) throw Failure($"Enter on the question left the match ({Scene})");
        yield return p.Tap(Key.Escape);
        yield return Until(() => question.IsOpen && ButtonPoint(LeaveMatchUi.LEAVE_BUTTON) != null, "the question again");
        // The banner's rule: a match left within its first seconds (on the local clock) costs no loss, and the
        // question says so past them. Close to the limit the tour waits until it is clearly past.
        double Played() => (GM.LocalClock() - GM.pregameData.startTime).TotalSeconds;
        double limit = GameManager.LEAVE_WITHOUT_LOSS_SECONDS;
        // Between judging the time and the press taking effect some frames go by, so a match near
        // the limit could be judged on one side and left on the other. If the limit were 30, a
        // time between 25 and 32 would wait until past 32.
        if (Played() > limit - 5 && Played() < limit + 2) yield return Until(() => Played() > limit + 2, "the free seconds to run out");
        double played = Played();
        bool loss = played > limit;
        // Gives the open question a few frames to update its note before it is read.
        yield return Frames(3);
        // A warning counts only if the note exists, is active along with its parents and has text.
        bool warned = question.lossNote is { } note && note.GameObject.ActiveInHierarchy && note.Text.Length > 0;
        if (warned != loss) throw Failure($"after {played:0} s the question {(warned ? "warns" : "does not warn")} that leaving counts as a loss");
        yield return Frames(20);
        yield return Picture();
        yield return p.Click(LeaveMatchUi.LEAVE_BUTTON);
        // A streak of 2 must become 3 after a late leave and stay 2 after an early one.
        int expected = loss ? streak + 1 : streak;
        yield return Until(() => Settled(Map) && Registry!.mainMenuUi.IsOpen, "the map");
        if (GM.LossStreak != expected)
            throw Failure($"the loss streak went {streak} → {GM.LossStreak} for leaving after {played:0} s");
        p.Saw = $"the question after Escape, Enter stayed, the leave button went back to {Scene}; left after {played:0} s " +
                $"({(warned ? "warned of the loss" : "no warning")}), loss streak {streak} → {GM.LossStreak}";
        yield return Frames(20);
    }

    // ---- the editor ----

    private static GridBuilder? Builder => Scene == LevelEditorScene.Name ? GameObject.FindObjectOfType<GridBuilder>() : null;

    /// <summary>Where a cell of the editor's board shows, if a press there reaches the painting surface.</summary>
    private static Vector2? EditorCell(int col, int row)
    {
        // Unlike an area of the map, an editor cell is pressed through an interface control: the
        // topmost one at that point has to be the painting surface. A cell under a panel or
        // palette, or outside the editor scene, gives null.
        var b = Builder;
        if (b?.grid == null) return null;
        if (ScreenPointOf(b.cam, b.grid.GetTileWordlPos(col, row)) is not { } pt) return null;
        var target = UiSystem.TargetOf(UiSystem.Current.HitTest(pt)) as Component;
        return target?.GameObject.Name == LevelEditorScene.SurfaceName ? pt : null;
    }

    private static TourStep Editor(TourState s) =>
        new("editor", "the level editor opened from the match's banner with the match's level", p => EditorBody(p, s)) { TimeoutSeconds = 30 };

    private static IEnumerable EditorBody(TourPlay p, TourState s)
    {
        yield return p.Click("EditLevelButton");
        // A grid can exist before it has cells, so the wait also asks for columns and a pressable
        // save button.
        yield return Until(() => Builder is { grid: not null } b && b.grid.ColumnCount() > 0 && ButtonPoint(LevelEditorScene.SaveButtonName) != null, "the editor");
        s.EditedLevel = Builder!.LevelName;
        p.Saw = $"{Scene} editing {s.EditedLevel} ({Builder.grid!.ColumnCount()}×{Builder.grid.RowCount()})";
        yield return Frames(20);
    }

    private static TourStep Paint(TourState s) =>
        new("paint", "a click with a team brush painting a cell", p => PaintBody(p, s));

    /// <summary>
    /// Picks the brush of team 2 by its swatch's name and paints the first empty cell that can be
    /// pressed. The cell goes into the shared state for the erase and save steps.
    /// </summary>
    private static IEnumerable PaintBody(TourPlay p, TourState s)
    {
        yield return p.Click(LevelEditorScene.SwatchPrefix + "2");
        var grid = Builder?.grid ?? throw Failure("no editor board");
        (int c, int r)? cell = null;
        // Both loops also test for a find, so the search ends at the first match, going column by
        // column.
        for (int c = 0; c < grid.ColumnCount() && cell == null; c++)
            for (int r = 0; r < grid.RowCount() && cell == null; r++)
                if (grid.GetHexagonTile(c, r) is { } t && t.IsEmpty && EditorCell(c, r) != null) cell = (c, r);
        if (cell is not { } at) throw Failure("no empty cell of the board shows on the painting surface");
        (s.EditedCol, s.EditedRow) = at;
        yield return p.PressAt(EditorCell(at.c, at.r)!.Value);
        var tile = grid.GetHexagonTile(at.c, at.r);
        // The cell must now hold the number of the brush; a cell that vanished gives null and
        // fails too.
        if (tile?.State != 2) throw Failure($"cell {at} holds {tile?.State.ToString() ?? "no cell"} after painting with team 2");
        p.Saw = $"cell {at} painted with team 2";
    }

    private static TourStep Erase(TourState s) =>
        new("erase", "the hole brush erasing the painted cell", p => EraseBody(p, s));

    private static IEnumerable EraseBody(TourPlay p, TourState s)
    {
        yield return p.Click(LevelEditorScene.SwatchPrefix + LevelEditorBrush.ERASE);
        var grid = Builder?.grid ?? throw Failure("no editor board");
        // Erase the cell beside the painted one, so the saved level keeps both changes.
        int col = s.EditedCol + 1 < grid.ColumnCount() ? s.EditedCol + 1 : s.EditedCol - 1;
        // The neighbour is in the next column, or in the one before when the painted cell is in
        // the last: with 9 columns, column 4 leads to 5 and column 8 to 7. The painted cell itself
        // stays untouched.
        if (EditorCell(col, s.EditedRow) is not { } pt) throw Failure($"cell ({col}, {s.EditedRow}) is not on the painting surface");
        // The neighbour may already have been a hole. The press is made all the same, and the
        // report says which case it was.
        bool was = grid.GetHexagonTile(col, s.EditedRow) != null;
        yield return p.PressAt(pt);
        var after = grid.GetHexagonTile(col, s.EditedRow);
        if (after != null) throw Failure($"cell ({col}, {s.EditedRow}) still holds state {after.State}");
        p.Saw = $"cell ({col}, {s.EditedRow}) {(was ? "erased to a hole" : "was a hole and stays one")}";
    }

    private static TourStep Save(TourState s) =>
        new("save", "the level file written into the user levels folder with the painted cell", p => SaveBody(p, s));

    /// <summary>
    /// Presses save and reads the file back with the game's own level format, so the check is on
    /// what was written and not on the editor's memory.
    /// </summary>
    private static IEnumerable SaveBody(TourPlay p, TourState s)
    {
        string path = Path.Combine(AppPaths.LevelsFolder, s.EditedLevel + ".json");
        // A file that does not exist yet counts as having the earliest possible time, so the write
        // that creates it satisfies the wait.
        var before = File.Exists(path) ? File.GetLastWriteTimeUtc(path) : DateTime.MinValue;
        yield return p.Click(LevelEditorScene.SaveButtonName);
        yield return Until(() => File.Exists(path) && File.GetLastWriteTimeUtc(path) >= before, $"{path} to be written");
        GridData? saved;
        try
        {
            // Only the reading sits inside the try, because C# does not allow a yield return in a
            // try block that has a catch.
            saved = System.Text.Json.JsonSerializer.Deserialize(File.ReadAllText(path), LevelJson.Default.GridData);
        }
        catch (System.Text.Json.JsonException ex)
        {
            throw Failure($"{path} is not a level file ({ex.Message})");
        }
        // Tiles are stored by column, then row. A missing column, tile or document makes the
        // result null, which is reported as a hole and fails; past the check the document is
        // therefore known to exist.
        int? painted = saved?.tiles?.ElementAtOrDefault(s.EditedCol)?.ElementAtOrDefault(s.EditedRow)?.state;
        if (painted != 2) throw Failure($"{path} holds {painted?.ToString() ?? "a hole"} at the painted cell ({s.EditedCol}, {s.EditedRow})");
        p.Saw = $"{path} written ({saved!.colums}×{saved.rows}) with team 2 at ({s.EditedCol}, {s.EditedRow})";
        yield return Frames(20);
    }

    // ---- a test match from the editor ----

    private static TourStep Isolate(TourState s) =>
        new("isolate", "the hole brush leaving the player's pieces without a free cell in reach", p => IsolateBody(p)) { TimeoutSeconds = 60 };

    /// <summary>
    /// Prepares the test match: with no free cell in reach the player has no move, so the match can
    /// end in a defeat without a click on the board.
    /// </summary>
    private static IEnumerable IsolateBody(TourPlay p)
    {
        yield return p.Click(LevelEditorScene.SwatchPrefix + LevelEditorBrush.ERASE);
        var grid = Builder?.grid ?? throw Failure("no editor board");
        int erased = 0;
        // The cells come as a finished list, so erasing tiles during the loop does not disturb it.
        // The search is run again afterwards to prove that nothing is left in reach.
        foreach (var (col, row) in CellsAroundPlayer(grid))
        {
            if (EditorCell(col, row) is not { } pt) throw Failure($"cell ({col}, {row}) is not on the painting surface");
            yield return p.PressAt(pt);
            if (grid.GetHexagonTile(col, row) != null) throw Failure($"cell ({col}, {row}) still there after a press with the hole brush");
            erased++;
        }
        if (CellsAroundPlayer(grid).Any()) throw Failure("the player's pieces still have room");
        p.Saw = $"{erased} cells erased around the player's pieces";
        yield return Frames(10);
    }

    /// <summary>The free cells a piece of the player could move to.</summary>
    private static List<(int, int)> CellsAroundPlayer(HexagonGrid grid)
    {
        // Collects the cells of the single and double rings around each piece of the player, the
        // reach of a move. Holes and occupied cells do not match the pattern and are left out.
        var cells = new List<(int, int)>();
        for (int c = 0; c < grid.ColumnCount(); c++)
            for (int r = 0; r < grid.RowCount(); r++)
            {
                if (grid.GetHexagonTile(c, r)?.GetTeam() != HexTeam.TEAM_1) continue;
                foreach (var ring in new[] { Ring.SINGLE, Ring.DOUBLE })
                    foreach (var o in grid.GetRingOffsets((c, r), ring))
                    {
                        var at = HexagonGrid.Offset((c, r), o);
                        // A cell near two pieces is found twice but listed once, so the caller
                        // presses it only once.
                        if (grid.GetHexagonTile(at) is { IsEmpty: true } && !cells.Contains(at)) cells.Add(at);
                    }
            }
        return cells;
    }

    private static TourStep TestMatch(TourState s) =>
        new("test match", "Test playing the edited board: a defeat whose panel says it was a test and pays nothing", p => TestMatchBody(p, s))
        { TimeoutSeconds = 60 };

    private static IEnumerable TestMatchBody(TourPlay p, TourState s)
    {
        // Noted before the test begins; the panel check for this match and for the retry both
        // compare with it.
        s.Progress = (Coins, GM.LevelsCompleted, GM.LossStreak);
        yield return p.Click(LevelEditorScene.TestButtonName);
        yield return TestPanel(p, s);
    }

    /// <summary>
    /// Shared by the test match and its retry. It makes no move, only waits for the defeat panel,
    /// then checks that the match was marked as a test, that progress is unchanged and that the
    /// panel carries the test text without a coin line.
    /// </summary>
    private static IEnumerable TestPanel(TourPlay p, TourState s)
    {
        var panel = Registry!.gameOverUi;
        yield return Until(() => Scene == SceneNames.RESULTS && panel.IsOpen && ButtonPoint("RetryButton") != null, "the defeat panel of the test match");
        if (!GM.pregameData.isTest) throw Failure("the match from the editor was not a test");
        var now = (Coins, GM.LevelsCompleted, GM.LossStreak);
        // The tuples are compared field by field, so a change in coins, levels or streak alone is
        // enough to fail.
        if (now != s.Progress) throw Failure($"coins, levels and streak went {s.Progress} → {now} after a test match");
        string message = panel.messageText?.Text ?? "";
        // The text is compared with the entry for the current language. A coin label that exists
        // but is hidden is fine; one visible on the screen fails.
        if (message != LocManager.Get(EndPanelText.TEST_TEXT) || panel.coinsText is { GameObject.ActiveInHierarchy: true })
            throw Failure($"the panel says \"{message}\"{(panel.coinsText is { GameObject.ActiveInHierarchy: true } ? $" and \"{panel.coinsText.Text}\"" : "")}");
        p.Saw = $"{Scene}: \"{message}\"; coins {now.Coins}, levels {now.LevelsCompleted}, streak {now.LossStreak} as before";
        yield return Frames(40);
    }

    private static TourStep Retry(TourState s) =>
        new("retry", "Retry on the defeat panel playing the same board again", p => RetryBody(p, s)) { TimeoutSeconds = 60 };

    private static IEnumerable RetryBody(TourPlay p, TourState s)
    {
        // The board's JSON is kept before the press, so that the data of the new match can be
        // compared with it.
        string board = GM.pregameData.levelJson?.Text ?? "";
        yield return p.Click("RetryButton");
        // The new match has to be seen first: right after the click the old defeat panel may still
        // be open, and TestPanel would take it for the result of the retry.
        yield return Until(() => Settled(Level) && MatchPlay.Level != null, "the match again");
        if (GM.pregameData.levelJson?.Text != board) throw Failure("Retry played another board");
        yield return TestPanel(p, s);
    }

    private static TourStep BackToEditor(TourState s) =>
        new("back to editor", "Continue after a test match returning to the editor with the board tried", p => BackToEditorBody(p, s)) { TimeoutSeconds = 30 };

    /// <summary>
    /// Returns from the results to the editor and checks that it holds the board just played,
    /// including the cells erased after the save step.
    /// </summary>
    private static IEnumerable BackToEditorBody(TourPlay p, TourState s)
    {
        string board = GM.pregameData.levelJson?.Text ?? "";
        yield return p.Click("ContinueButton");
        yield return Until(() => Builder is { grid: not null } && ButtonPoint(LevelEditorScene.SaveButtonName) != null, "the editor");
        // The two texts must be equal character by character, so the editor has to write the board
        // out just as it was handed to the test match.
        if (Builder!.grid!.GetGridJson() != board) throw Failure("the editor opened another board than the one tried");
        p.Saw = $"{Scene} editing {Builder.LevelName} again; coins {Coins}, levels {GM.LevelsCompleted}, streak {GM.LossStreak}";
        yield return Frames(20);
    }
}
