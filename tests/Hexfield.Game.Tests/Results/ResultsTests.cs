/*
 * Covers the results scene from stacking to coins, the camera that follows the stacks, and scenes
 * opened without a game manager. Most tests call Open, which writes a match record and loads the
 * scene, then Done, which steps until the end panel shows; after that they read the recorded
 * sounds and pulses, the stacks and the flying coins. Two tests play or start a real match
 * instead, so that the record comes from the game itself. The classes share one test collection
 * because they use the same static runtime, and xUnit runs the tests of a collection one after
 * another.
 */
using Hexfield.Content;
using System.Numerics;
using Hexfield.Engine;

namespace Hexfield.Game.Tests.Results;

[Collection("Runtime")]
public class ResultsTests
{
    /// <summary>
    /// xUnit creates the class anew for each test, so no world is carried over from the test
    /// before.
    /// </summary>
    private readonly GameWorld _world = new();

    private NullAudioOutput Rec => AudioDevice.Recorder!;
    private AudioClip Tic => AudioManager.Instance!.hexTic!;
    private float TopHeight => _world.Gm.defaultGss!.hexTopHeight;

    /// <summary>Writes the record a finished match writes, with the coins credited, and opens the results.</summary>
    private ResultsScene Open(bool win, int coins, params (HexTeam, int)[] results)
    {
        var gm = _world.Gm;
        gm.pregameData.gss = gm.defaultGss;
        var post = gm.postgameData;
        post.Clear();
        post.results = [.. results];
        post.isWin = win;
        post.coinsAwarded = coins;
        // The old balance must be read before the coins are credited below, or both numbers of the
        // record would be too high.
        post.previousCoins = gm.GetCurrencyAmount(CurrencyType.Coins);
        post.currentCoins = post.previousCoins + coins;
        gm.ChangeCurrencyBalance(CurrencyType.Coins, coins);
        // Sounds and pulses recorded so far are dropped, so the counts in the tests belong to the
        // results scene alone.
        Rec.Clear();
        _world.Rt.Service<HapticsState>().ClearRecord();
        SceneManager.LoadScene(SceneNames.RESULTS);
        // Either sign will do: the first stack appears, or, when no team holds a cell, the panel
        // shows without any stack.
        Assert.True(_world.Rt.StepUntil(() => GameObject.FindObjectOfType<ResultsScene>() is { stacks.Count: > 0 } or { PanelShown: true }, 60));
        return GameObject.FindObjectOfType<ResultsScene>()!;
    }

    private bool Done(ResultsScene scene) => _world.Rt.StepUntil(() => scene.PanelShown, 60 * 30);

