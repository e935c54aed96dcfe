/*
 * Plays matches that are decided on arrival and follows the end panel from its text to the scene
 * its buttons open. PlayToPanel starts a normal or an editor test match and steps until the panel
 * is open and the loading screen gone; Press and Arrived then click a button and wait for the next
 * scene. The tests compare coins, completed levels and loss streak before and after, in the game
 * manager and in places also in the stored preferences. A normal match changes them, a test match
 * must not.
 */
using Hexfield.Content;
using Hexfield.Engine;

namespace Hexfield.Game.Tests.Results;

/// <summary>The end of a match as the player meets it: what the panel says, and where its buttons lead.</summary>
[Collection("Runtime")]
public class EndPanelTests
{
    // Full boards: no one can move, so the match ends at once and the majority wins.
    private const string Won = """{"rows":1,"colums":3,"tiles":[[{"state":1}],[{"state":1}],[{"state":2}]]}""";
    /// <summary>
    /// Team 2 holds two cells of three, so the player, team 1, loses.
    /// </summary>
    private const string Lost = """{"rows":1,"colums":3,"tiles":[[{"state":1}],[{"state":2}],[{"state":2}]]}""";

    // A second level: no tutorial in the way.
    private readonly GameWorld _w = new(new Dictionary<string, int> { [GameManager.LEVELS_COMPLETED_KEY] = 1, [GameManager.LOSS_STREAK_KEY] = 1 });

    private GameManager Gm => _w.Gm;
    private GameUi Ui => Gm.gameUi!;
    private int Coins => Gm.GetCurrencyAmount(CurrencyType.Coins);

    /// <summary>
    /// Both kinds of match end on the same panels, so callers choose only how the match starts and
    /// who wins.
    /// </summary>
    private BaseScreenUi PlayToPanel(bool test, bool win)
    {
        if (test) Gm.StartTestGame(new TextAsset("Levels/EditMe", win ? Won : Lost));
        else _w.StartMatch(win ? Won : Lost);
        BaseScreenUi panel = win ? Ui.levelCompleteUi : Ui.gameOverUi;
        // The panel may be open while the loading screen still covers it, so both are waited for.
        Assert.True(_w.Rt.StepUntil(() => panel.IsOpen && !Ui.loadingScreenUi.GameObject.ActiveSelf, 3000));
        _w.Rt.StepSeconds(0.5f);
        return panel;
    }

    /// <summary>
    /// Clicks through the input driver at the control's place on screen, so the button must be
    /// really there and reachable. The Engine prefix is needed because the Ui property hides the
    /// class of that name.
    /// </summary>
    private void Press(string control)
    {
        Assert.True(Engine.Ui.TryGetControlCenter(control, out var at), $"no control {control}");
        new InputDriver().ClickFrames(at);
    }

    /// <summary>
    /// The active scene can change before the loading screen is gone; a click made in between could
    /// miss the new scene's controls.
    /// </summary>
    private bool Arrived(string scene) =>
        _w.Rt.StepUntil(() => SceneManager.ActiveSceneName == scene && !Ui.loadingScreenUi.GameObject.ActiveSelf, 1200);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_panel_says_what_the_match_paid_and_Enter_continues_to_the_map(bool win)
    {
        // Read before the match, because the reward is already credited when the panel opens.
        int before = Coins;
        var panel = PlayToPanel(test: false, win);
        var economy = GameTuning.Economy();
        int paid = win ? economy.baseCoinWinReward : economy.baseLoseWinReward;
        Assert.Equal(before + paid, Coins);

        var (coins, message) = win ? (Ui.levelCompleteUi.coinsText!, Ui.levelCompleteUi.messageText!) : (Ui.gameOverUi.coinsText!, Ui.gameOverUi.messageText!);
        Assert.True(coins.GameObject.ActiveInHierarchy);
        Assert.Equal("<sprite=0> " + string.Format(LocManager.Get(EndPanelText.COINS_TEXT), paid), coins.Text);
        Assert.Contains(paid.ToString(), coins.Text);
        Assert.Equal(LocManager.Get(win ? LevelCompleteUi.MESSAGE_TEXT : GameOverUi.MESSAGE_TEXT), message.Text);
        // Only a defeat offers another go.
        Assert.Equal(!win, Engine.Ui.TryGetControlCenter("RetryButton", out _));

        // Enter must do what the continue button does.
        new InputDriver().KeyTap(Key.Enter);
        Assert.True(Arrived(SceneNames.MAP));
        Assert.False(panel.IsOpen);
        Assert.True(Ui.mainMenuUi.IsOpen);
    }

