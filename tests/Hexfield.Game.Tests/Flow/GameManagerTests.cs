/*
 * Checks how GameManager carries progress, coins and the loss streak from the map into a match and
 * out again. Each test builds a GameWorld first, which resets the runtime, writes the given stored
 * values and steps until the map is shown. The tests then press the manager's buttons or play a
 * match, and compare its properties, the pregame and postgame data and the stored preferences.
 * Scene changes need frames to complete, so StepUntil with a frame limit comes before checks that
 * depend on them.
 */
using Hexfield.Content;
using Hexfield.Engine;

namespace Hexfield.Game.Tests.Flow;

public class GameManagerTests
{
    /// <summary>
    /// Passing haptics: false matters here, since GameWorld otherwise stores the haptics key as 1
    /// and the preferences would not be empty. With no levels completed the current level index is
    /// 1, because levels count from 1.
    /// </summary>
    [Fact]
    public void A_fresh_installation_starts_from_nothing_on_the_map()
    {
        var world = new GameWorld(haptics: false);
        var gm = world.Gm;
        Assert.Equal((0, 0, 0), (gm.LevelsCompleted, gm.LossStreak, gm.GetCurrencyAmount(CurrencyType.Coins)));
        Assert.False(Haptics.Active);
        Assert.Equal(60, Time.TargetFrameRate);
        Assert.Equal(SceneNames.MAP, SceneManager.ActiveSceneName);
        Assert.True(gm.gameUi!.mainMenuUi.GameObject.ActiveSelf);
        Assert.True(gm.gameUi.coinContainerUi.GameObject.ActiveSelf);
        Assert.Equal(1, gm.GetCurrentLevelIndex());
        // The player's look and team 1's style share one object, so a change made through either
        // shows in both.
        Assert.Same(gm.customizationManager!.playerCustomizationData, gm.defaultGss!.GetTeamStyle(HexTeam.TEAM_1).customizationData);
        Assert.NotNull(AudioManager.Instance);
        Assert.True(AudioManager.Instance.GameObject.SurvivesSceneLoads);
    }

    [Fact]
    public void A_second_manager_removes_itself_and_the_first_keeps_its_state()
    {
        var world = new GameWorld(new Dictionary<string, int> { ["GM.Coins"] = 40 });
        var first = world.Gm;
        // Moves the balance off the stored 40, so the 42 checked below covers a change made while
        // running as well as the value loaded at start.
        first.ChangeCurrencyBalance(CurrencyType.Coins, 2);
        var second = new GameObject("Second").AddComponent<GameManager>();
        // The second manager's removal is checked only after a frame has run.
        world.Rt.Step();
        Assert.True(second.GameObject.IsDestroyed);
        Assert.Same(first, GameManager.Instance);
        Assert.Equal(42, first.GetCurrencyAmount(CurrencyType.Coins));
    }

    /// <summary>
    /// The level number is one more than the levels completed, and the file repeats after 30: 29
    /// completed gives level 30 and file 30, 30 gives level 31 and file 1, 59 gives level 60 and
    /// file 30. The level number itself does not wrap.
    /// </summary>
    [Theory]
    [InlineData(29, 30)]
    [InlineData(30, 1)]
    [InlineData(59, 30)]
    [InlineData(0, 1)]
    public void Level_numbers_wrap_around_the_shipped_files(int levelsCompleted, int file)
    {
        var world = new GameWorld(new Dictionary<string, int> { [GameManager.LEVELS_COMPLETED_KEY] = levelsCompleted });
        // Registered after the world has loaded its own content, so that these paths yield assets
        // with the plain names compared below.
        for (int n = 1; n <= 30; n++) world.Rt.Assets.Register($"Levels/Level_{n}", new TextAsset($"Level_{n}", Fixtures.Level("1.2")));
        world.Gm.TotalLevels = 30;
        world.Gm.OnBattleButtonPressed();
        Assert.Equal(levelsCompleted + 1, world.Gm.pregameData.levelNumber);
        Assert.Equal($"Level_{file}", world.Gm.pregameData.levelJson?.Name);
        Assert.Same(world.Gm.defaultGss, world.Gm.pregameData.gss);
    }

    /// <summary>
    /// With TotalLevels at 0 the number 999 is not wrapped onto an existing file and gives null,
    /// while level 3 is still found. Only the last part of the asset's name is compared, so a path
    /// in front of it does not matter.
    /// </summary>
    [Fact]
    public void A_missing_level_file_gives_no_text()
    {
        var world = new GameWorld();
        world.Gm.TotalLevels = 0;
        Assert.Null(world.Gm.GetLevelAssetByLevelNumber(999));
        Assert.Equal("Level_3", world.Gm.GetLevelAssetByLevelNumber(3)?.Name.Split('/')[^1]);
    }

