/*
 * Fixes the order in which keys and pad reach the controls, the control that has focus first, and
 * where focus returns when a dialog closes. A test opens a screen, taps Tab to show the focus
 * ring, and compares the names from FocusSystem.Current with the expected ones. Short board
 * layouts lead to a victory, a defeat or a running match as needed. The steps between actions
 * matter, since screens and focus change over frames.
 */
using Hexfield.Engine;

namespace Hexfield.Game.Tests.Desktop;

/// <summary>Which controls the keys and the pad reach on each screen, in which order, and where focus starts.</summary>
[Collection("Runtime")]
public class FocusOrderTests
{
    /// <summary>
    /// One completed level and a small purse, so the map starts as it does for a player past the
    /// first level.
    /// </summary>
    private readonly GameWorld _w = new(new Dictionary<string, int> { [GameManager.LEVELS_COMPLETED_KEY] = 1, ["GM.Coins"] = 10 });
    private GameUi Ui => _w.Gm.gameUi!;

    /// <summary>
    /// Keeps the candidates in the focus system's own order, so comparing lists also checks the
    /// sequence.
    /// </summary>
    private static List<string> Order() => FocusSystem.Current.Candidates.Select(Name).ToList();
    /// <summary>
    /// A component goes by its object name, another focusable by its type name, and no focus at all
    /// by a blank name instead of an exception.
    /// </summary>
    private static string Name(IFocusable? f) => f is Component k ? k.Name : f?.GetType().Name ?? "";
    private static string Focused => Name(FocusSystem.Current.Focused);

    private void Tap(Key key)
    {
        new InputDriver().KeyTap(key);
        _w.Rt.StepFrames(3);
    }

    private MapHexagon PlainArea() =>
        GameObject.FindObjectOfType<MapScene>()!.mapHexagons.First(a => a.WithinWalkingRange && !a.hasReward && !a.isEmpty);

