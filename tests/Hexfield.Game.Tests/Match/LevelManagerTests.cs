using Hexfield.Content;
using Hexfield.Engine;

namespace Hexfield.Game.Tests.Match;

public class LevelManagerTests
{
    private const float Frame = 1f / 60f;

    private static GameWorld World(int levelsCompleted = 5) =>
        new(new Dictionary<string, int> { [GameManager.LEVELS_COMPLETED_KEY] = levelsCompleted });

    /// <summary>Plays the level to its end with the player's team on the greedy move generator.</summary>
    private static (GameWorld world, List<(float time, string board)> changes) PlayOut(string level, int levelsCompleted = 5)
    {
        var world = World(levelsCompleted);
        var auto = new GameObject("AutoPlayer").AddComponent<AutoPlayer>();
        GameObject.DontDestroyOnLoad(auto.GameObject);
        var match = world.StartMatch(level);
        var changes = world.Record(() => match.IsFinished);
        Assert.True(match.IsFinished, "the match ended");
        return (world, changes);
    }

    [Fact]
    public void The_default_board_ends_after_one_round_as_a_win_with_nothing_to_fill()
    {
        var (world, _) = PlayOut("{\"rows\":2}");
        Assert.Equal(1, world.Match.RoundsPlayed);
        Assert.Equal(0, world.Match.CellsFilled);
        var post = world.Gm.postgameData;
        Assert.True(post.isWin);
        Assert.Equal((HexTeam.TEAM_1, 1), post.results[0]);
        Assert.Equal(world.Gm.economyConfig.baseCoinWinReward, post.coinsAwarded);
    }

    // Rows are single board rows; '#' holes keep the teams apart. The player plays greedily, bots at strength 1.
    [Theory]
    // The player moves, no bot has a piece: TEAM_1 takes the empty cells.
    [InlineData("1...", "1111", 1, 2, true)]
    // The player is boxed in and one bot can still move after the round: that bot takes the empty cells.
    [InlineData("1##2....", "1##22222", 1, 3, false)]
    // Two bots play on alone, round after round; when neither can move, the last one seen moving takes the rest.
    [InlineData("1##2..###3..###.", "1##222###333###3", 2, 1, false)]
    // Nobody can ever move: the empty cells go to TEAM_1.
    [InlineData("1##.", "1##1", 1, 1, true)]
    // Nobody moves and the counts tie: the lower team number wins.
    [InlineData("1##2", "1##2", 1, 0, true)]
    public void Matches_end_by_who_can_still_move_and_the_fill_goes_to_the_team_left(string row, string final, int rounds, int filled, bool win)
    {
        var (world, _) = PlayOut(Fixtures.Level(row));
        Assert.Equal(final, world.Board());
        Assert.Equal(rounds, world.Match.RoundsPlayed);
        Assert.Equal(filled, world.Match.CellsFilled);
        Assert.Equal(win, world.Gm.postgameData.isWin);
        Assert.Equal(win ? 1 : 0, world.Gm.LevelsCompleted - 5);
    }

    [Fact]
    public void The_board_load_makes_every_top_and_figure_the_match_needs_so_play_makes_none()
    {
        var world = World();
        var auto = new GameObject("AutoPlayer").AddComponent<AutoPlayer>();
        GameObject.DontDestroyOnLoad(auto.GameObject);
        var match = world.StartMatch(Fixtures.Level("1....#", ".....2"));
        var pool = Runtime.Current.Service<ObjectPool>();
        var gss = world.Gm.defaultGss!;
        const int cells = 11;
        Assert.Equal(cells, pool.HighWater(gss.hexTopTemplate!));
        Assert.Equal(cells + 6, pool.HighWater(gss.GetTeamStyle(HexTeam.TEAM_1).characterTemplate!));
        Assert.Equal(cells + 6, pool.HighWater(gss.GetTeamStyle(HexTeam.TEAM_2).characterTemplate!));
        Assert.Equal(0, pool.HighWater(gss.GetTeamStyle(HexTeam.TEAM_3).characterTemplate!)); // not on this board
        int made = pool.TotalCreated;
        Assert.True(Runtime.Current.StepUntil(() => match.IsFinished, 20_000));
        Assert.True(match.RoundsPlayed > 1);
        Assert.Equal(made, pool.TotalCreated);
        Assert.Equal(cells, world.Grid.tilesMap.Values.Count(t => t!.hexCharacter != null));
    }

    [Fact]
    public void A_big_board_prepares_figures_for_what_stands_on_it_and_makes_the_rest_as_teams_grow()
    {
        var world = World();
        var auto = new GameObject("AutoPlayer").AddComponent<AutoPlayer>();
        GameObject.DontDestroyOnLoad(auto.GameObject);
        var rows = Enumerable.Range(0, 12).Select(r => new string('.', 17)).ToArray();
        rows[0] = "1" + rows[0][1..];
        rows[11] = rows[11][..16] + "2";
        Assert.True(12 * 17 > LevelManager.FULL_WARM_CELLS);
        var match = world.StartMatch(Fixtures.Level(rows));
        var pool = Runtime.Current.Service<ObjectPool>();
        var gss = world.Gm.defaultGss!;
        Assert.Equal(12 * 17, pool.HighWater(gss.hexTopTemplate!));
        Assert.Equal(1 + 6, pool.HighWater(gss.GetTeamStyle(HexTeam.TEAM_1).characterTemplate!));
        Assert.Equal(1 + 6, pool.HighWater(gss.GetTeamStyle(HexTeam.TEAM_2).characterTemplate!));

        Assert.True(Runtime.Current.StepUntil(() => match.IsFinished, 60_000));
        Assert.Equal(12 * 17, world.Grid.tilesMap.Values.Count(t => t!.hexCharacter != null));
    }