    /// <summary>
    /// The slot is the levels completed modulo the three difficulties set below. 4 completed picks
    /// 0.5, and two losses take off 0.4, leaving 0.1; a third would give -0.1, which is held at 0.
    /// 5 completed picks 0.7, less 0.2 for one loss.
    /// </summary>
    [Theory]
    [InlineData(4, 2, 0.1f)]
    [InlineData(4, 3, 0f)]
    [InlineData(0, 0, 0.3f)]
    [InlineData(5, 1, 0.5f)]
    public void Bot_strength_follows_the_slot_less_a_fifth_per_loss(int levelsCompleted, int lossStreak, float expected)
    {
        var world = new GameWorld(new Dictionary<string, int>
        {
            [GameManager.LEVELS_COMPLETED_KEY] = levelsCompleted,
            [GameManager.LOSS_STREAK_KEY] = lossStreak,
        });
        world.Gm.BotDifficulties = [0.3f, 0.5f, 0.7f];
        world.Gm.OnBattleButtonPressed();
        Assert.Equal(expected, world.Gm.pregameData.botDifficulty, 4);
    }

    /// <summary>
    /// The limit is exclusive: exactly 25 seconds leaves the streak at 2, and 25.5 raises it to 3.
    /// Coins and levels completed stay as they were in either case.
    /// </summary>
    [Theory]
    [InlineData(25.0, 2)]
    [InlineData(25.5, 3)]
    [InlineData(3.0, 2)]
    public void Leaving_a_match_costs_a_loss_only_after_25_seconds(double after, int streak)
    {
        var world = new GameWorld(new Dictionary<string, int> { [GameManager.LOSS_STREAK_KEY] = 2, ["GM.Coins"] = 7 });
        var now = new DateTime(2030, 1, 1, 12, 0, 0);
        // The lambda reads the variable itself, so assigning now later moves the manager's clock
        // without waiting in real time.
        world.Gm.LocalClock = () => now;
        world.Gm.OnBattleButtonPressed();
        Assert.True(world.Rt.StepUntil(() => LevelManager.Instance != null, 300));
        now = now.AddSeconds(after);
        world.Gm.OnLeaveMatchButtonPressed();
        Assert.Equal(streak, world.Gm.LossStreak);
        Assert.Equal(streak, Prefs.GetInt(GameManager.LOSS_STREAK_KEY));
        Assert.Equal(7, world.Gm.GetCurrencyAmount(CurrencyType.Coins));
        Assert.Equal(0, world.Gm.LevelsCompleted);
        Assert.True(world.Rt.StepUntil(() => SceneManager.ActiveSceneName == SceneNames.MAP, 300));
        // The banner fades out, so it goes inactive when its fade ends.
        Assert.False(world.Gm.gameUi!.hudUi.IsOpen);
        Assert.True(world.Rt.StepUntil(() => !world.Gm.gameUi!.hudUi.GameObject.ActiveSelf, 60));
    }

    /// <summary>
    /// In the first row two holes part the player's piece from the bot, out of reach of a step or a
    /// jump, and the streak goes from 3 to 4. In the second the player has no opponent on the board
    /// and wins, which resets the streak to 0.
    /// </summary>
    [Theory]
    [InlineData("1##2..", false, 4)] // boxed in while the bot spreads: a loss
    [InlineData("1..", true, 0)]
    public void The_outcome_is_recorded_and_the_coins_credited_before_the_results_load(string row, bool win, int streakAfter)
    {
        // Expected coins come from the game's own tuning, so changing a reward does not break the
        // test.
        var economy = GameTuning.Economy();
        int coins = win ? economy.baseCoinWinReward : economy.baseLoseWinReward;
        var world = new GameWorld(new Dictionary<string, int> { ["GM.Coins"] = 20, [GameManager.LOSS_STREAK_KEY] = 3 });
        var auto = new GameObject("AutoPlayer").AddComponent<AutoPlayer>();
        // StartMatch loads the match scene, which would otherwise destroy the AutoPlayer before it
        // could play the player's turns.
        GameObject.DontDestroyOnLoad(auto.GameObject);
        var match = world.StartMatch(Fixtures.Level(row));
        Assert.True(world.Rt.StepUntil(() => match.IsFinished, 3000));

        // No frame is stepped between the match finishing and these checks; stepping on would let
        // the results scene load and hide whether the outcome was stored before it.
        var post = world.Gm.postgameData;
        Assert.Equal(win, post.isWin);
        Assert.Equal((coins, 20, 20 + coins), (post.coinsAwarded, post.previousCoins, post.currentCoins));
        Assert.Equal(20 + coins, Prefs.GetInt("GM.Coins"));
        Assert.Equal(LevelScene.Name, SceneManager.ActiveSceneName); // the results have not loaded yet
        Assert.Equal(streakAfter, world.Gm.LossStreak);
        Assert.Equal(win ? 1 : 0, Prefs.GetInt(GameManager.LEVELS_COMPLETED_KEY));
        Assert.False(world.Gm.gameUi!.hudUi.GameObject.ActiveSelf);
        Assert.True(world.Rt.StepUntil(() => SceneManager.ActiveSceneName == SceneNames.RESULTS, 300));
    }
}
