/*
 * Tests what Escape and Enter do on the map, over stacked dialogs and during a match. Tap sends a
 * key and steps a few frames, and Settle steps until a condition holds, because dialogs and scene
 * changes need time to finish. The match tests replace the game's clock with a local variable,
 * which lets them cross the limit for leaving without a loss at once.
 */
using Hexfield.Engine;

namespace Hexfield.Game.Tests.Desktop;

[Collection("Runtime")]
public class DesktopKeysTests
{
    /// <summary>
    /// The two sides begin in opposite corners with free tiles between them, so the match is still
    /// running when Escape is pressed.
    /// </summary>
    private const string Level = """{"rows":3,"colums":3,"tiles":[[{"state":1},{"state":0},{"state":0}],[{"state":0},{"state":0},{"state":0}],[{"state":0},{"state":0},{"state":2}]]}""";

    // A second level: no tutorial in the way, and a purse for one plain area.
    private readonly GameWorld _w = new(new Dictionary<string, int>
    {
        [GameManager.LEVELS_COMPLETED_KEY] = 1,
        ["GM.Coins"] = Content.GameTuning.Economy().baseUnlockCost,
    });

    private GameUi Ui => _w.Gm.gameUi!;

    private void Tap(Key key)
    {
        new InputDriver().KeyTap(key);
        _w.Rt.StepFrames(3);
    }

    /// <summary>
    /// Gives up after 600 steps and returns false, so callers have to assert the result.
    /// </summary>
    private bool Settle(Func<bool> until) => _w.Rt.StepUntil(until, 600);

    [Fact]
    public void Escape_on_the_map_neither_quits_nor_leaves_it()
    {
        Tap(Key.Escape);
        Tap(Key.Enter);
        Assert.Equal(SceneNames.MAP, SceneManager.ActiveSceneName);
        Assert.True(Ui.mainMenuUi.IsOpen);
    }

    [Fact]
    public void Escape_closes_only_the_topmost_dialog_and_Enter_presses_the_default_button()
    {
        // An area without a reward costs the base price, which is exactly what the purse holds,
        // and brings up no gift dialog.
        var area = GameObject.FindObjectOfType<MapScene>()!.mapHexagons.First(a => a.WithinWalkingRange && !a.hasReward && !a.isEmpty);
        Ui.settingsUi.Show(true);
        Tap(Key.Enter); // settings have no default button: Enter leaves them open
        Assert.True(Ui.settingsUi.IsOpen);
        // Opened second, so it lies above the settings and has to be the first to react to Escape.
        Ui.unlockHexUi.Open(area);
        Tap(Key.Escape);
        Assert.False(Ui.unlockHexUi.IsOpen);
        Assert.True(Ui.settingsUi.IsOpen);
        Tap(Key.Escape);
        Assert.False(Ui.settingsUi.IsOpen);

        // Enter on the unlock dialog is its confirm button: paid and conquered.
        Ui.unlockHexUi.Open(area);
        Tap(Key.Enter);
        Assert.True(_w.Gm.mapState!.Conquered(area.ID));
        // The purse held one base price, so zero shows that the area was paid for exactly once.
        Assert.Equal(0, _w.Gm.GetCurrencyAmount(CurrencyType.Coins));
    }

    [Theory]
    [InlineData(10, false)]
    [InlineData(30, true)]
    public void Escape_in_a_match_asks_first_Enter_stays_and_past_25_seconds_the_question_says_leaving_is_a_loss(int seconds, bool loss)
    {
        var now = new DateTime(2026, 1, 1, 12, 0, 0);
        // The lambda captures the variable and not its value, so assigning to now later moves the
        // game's clock.
        _w.Gm.LocalClock = () => now;
        _w.StartMatch(Level);
        Assert.True(Settle(() => _w.Match.IsPlayerTurn && !Ui.loadingScreenUi.GameObject.ActiveSelf));
        // Kept so that the end of the test can check the change in the streak and not an absolute
        // number.
        int streak = _w.Gm.LossStreak;
        var keys = Ui.GetComponent<DesktopKeys>()!;
        // The clock moves only once the turn has begun. Ten seconds stay within the 25 free ones,
        // while 30 go past them.
        now = now.AddSeconds(seconds);

        Tap(Key.Escape);
        Assert.True(keys.leaveMatchUi.IsOpen);
        Assert.Equal(loss, keys.leaveMatchUi.lossNote!.GameObject.ActiveInHierarchy);
        if (loss) Assert.Equal(LocManager.Get(LeaveMatchUi.LOSS_TEXT), keys.leaveMatchUi.lossNote.Text);
        Tap(Key.Escape); // the question's close button: stay
        Assert.False(keys.leaveMatchUi.IsOpen);
        Tap(Key.Escape);
        Tap(Key.Enter); // the safe choice: stay
        Assert.False(keys.leaveMatchUi.IsOpen);
        Assert.Equal(SceneNames.LEVEL, SceneManager.ActiveSceneName);
        Assert.True(Ui.hudUi.IsOpen);

        // IsOpen turns false before the dialog's object is switched off, so this waits for it to
        // be gone before asking again.
        Assert.True(Settle(() => !keys.leaveMatchUi.GameObject.ActiveSelf));
        Tap(Key.Escape);
        var at = System.Numerics.Vector2.Zero;
        // The button's position is available only once it can be found on the screen; at then
        // holds the point to click.
        Assert.True(Settle(() => Engine.Ui.TryGetControlCenter(LeaveMatchUi.LEAVE_BUTTON, out at)));
        new InputDriver().ClickFrames(at);
        Assert.True(Settle(() => SceneManager.ActiveSceneName == SceneNames.MAP && !Ui.loadingScreenUi.GameObject.ActiveSelf));
        Assert.False(Ui.hudUi.IsOpen);
        Assert.True(Ui.mainMenuUi.IsOpen);
        // Leaving after 30 seconds adds one to the streak, and leaving after 10 keeps it as it
        // was.
        Assert.Equal(streak + (loss ? 1 : 0), _w.Gm.LossStreak);
    }

    [Fact]
    public void The_question_starts_to_warn_of_the_loss_when_the_free_seconds_run_out_while_it_is_open()
    {
        var now = new DateTime(2026, 1, 1, 12, 0, 0);
        _w.Gm.LocalClock = () => now;
        _w.StartMatch(Level);
        Assert.True(Settle(() => _w.Match.IsPlayerTurn && !Ui.loadingScreenUi.GameObject.ActiveSelf));
        var question = Ui.GetComponent<DesktopKeys>()!.leaveMatchUi;
        // Lands exactly on the limit, which must still be free; one more second makes 26 and
        // brings the warning.
        now = now.AddSeconds(GameManager.LEAVE_WITHOUT_LOSS_SECONDS);
        Tap(Key.Escape);
        Assert.False(question.lossNote!.GameObject.ActiveInHierarchy); // 25 seconds are still free
        now = now.AddSeconds(1);
        // The dialog stays open and is only given two frames, so the note has to appear without a
        // new key press.
        _w.Rt.StepFrames(2);
        Assert.True(question.lossNote.GameObject.ActiveInHierarchy);
    }
}
