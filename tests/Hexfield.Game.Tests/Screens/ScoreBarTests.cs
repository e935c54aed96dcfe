using Hexfield.Content;
using Hexfield.Engine;

namespace Hexfield.Game.Tests.Screens;

/// <summary>The score under the banner, in the real match scene with the player's side on the greedy move generator.</summary>
[Collection("Runtime")]
public class ScoreBarTests
{
    private static (GameWorld world, LevelManager match, ScoreBar bar) Start(string level)
    {
        var world = new GameWorld(new Dictionary<string, int> { [GameManager.LEVELS_COMPLETED_KEY] = 5 });
        var auto = new GameObject("AutoPlayer").AddComponent<AutoPlayer>();
        GameObject.DontDestroyOnLoad(auto.GameObject);
        var match = world.StartMatch(level);
        world.Rt.Step();
        return (world, match, world.Gm.gameUi!.hudUi.scoreBar!);
    }

    private static readonly HexTeam[] Teams = [HexTeam.TEAM_1, HexTeam.TEAM_2, HexTeam.TEAM_3, HexTeam.TEAM_4, HexTeam.TEAM_5, HexTeam.TEAM_6];

    [Fact]
    public void Every_frame_of_a_match_the_bar_shows_each_team_on_the_board_with_its_count_and_empties_when_the_match_ends()
    {
        var (world, match, bar) = Start(AidsPreviews.Level(AidsPreviews.MatchRows));
        int frames = 0, changes = 0;
        var last = new int[7];
        while (!match.IsFinished && frames++ < 20_000)
        {
            foreach (var team in Teams)
            {
                int n = world.Grid.CountTilesOfTeam(team);
                Assert.Equal(n, bar.ShownCount(team));
                Assert.Equal(n > 0, bar.IsShown(team));
                if (n > 0) Assert.Equal(n.ToString(System.Globalization.CultureInfo.InvariantCulture), bar.segments[(int)team]!.count!.Text);
                if (n != last[(int)team]) changes++;
                last[(int)team] = n;
            }
            world.Rt.Step();
        }
        Assert.True(match.IsFinished);
        Assert.True(changes > 10, "pieces landed and turned during the match");

        Assert.True(world.Rt.StepUntil(() => SceneManager.ActiveSceneName == SceneNames.RESULTS, 600));
        Assert.Null(bar.Source);
        Assert.All(Teams, t => Assert.False(bar.IsShown(t)));
    }

    public static TheoryData<string[], string[]> Endings => new()
    {
        // The player's clone turns red's only piece, and nothing is left to fill.
        { ["1.2"], ["Gameplay.RedOut", "Gameplay.BoardFull"] },
        // Red is taken the same way, but an empty cell is left: it is filled after the call.
        { ["1.2."], ["Gameplay.RedOut", "Gameplay.NoMovesLeft"] },
        // Nobody can ever move: straight to the fill.
        { ["1##."], ["Gameplay.NoMovesLeft"] },
        // Nobody moves and the board is full.
        { ["1##2"], ["Gameplay.BoardFull"] },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_team_losing_its_last_piece_and_the_end_of_play_are_called_out_in_turn(string[] rows, string[] ids)
    {
        var (world, match, bar) = Start(Fixtures.Level(rows));
        var loading = world.Gm.gameUi!.loadingScreenUi.GameObject;
        var seen = new List<string>();
        float endStood = 0f;
        for (int i = 0; i < 3000 && SceneManager.ActiveSceneName != SceneNames.RESULTS; i++)
        {
            if (bar.CalloutShowing is { } text && (seen.Count == 0 || seen[^1] != text)) seen.Add(text);
            if (bar.CalloutShowing == LocManager.Get(ids[^1]) && !loading.ActiveSelf) endStood += Time.DeltaTime;
            world.Rt.Step();
        }
        Assert.Equal(ids.Select(LocManager.Get), seen);
        Assert.All(seen, t => Assert.NotEqual("", t));
        Assert.False(bar.IsShown(HexTeam.TEAM_2));
        // The end is read before the results cover the board, also right after a team's call-out.
        Assert.True(endStood >= 0.8f, $"the end call-out stood {endStood:0.00} s before the loading screen");
    }
}
