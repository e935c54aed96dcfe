/*
 * Plays matches on a stepped runtime and checks the marks that LastMoveMarks leaves on the board
 * for the bots' latest moves. PlayerMoves makes one move for team 1, then the test steps until the
 * player's turn comes round again, by which time the bots have answered. One test compares the
 * marks with the moves recorded from the match's action event, the other compares a mark's colour
 * with its team's colour before and after a palette switch.
 */
using System.Numerics;
using Hexfield.Content;
using Hexfield.Engine;

namespace Hexfield.Game.Tests.Aids;

/// <summary>The bots' last moves stay marked in their colours until they move again.</summary>
public sealed class LastMoveMarksTests
{
    private readonly GameWorld _w = new(new Dictionary<string, int> { [GameManager.LEVELS_COMPLETED_KEY] = 5 });
    private readonly List<(MoveAction move, HexTeam team)> _moves = new();

    private LastMoveMarks Marks => GameObject.FindObjectOfType<LastMoveMarks>()!;

    /// <summary>
    /// Only X and Z are compared, so a mark may float above its cell; a null or inactive mark
    /// counts as absent.
    /// </summary>
    private static bool At(GameObject? mark, HexagonTile cell) =>
        mark is { ActiveSelf: true } && Vector2.Distance(new(mark.Transform.Position.X, mark.Transform.Position.Z),
            new(cell.Transform.Position.X, cell.Transform.Position.Z)) < 1e-3f;

    private void PlayerMoves(LevelManager match)
    {
        Assert.True(_w.Rt.StepUntil(() => match.IsPlayerTurn, 2000));
        // A bot's move search lists team 1's moves; any of them will do, as the tests only need
        // the turn to pass on.
        var moves = match.bots[0].CalculateAvailableMoves(HexTeam.TEAM_1);
        match.OnPlayerActionSelected(moves[0]);
        // Without this step the caller's wait for IsPlayerTurn could be met by the turn just used.
        _w.Rt.Step();
    }

    [Fact]
    public void Each_bot_keeps_the_marks_of_its_last_move_only_and_the_player_gets_none()
    {
        // Three bots far apart on a long board, so every one of them can move for a while.
        var match = _w.StartMatch(Fixtures.Level(
            "1.........2",
            "...........",
            "...........",
            "3.........4"));
        match.OnActionPerformed += (m, t) => _moves.Add((m, t));
        var pool = _w.Rt.Service<ObjectPool>();
        var origin = Marks.originMarkTemplate!;
        var landing = Marks.landingMarkTemplate!;

        for (int round = 0; round < 2; round++)
        {
            PlayerMoves(match);
            Assert.True(_w.Rt.StepUntil(() => match.IsPlayerTurn, 2000));
            Assert.Equal((null, null), Marks.MarksOf(HexTeam.TEAM_1));
            foreach (var team in new[] { HexTeam.TEAM_2, HexTeam.TEAM_3, HexTeam.TEAM_4 })
            {
                // The list keeps growing over both rounds, so the last entry of a team is its most
                // recent move; a team that never moved would throw here.
                var last = _moves.Last(m => m.team == team).move;
                var (o, l) = Marks.MarksOf(team);
                Assert.True(At(o, last.from!), $"{team}'s origin mark");
                Assert.True(At(l, last.to!), $"{team}'s landing mark");
            }
            // One origin and one landing per bot: the earlier round's marks went back to the pool.
            Assert.Equal(3, pool.InUse(origin));
            Assert.Equal(3, pool.InUse(landing));
        }
    }

    [Fact]
    public void The_marks_take_the_teams_colour_washed_out_and_follow_a_palette_switch()
    {
        var match = _w.StartMatch(Fixtures.Level("1...2", ".....", "....."));
        PlayerMoves(match);
        Assert.True(_w.Rt.StepUntil(() => match.IsPlayerTurn, 2000));
        var mark = Marks.MarksOf(HexTeam.TEAM_2).landing!.GetComponent<MeshRenderer>()!;
        var red = match.gss!.GetTeamStyle(HexTeam.TEAM_2).hexTopMat!.Color;
        // The expected colour is worked out from the live softness, so tuning that value does not
        // break the test.
        Assert.Equal(Color.Lerp(red, Color.White, Marks.softness), mark.ColorOverride);

        TeamPalette.Current!.SetColorBlind(true);
        _w.Rt.Step();
        Assert.Equal(Color.Lerp(AidsContent.ColorBlindTeams[2], Color.White, Marks.softness), mark.ColorOverride);
    }
}