    /// <summary>
    /// Each row names the screen, its controls in order and the control that starts focused. The
    /// two differ on purpose: the unlock dialog lists its close button first but starts on
    /// "ConfirmButton".
    /// </summary>
    public static TheoryData<string, string[], string> Screens => new()
    {
        { "map", [MapCursor.NAME, Content.MainMenuTemplate.HomeButton, "SettingsButton", "PlayButton", "CustomizationButton"], MapCursor.NAME },
        { "unlock", [GameUi.CLOSE_BUTTON, "CancelButton", "ConfirmButton"], "ConfirmButton" },
        { "tutorial", [GameUi.CLOSE_BUTTON, TutorialUi.OK_BUTTON], TutorialUi.OK_BUTTON },
        { "leave", [GameUi.CLOSE_BUTTON, LeaveMatchUi.STAY_BUTTON, LeaveMatchUi.LEAVE_BUTTON], LeaveMatchUi.STAY_BUTTON },
        { "settings", [GameUi.CLOSE_BUTTON, "MusicSlider", "MusicToggle", "SoundSlider", "SoundToggle", "VibrationToggle",
            "ColorBlindToggle", "LanguageChooser", "FullscreenToggle"], "MusicSlider" },
        { "victory", [LevelCompleteUi.CONTINUE_BUTTON], LevelCompleteUi.CONTINUE_BUTTON },
        { "defeat", [GameOverUi.RETRY_BUTTON, LevelCompleteUi.CONTINUE_BUTTON], LevelCompleteUi.CONTINUE_BUTTON },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Each_screen_offers_its_controls_in_reading_order_and_starts_on_its_main_one(string screen, string[] order, string first)
    {
        // "map" has no case because the world already starts there.
        switch (screen)
        {
            case "unlock": Ui.unlockHexUi.Open(PlainArea()); break;
            case "settings": Ui.mainMenuUi._OnSettingsPressed(); break;
            case "tutorial": Ui.tutorialUi.ShoHowToPlay(); break;
            case "leave": Ui.GetComponent<DesktopKeys>()!.leaveMatchUi.Open(); break;
            case "victory" or "defeat":
                _w.StartMatch(screen == "victory" ? Won : Lost);
                BaseScreenUi panel = screen == "victory" ? Ui.levelCompleteUi : Ui.gameOverUi;
                // The full board ends the match by itself, so the test only waits for the result
                // panel and for loading to finish.
                Assert.True(_w.Rt.StepUntil(() => panel.IsOpen && !Ui.loadingScreenUi.GameObject.ActiveSelf, 3000));
                _w.Rt.StepSeconds(0.5f);
                break;
        }
        _w.Rt.StepFrames(2);
        Tap(Key.Tab); // the first key shows the ring where focus starts
        Assert.Equal(order, Order());
        Assert.Equal(first, Focused);
    }

    [Fact]
    public void A_dialog_gives_focus_back_to_where_it_was_when_it_closes()
    {
        // The first Tab shows the ring on the map cursor, the second moves to the home button and
        // the third to "SettingsButton".
        Tap(Key.Tab);
        Tap(Key.Tab);
        Tap(Key.Tab);
        Assert.Equal("SettingsButton", Focused);
        Tap(Key.Enter);
        Assert.True(Ui.settingsUi.IsOpen);
        Assert.Equal("MusicSlider", Focused);
        Tap(Key.Escape);
        Assert.False(Ui.settingsUi.IsOpen);
        // Focus returns to the button that opened the dialog and does not start over at the map
        // cursor.
        Assert.Equal("SettingsButton", Focused);
    }

    [Fact]
    public void The_pad_opens_the_settings_with_Start_walks_them_and_closes_them_with_B()
    {
        var pad = new InputDriver();
        pad.PadTapFrames(PadButton.Start);
        _w.Rt.StepFrames(2);
        Assert.True(Ui.settingsUi.IsOpen);
        // Read before the slider is touched, so the expected value is relative and does not depend
        // on the default volume.
        float music = AudioManager.GetMusicVolume();
        pad.PadTapFrames(PadButton.DpadRight); // shows the ring on the music slider
        pad.PadTapFrames(PadButton.DpadRight);
        // The first press only showed the ring, so two presses give a single step of 0.1. The last
        // argument compares to three decimals.
        Assert.Equal(music + 0.1f, AudioManager.GetMusicVolume(), 3);
        pad.PadTapFrames(PadButton.B);
        Assert.False(Ui.settingsUi.IsOpen);
        // Start with a dialog open does nothing; with no pad at all nothing changes either.
        Ui.unlockHexUi.Open(PlainArea());
        pad.PadTapFrames(PadButton.Start);
        Assert.False(Ui.settingsUi.IsOpen);
    }
    // The player in one corner, a bot in the other.
    private const string Corners = """{"rows":3,"colums":3,"tiles":[[{"state":1},{"state":0},{"state":0}],[{"state":0},{"state":0},{"state":0}],[{"state":0},{"state":0},{"state":2}]]}""";
    // Full boards: no one can move, so the match ends at once and the majority wins.
    private const string Won = """{"rows":1,"colums":3,"tiles":[[{"state":1}],[{"state":1}],[{"state":2}]]}""";
    /// <summary>
    /// One piece for the player against two for the opponent; the board above has the reverse.
    /// </summary>
    private const string Lost = """{"rows":1,"colums":3,"tiles":[[{"state":1}],[{"state":2}],[{"state":2}]]}""";

    /// <summary>
    /// The turn alone is not enough: input has to be allowed and the loading screen gone, or a key
    /// could be lost.
    /// </summary>
    private void WaitForTurn() =>
        Assert.True(_w.Rt.StepUntil(() => _w.Match.IsPlayerTurn && Ui.AllowInput && !Ui.loadingScreenUi.GameObject.ActiveSelf, 1200));

    [Fact]
    public void In_a_match_Tab_goes_past_the_pieces_to_the_banners_buttons_and_reaches_Undo_once_there_is_a_move_to_take_back()
    {
        _w.StartMatch(Corners);
        WaitForTurn();
        Tap(Key.Tab);
        // No move has been made yet, so the undo button is not among the candidates.
        Assert.Equal([BoardCursor.NAME, "LeaveButton", "HowToPlayButton", "EditLevelButton", MatchHelpButtons.HINT_BUTTON], Order());

        // Taken before the turn, to show first that the turn changed the board and later that undo
        // restored it.
        var before = _w.Board();
        new Keys.KeyPlay(_w, pad: false).PlayTurn(GameObject.FindObjectOfType<BoardCursor>()!, _w.Match.player!);
        // Undo needs a move to take back, and the turn has to come round again before keys are
        // accepted.
        Assert.True(_w.Rt.StepUntil(() => _w.Match.CanUndo && _w.Match.IsPlayerTurn && Ui.AllowInput, 1200));
        Assert.NotEqual(before, _w.Board());
        Tap(Key.Tab);
        Assert.Equal([BoardCursor.NAME, "LeaveButton", "HowToPlayButton", "EditLevelButton", MatchHelpButtons.UNDO_BUTTON,
            MatchHelpButtons.HINT_BUTTON], Order());
        // Six controls are in the ring, so 12 taps go round twice at most. If undo is never
        // reached the loop still ends and the next check fails.
        for (int i = 0; i < 12 && Focused != MatchHelpButtons.UNDO_BUTTON; i++) Tap(Key.Tab);
        Assert.Equal(MatchHelpButtons.UNDO_BUTTON, Focused);
        int left = _w.Match.UndosLeft;
        Tap(Key.Enter);
        // The number of undos drops by one, but the board may still be rewinding, so both
        // conditions have to hold before it is compared.
        Assert.True(_w.Rt.StepUntil(() => _w.Match.UndosLeft == left - 1 && !_w.Match.IsRewinding, 600));
        _w.Rt.StepSeconds(1f);
        Assert.Equal(before, _w.Board());
    }
}