    [Fact]
    public void Turns_wait_their_fixed_times_and_jumps_pulse_once_when_they_land()
    {
        // The player clones to (1, 0); TEAM_2 can only clone, TEAM_3 can only jump (and jump back).
        var world = World();
        var match = world.StartMatch(Fixtures.Level("1.###2.###3#."));
        float t0 = Time.TimeSinceStart;
        match.OnPlayerActionSelected(GameWorld.Move(world.Tile(0, 0), world.Tile(1, 0), ActionType.CLONE));
        var changes = world.Record(() => match.IsFinished);
        Assert.Equal(
            new[] { "11###22###3#.", "11###22###.#3", "11###22###3#.", "11###22###3#3" },
            changes.Select(c => c.board));
        var at = changes.Select(c => c.time - t0).ToArray();
        const float half = Frame / 2;
        // The loop sees the player's decision on the next frame, waits 1.0 s, then the bot's banner shows 0.5 s.
        Assert.Equal(Frame + 1.0f + 0.5f, at[0], half);
        Assert.Equal(at[0] + 0.7f + 0.5f, at[1], half);         // a clone's 0.7 s, then the next banner
        Assert.Equal(at[1] + 1.0f + 0.5f, at[2], half);         // a jump's 1.0 s; the player cannot move any more
        Assert.Equal(at[2] + 1.0f, at[3], half);                // the round ends and the fill begins at once
        Assert.Equal(at[3] + 0.05f + 1.0f, Time.TimeSinceStart - t0, half); // the filled cell's 0.05 s, then the finale

        var pulses = Runtime.Current.Service<HapticsState>().Pulses.Select(p => p.Time - (Time.UnscaledTime - Time.TimeSinceStart) - t0).ToArray();
        Assert.Equal(2, pulses.Length); // one per jump as it lands; nothing converted, so nothing at 1.0 s
        Assert.Equal(at[1] + 0.5f, pulses[0], half);
        Assert.Equal(at[2] + 0.5f, pulses[1], half);
    }

    [Fact]
    public void A_clone_converts_every_enemy_beside_it_at_once_without_chaining()
    {
        var world = World();
        var match = world.StartMatch(Fixtures.Level("..23.", ".1.24"));
        Assert.True(match.IsPlayerTurn);
        float t0 = Time.TimeSinceStart;
        match.OnPlayerActionSelected(GameWorld.Move(world.Tile(1, 1), world.Tile(2, 1), ActionType.CLONE));
        Assert.Equal("..23..1124", world.Board()); // the clone lands at once
        var changes = world.Record(() => Time.TimeSinceStart >= t0 + 1.0f - 1e-4f);
        // 0.2 s later the two TEAM_2 pieces and the TEAM_3 piece turn; the TEAM_4 piece beside a turned one stays.
        Assert.Equal("..11..1114", changes[0].board);
        Assert.Equal(0.2f, changes[0].time - t0, Frame);
        Assert.Single(changes);
        var pulse = Assert.Single(Runtime.Current.Service<HapticsState>().Pulses);
        float offset = Time.UnscaledTime - Time.TimeSinceStart;
        Assert.Equal(0.7f, pulse.Time - offset - t0, Frame);

        var audio = AudioManager.Instance!;
        var recorder = AudioDevice.Recorder!;
        Assert.Equal(0f, Assert.Single(recorder.PlaysOf(audio.hexClone!)).Time - offset - t0, Frame);
        Assert.Equal(0.2f, Assert.Single(recorder.PlaysOf(audio.hexTurn!)).Time - offset - t0, Frame);
    }

    [Theory]
    [InlineData(0, true, false)]
    [InlineData(1, false, false)]
    [InlineData(2, false, true)]
    [InlineData(7, false, true)]
    public void Match_start_opens_how_to_play_first_and_checks_ads_from_the_third(int levelsCompleted, bool tutorial, bool adChecked)
    {
        var world = World(levelsCompleted);
        var later = DateTime.Now.AddHours(1);
        AdsManager.Clock = () => later;
        var before = AdsManager.lastWatched;
        world.StartMatch(Fixtures.Level("1.2"));
        Assert.Equal(tutorial, world.Gm.gameUi!.tutorialUi.GameObject.ActiveSelf);
        Assert.Equal(adChecked ? later : before, AdsManager.lastWatched);
    }

    [Fact]
    public void Input_is_allowed_only_in_the_players_turn()
    {
        var world = World();
        var match = world.StartMatch(Fixtures.Level("1..", "...", "..2"));
        var ui = world.Gm.gameUi!;
        Assert.True(ui.AllowInput);
        match.OnPlayerActionSelected(GameWorld.Move(world.Tile(0, 0), world.Tile(1, 0), ActionType.CLONE));
        world.Rt.Step();
        Assert.False(ui.AllowInput);
        Assert.True(world.Rt.StepUntil(() => match.IsPlayerTurn, 600));
        Assert.True(ui.AllowInput);
    }
}