    /// <summary>
    /// Neighbours stand 1.25 apart. In the last row the team with 0 cells is skipped and leaves no
    /// gap: −1.125, 0.125, 1.375.
    /// </summary>
    public static TheoryData<int[], float[]> Rows => new()
    {
        { [1, 0, 0, 0], [0f] },
        { [5, 3, 0, 0], [-0.5f, 0.75f] },
        { [6, 0, 4, 2], [-1.125f, 0.125f, 1.375f] },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Teams_with_cells_stand_in_a_row_in_the_order_of_the_results(int[] counts, float[] xs)
    {
        // Deliberately not in team order, so sorting by team would be noticed.
        HexTeam[] order = [HexTeam.TEAM_3, HexTeam.TEAM_1, HexTeam.TEAM_4, HexTeam.TEAM_2];
        var scene = Open(false, 0, [.. order.Select((t, i) => (t, counts[i]))]);
        Assert.True(Done(scene));
        _world.Rt.StepSeconds(0.5f); // the characters finish growing

        var kept = order.Where((t, i) => counts[i] > 0).ToArray();
        Assert.Equal(kept, scene.stacks.Select(s => s.team));
        Assert.Equal(xs, scene.stacks.Select(s => MathF.Round(s.Transform.Position.X, 4)));
        for (int i = 0; i < kept.Length; i++)
        {
            var stack = scene.stacks[i];
            // Stacks exist only for teams with cells, so the count is looked up by team and not by
            // the stack's index.
            int count = counts[Array.IndexOf(order, kept[i])];
            Assert.Equal(count.ToString(), stack.counter!.Text);
            // The character stands on the last top: a whole top's height over each top below it.
            Assert.Equal(TopHeight * count, stack.GetAvatarObject()!.Transform.Position.Y, 4);
            Assert.Equal(Vector3.One, stack.GetAvatarObject()!.Transform.LocalScale);
        }
    }

    /// <summary>
    /// Only the first team's 24 tops may tick; the other stacks hold 10 tops that would raise the
    /// count.
    /// </summary>
    [Fact]
    public void The_winners_ticks_speed_up_and_rise_in_pitch_and_only_the_winner_ticks()
    {
        var scene = Open(true, 0, (HexTeam.TEAM_1, 24), (HexTeam.TEAM_2, 9), (HexTeam.TEAM_3, 1));
        Assert.True(Done(scene));

        var ticks = Rec.PlaysOf(Tic);
        Assert.Equal(24, ticks.Count);
        var pitches = ticks.Select(t => MathF.Round(t.Pitch, 3)).ToArray();
        // Pitch is 1 + 0.05 per tick, capped at 2: tick 19 has 1.95, tick 20 reaches 2 and the
        // last three stay there.
        Assert.Equal(Enumerable.Range(0, 24).Select(i => MathF.Round(MathF.Min(2f, 1f + 0.05f * i), 3)), pitches);
        Assert.Equal(2f, pitches[20]);
        Assert.Equal(1.95f, pitches[19], 3);

        // Each wait is 0.05 s shorter than the one before, down to a floor of 0.05 s at the
        // seventh. The tolerance of 0.02 s is a little over one frame, as ticks can only fall on
        // frames.
        float[] waits = [0.35f, 0.30f, 0.25f, 0.20f, 0.15f, 0.10f, 0.05f, 0.05f, 0.05f];
        for (int i = 0; i < waits.Length; i++)
            Assert.Equal(waits[i], ticks[i + 1].Time - ticks[i].Time, 0.02f);

        // Each top turns five degrees further than the one below it.
        var tops = scene.stacks[0].GameObject.GetComponentsInChildren<HexagonTileTop>();
        Assert.Equal(24, tops.Count);
        // The fourth top has three below it: 3 × 5 = 15 degrees.
        Assert.Equal(15f, MathX.ToEuler(tops[3].Transform.Rotation).Y, 2);
    }

    /// <summary>
    /// Ticks follow the winner and pulses follow the player. Here the winner has 8 tops and the
    /// player, team 1, has 5, so a mix-up would show in both counts.
    /// </summary>
    [Fact]
    public void The_players_stack_pulses_once_per_top_even_when_the_player_lost()
    {
        Haptics.Active = true;
        var scene = Open(false, 0, (HexTeam.TEAM_2, 8), (HexTeam.TEAM_1, 5), (HexTeam.TEAM_4, 2));
        Assert.True(Done(scene));

        Assert.Equal(5, _world.Rt.Service<HapticsState>().Pulses.Count(p => p.Kind == HapticKind.SoftImpact));
        Assert.Equal(8, Rec.PlaysOf(Tic).Count); // the ticks are the red winner's
        Assert.True(_world.Gm.gameUi!.gameOverUi.IsOpen);
        Assert.False(_world.Gm.gameUi.levelCompleteUi.IsOpen);
        // The winner celebrates on the tallest stack.
        var winner = scene.stacks[0].GetAvatarObject()!.GetComponent<HexagonCharacter>()!;
        Assert.Contains(winner.animators, a => a.CurrentState == HexagonCharacter.VICTORY);
    }

    /// <summary>
    /// Only active coins with a picture count; ones that are switched off after landing are left
    /// out.
    /// </summary>
    private List<Transform> FlyingCoins() =>
        [.. _world.Gm.gameUi!.coinContainerUi.Transform.Children.Where(c => c.GameObject.ActiveSelf && c.GameObject.GetComponent<Picture>() is { Texture: not null } && c.GameObject.Name == "FlyingCoin")];

    [Fact]
    public void Coins_fly_from_the_winners_character_when_the_player_holds_no_cells()
    {
        // The player's team has 0 cells and so no stack, which leaves the winner's character as
        // the place to start from.
        var scene = Open(false, 3, (HexTeam.TEAM_2, 6), (HexTeam.TEAM_3, 2), (HexTeam.TEAM_1, 0));
        Assert.True(Done(scene));

        var cam = scene.cam!.GetComponent<Camera>()!;
        // The coins live in screen space, so the character's world position is projected before
        // comparing.
        var expected = cam.WorldToScreenPoint(scene.stacks[0].GetAvatarObject()!.Transform.Position);
        var coins = FlyingCoins();
        Assert.Equal(3, coins.Count);
        // Coins still waiting to leave sit exactly where the flight starts.
        Assert.Contains(coins, c => Vector2.Distance(new Vector2(c.Position.X, c.Position.Y), new Vector2(expected.X, expected.Y)) < 0.5f);
    }

    [Fact]
    public void Without_coins_nothing_flies_and_the_counter_stays()
    {
        var counter = _world.Gm.gameUi!.coinContainerUi;
        int before = counter.Amount;
        var scene = Open(true, 0, (HexTeam.TEAM_1, 3), (HexTeam.TEAM_2, 1));
        Assert.True(Done(scene));
        // Time enough for a coin that leaves late to be seen and for the counter to move.
        _world.Rt.StepSeconds(2f);

        Assert.Empty(FlyingCoins());
        Assert.Equal(before, counter.Amount);
        Assert.True(_world.Gm.gameUi.levelCompleteUi.IsOpen);
    }

    [Fact]
    public void A_played_match_ends_on_the_results_and_continue_returns_to_the_map_with_the_coins_counted()
    {
        var auto = new GameObject("AutoPlayer").AddComponent<AutoPlayer>();
        // The match and the results are different scenes; without this the auto player would be
        // destroyed at a scene change.
        GameObject.DontDestroyOnLoad(auto.GameObject);
        var match = _world.StartMatch(Fixtures.Level("1..", "...", "..2"));
        // The first level opens the how-to-play; a player closes it before playing.
        Assert.True(_world.Rt.StepUntil(() => match.IsPlayerTurn, 600));
        _world.Rt.StepSeconds(0.5f);
        if (_world.Gm.gameUi!.tutorialUi.IsOpen) _world.Gm.gameUi.tutorialUi._OnClosePressed();
        Assert.True(_world.Rt.StepUntil(() => match.IsFinished, 20_000));
        Assert.True(_world.Rt.StepUntil(() => GameObject.FindObjectOfType<ResultsScene>() is { PanelShown: true }, 60 * 30));
        var post = _world.Gm.postgameData;
        // Either side may win this match, so the panel is picked from the record.
        var panel = post.isWin ? "LevelCompleteUi" : "GameOverUi";
        _world.Rt.StepSeconds(2.5f); // the coins arrive and the counter counts up

        var counter = _world.Gm.gameUi!.coinContainerUi;
        Assert.Equal(post.currentCoins, counter.Amount);
        var shown = _world.Gm.gameUi.Transform.FindDeep(panel)!;
        Assert.True(shown.GameObject.ActiveSelf);
        new InputDriver().ClickFrames(shown.FindDeep("ContinueButton")!.GameObject.GetComponent<RectTransform>()!.ScreenCenter);
        // The map can be active while the loading screen still covers it, so both conditions are
        // needed.
        Assert.True(_world.Rt.StepUntil(() => SceneManager.ActiveSceneName == SceneNames.MAP
            && !_world.Gm.gameUi.loadingScreenUi.GameObject.ActiveSelf, 600));
        Assert.True(_world.Gm.gameUi.mainMenuUi.IsOpen);
        Assert.False(_world.Gm.gameUi.levelCompleteUi.IsOpen || _world.Gm.gameUi.gameOverUi.IsOpen);
        // The record, the balance and the counter must agree on the final sum; the text groups
        // thousands, as in 1,234.
        Assert.Equal(post.currentCoins, _world.Gm.GetCurrencyAmount(CurrencyType.Coins));
        Assert.Equal(post.currentCoins.ToString("#,##0"), counter.coinText!.Text);
    }

    [Fact]
    public void A_match_left_only_to_uncounted_teams_still_ends_on_the_panel()
    {
        // Every cell is purple: the match ends at once and no team of the results holds a cell.
        var match = _world.StartMatch(Fixtures.Level("555", "555"));
        Assert.True(_world.Rt.StepUntil(() => match.IsFinished, 3000));
        Assert.All(_world.Gm.postgameData.results, r => Assert.Equal(0, r.count));

        // With no stack to build, the scene must still reach its panel and not wait for one to
        // finish.
        Assert.True(_world.Rt.StepUntil(() => GameObject.FindObjectOfType<ResultsScene>() is { PanelShown: true }, 600));
        var scene = GameObject.FindObjectOfType<ResultsScene>()!;
        Assert.Empty(scene.stacks);
        // All four counts tie at 0, so the match names the player the winner.
        var ui = _world.Gm.gameUi!;
        Assert.True((_world.Gm.postgameData.isWin ? (BaseScreenUi)ui.levelCompleteUi : ui.gameOverUi).IsOpen);
        Assert.NotEmpty(FlyingCoins()); // the coins still come home
    }
}

[Collection("Runtime")]
public class ResultSceneCameraTests
{
    /// <summary>
    /// The limit is 3.5: a stack of exactly 3.5 moves nothing, 3.6 lifts the camera by 0.1 and 9.5
    /// by 6. Heights reported one after another do not add up, or the last row would rise by more
    /// than 6.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1f, 3.5f }, 0f)]
    [InlineData(new[] { 3.6f }, 0.1f)]
    [InlineData(new[] { 2f, 6f, 9.5f }, 6f)]
    public void The_camera_rises_one_unit_per_unit_of_stack_past_its_limit(float[] heights, float rise)
    {
        var rt = Runtime.Reset();
        var cam = new GameObject("Cam", new Vector3(1f, 4f, -9f)).AddComponent<ResultSceneCamera>();
        rt.Step();
        foreach (var h in heights) cam.HeightChange(h);
        // The rise is not expected at once; the camera gets a second to reach its height.
        rt.StepSeconds(1f);

        Assert.Equal(3.5f, cam.heightLimit);
        Assert.Equal(4f + rise, cam.Transform.Position.Y, 3);
        // Only the height may change; the sideways position and the distance stay as placed.
        Assert.Equal(new Vector2(1f, -9f), new Vector2(cam.Transform.Position.X, cam.Transform.Position.Z));
    }
}

[Collection("Runtime")]
public class OpenedAloneTests
{
    /// <summary>
    /// Builds the runtime by hand, because GameWorld would bring the game manager whose absence is
    /// the point here.
    /// </summary>
    [Theory]
    [InlineData(SceneNames.RESULTS)]
    [InlineData(SceneNames.CUSTOMIZATION)]
    public void A_scene_opened_without_the_game_manager_starts_the_game_instead(string scene)
    {
        var rt = Runtime.Reset();
        rt.Log.Echo = false;
        Content.GameContent.Register(rt);
        rt.Scenes.LoadNow(scene);
        // The scene hands over to the normal start, which ends on the map with a game manager in
        // place.
        Assert.True(rt.StepUntil(() => SceneManager.ActiveSceneName == SceneNames.MAP, 600));
        Assert.NotNull(GameManager.Instance);
        // No stacks may be left from a results scene that had no record to show.
        Assert.Empty(GameObject.FindObjectsOfType<ResultsStack>());
    }
}