    [Fact]
    public void Retry_plays_the_same_level_again_through_the_normal_choice_with_the_loss_already_counted()
    {
        PlayToPanel(test: false, win: false);
        // The streak starts at 1 and this loss makes it 2, before any button is pressed.
        Assert.Equal(2, Gm.LossStreak);
        Press("RetryButton");
        Assert.True(Arrived(SceneNames.LEVEL));
        Assert.False(Ui.gameOverUi.IsOpen);
        Assert.True(Ui.hudUi.IsOpen);
        var pre = Gm.pregameData;
        Assert.Equal(2, pre.levelNumber);
        // The match above ran on the Lost board, yet a retry loads the stored asset of level 2:
        // the level is chosen afresh from its number.
        Assert.Equal(Gm.GetLevelAssetByLevelNumber(2)!.Text, pre.levelJson!.Text);
        // The list counts from zero, so index 1 is level 2. Two losses take two steps off its
        // difficulty, never below 0.
        float slot = GameTuning.BotDifficulties()[1];
        Assert.Equal(Math.Max(0f, slot - 2 * GameManager.LOSS_STREAK_STEP), pre.botDifficulty, 4);
        Assert.Equal(1, Gm.LevelsCompleted);
        Assert.Equal(2, Gm.LossStreak); // retrying is no second loss
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_test_match_from_the_editor_pays_nothing_counts_nothing_and_continues_to_the_editor(bool win)
    {
        int coins = Coins;
        var panel = PlayToPanel(test: true, win);
        Assert.Equal(coins, Coins);
        // The stored values are compared as well, since a change saved only to the preferences
        // would surface at the next start.
        Assert.Equal(coins, Prefs.GetInt("GM.Coins"));
        Assert.Equal(0, Gm.postgameData.coinsAwarded);
        Assert.Equal((1, 1), (Gm.LevelsCompleted, Gm.LossStreak));
        Assert.Equal((1, 1), (Prefs.GetInt(GameManager.LEVELS_COMPLETED_KEY), Prefs.GetInt(GameManager.LOSS_STREAK_KEY)));

        var (coinsText, message) = win ? (Ui.levelCompleteUi.coinsText!, Ui.levelCompleteUi.messageText!) : (Ui.gameOverUi.coinsText!, Ui.gameOverUi.messageText!);
        Assert.False(coinsText.GameObject.ActiveInHierarchy);
        Assert.Equal(LocManager.Get(EndPanelText.TEST_TEXT), message.Text);

        if (!win)
        {
            // Retry plays the tried-out board again, still as a test.
            Press("RetryButton");
            Assert.True(Arrived(SceneNames.LEVEL));
            Assert.True(Gm.pregameData.isTest);
            Assert.Equal(Lost, Gm.pregameData.levelJson!.Text);
            // The board is full again, so the repeated test match ends by itself and returns to
            // the same panel.
            Assert.True(_w.Rt.StepUntil(() => panel.IsOpen && !Ui.loadingScreenUi.GameObject.ActiveSelf, 3000));
            Assert.Equal((coins, 1, 1), (Coins, Gm.LevelsCompleted, Gm.LossStreak));
        }
        Press("ContinueButton");
        Assert.True(Arrived(LevelEditorScene.Name));
        _w.Rt.StepFrames(3);
        // The editor gets back exactly the board that was tried out, character for character.
        Assert.Equal(win ? Won : Lost, GameObject.FindObjectOfType<GridBuilder>()!.grid!.GetGridJson());
        Assert.Equal((coins, 1, 1), (Coins, Gm.LevelsCompleted, Gm.LossStreak));
    }

    [Fact]
    public void Leaving_a_test_match_late_returns_to_the_editor_and_leaves_the_streak_alone()
    {
        // The lambda captures the variable, so assigning to now later moves the game's clock
        // without running any frames.
        var now = new DateTime(2026, 1, 1, 12, 0, 0);
        Gm.LocalClock = () => now;
        const string open = """{"rows":1,"colums":4,"tiles":[[{"state":1}],[{"state":0}],[{"state":0}],[{"state":2}]]}""";
        Gm.StartTestGame(new TextAsset("Levels/EditMe", open));
        Assert.True(_w.Rt.StepUntil(() => LevelManager.Instance is { IsPlayerTurn: true } && !Ui.loadingScreenUi.GameObject.ActiveSelf, 1200));
        now = now.AddMinutes(2);
        // Even after two minutes of play, leaving a test match does not count as a loss.
        Assert.False(Gm.LeavingCountsAsLoss());
        Ui.hudUi._OnBackPressed();
        Assert.True(Arrived(LevelEditorScene.Name));
        Assert.Equal(1, Gm.LossStreak);
    }
}
