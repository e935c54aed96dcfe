/*
 * Checks that the board model stays consistent while moves are applied, split into steps and taken
 * back. Boards come from shipped levels or from small drawn ones, where each string is a row. The
 * tests compare three views that must agree: the model's own states and counts, the grid's tiles
 * and the JSON record. Apply makes a whole move at once, while Place and Convert make it in two
 * steps that share one change.
 */
using Hexfield.Engine;

namespace Hexfield.Game.Tests.Board;

public class BoardModelTests
{
    public BoardModelTests() => Runtime.Reset();

    [Fact]
    public void Moves_taken_back_in_reverse_leave_every_cell_count_and_record_as_they_were()
    {
        foreach (int n in new[] { 1, 9, 20 })
        {
            var grid = Fixtures.Board(Resources.LoadText($"Levels/Level_{n}")!);
            var model = grid.Model;
            // The states are copied, since the moves below change the board that these values are
            // checked against at the end.
            var before = model.States.ToArray();
            var json = grid.GetGridJson();
            // The range runs from -1 to 6, which takes in blank cells, empty cells and six teams.
            var counts = Enumerable.Range(-1, 8).Select(model.CountOf).ToArray();
            // Seeding with the level number makes a failing run repeat exactly.
            var random = new Random(n);
            var made = new Stack<MoveChange>();
            int turned = 0;
            for (int i = 0; i < 200; i++)
            {
                // Teams take turns 1, 2, 3, 4, 1 and so on. A team with no moves is skipped, so
                // fewer than 200 changes may be stacked.
                var team = (HexTeam)(1 + i % 4);
                var moves = model.ListMoves(team, team, 1f, -0.5f);
                if (moves.Length == 0) continue;
                var change = model.Apply(moves[random.Next(moves.Length)]);
                turned += change.TurnedCount;
                made.Push(change);
                Assert.Equal(grid.GetHexagonTile(model.IndexOf(change.Move.To))!.State, model[change.Move.To]);
            }
            // Without this floor the test could pass on a run that hardly moved or turned
            // anything, proving little about Revert.
            Assert.True(made.Count >= 50 && turned > 5, $"Level_{n}: {made.Count} moves turning {turned} pieces");
            Assert.NotEqual(json, grid.GetGridJson());
            // What the model keeps beside the states as they change gives the listing a fresh load of them gives.
            var fresh = Fixtures.Board(grid.GetGridJson()).Model;
            for (int t = 1; t <= 4; t++)
                Assert.Equal(
                    fresh.ListMoves((HexTeam)t, HexTeam.TEAM_2, 1f, -0.5f).ToArray(),
                    model.ListMoves((HexTeam)t, HexTeam.TEAM_2, 1f, -0.5f).ToArray());
            while (made.Count > 0) model.Revert(made.Pop());
            Assert.Equal(before, model.States.ToArray());
            Assert.Equal(counts, Enumerable.Range(-1, 8).Select(model.CountOf).ToArray());
            Assert.Equal(json, grid.GetGridJson());
        }
    }

    [Fact]
    public void A_change_raises_the_version_and_the_event_once_and_a_write_of_the_same_state_neither()
    {
        var grid = Fixtures.Board(Fixtures.Level("1.2", "#.."));
        var model = grid.Model;
        var seen = new List<(int, int, int)>();
        model.CellChanged += (at, was, now) => seen.Add((at, was, now));
        int version = model.Version;
        grid.UpdateTile(1, 0, HexTeam.TEAM_1);
        grid.UpdateTile(1, 0, HexTeam.TEAM_1);
        grid.ClearTile(2, 0);
        // The second write of TEAM_1 leaves no entry: only 0 to 1 and 2 to HOLE are seen, and the
        // version rises by the same two.
        Assert.Equal([(model.At(1, 0), 0, 1), (model.At(2, 0), 2, BoardModel.HOLE)], seen);
        Assert.Equal(version + 2, model.Version);
        Assert.Equal((2, 0), (model.PiecesOf(HexTeam.TEAM_1), model.PiecesOf(HexTeam.TEAM_2)));
    }

    [Fact]
    public void A_move_places_first_and_turns_the_other_teams_pieces_around_its_landing_later()
    {
        // The TEAM_1 jump from (0, 0) to (1, 1) lands beside two TEAM_3 pieces, a TEAM_2 piece, its own piece,
        // an empty cell and a hole.
        var grid = Fixtures.Board(Fixtures.Level("123", "..#", ".31"));
        var model = grid.Model;
        var change = model.Place(new BoardMove(model.At(0, 0), model.At(1, 1), ActionType.JUMP));
        // Place empties the source and fills the landing cell, but the TEAM_2 neighbour keeps its
        // state until Convert runs.
        Assert.Equal((0, 1), (model.StateAt(0, 0), model.StateAt(1, 1)));
        Assert.Equal(2, model.StateAt(1, 0));
        model.Convert(ref change);
        // Turned pieces come in the neighbour table's order for an odd row. Only the first
        // TurnedCount entries are read.
        Assert.Equal([model.At(1, 2), model.At(1, 0), model.At(2, 0)], change.Turned[..change.TurnedCount].ToArray());
        Assert.Equal([3, 2, 3], change.TurnedWas[..change.TurnedCount].ToArray());
        // Five is the jumped piece, the untouched one at (2, 2) and the three turned.
        Assert.Equal((5, 0, 0), (model.PiecesOf(HexTeam.TEAM_1), model.PiecesOf(HexTeam.TEAM_2), model.PiecesOf(HexTeam.TEAM_3)));
    }
}
