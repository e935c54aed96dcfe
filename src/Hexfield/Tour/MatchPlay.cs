using System.Collections;
using System.Numerics;
using Hexfield.Engine;
using Hexfield.Game;
using static Hexfield.Tour.TourPlay;

namespace Hexfield.Tour;

/// <summary>
/// Plays the player's side of a match with clicks: the move is the one the match's hint shows (the best the
/// bots' own move generator finds for the player), and each click lands where the cell shows through the
/// match camera.
/// </summary>
public sealed class MatchPlay(TourPlay play)
{
    public int MovesMade { get; private set; }
    /// <summary>The cells of the last move clicked.</summary>
    public (HexagonTile? from, HexagonTile? to) LastMove { get; private set; }

    public static LevelManager? Level => LevelManager.Instance is { IsDestroyed: false } lm && Scene == SceneNames.LEVEL ? lm : null;

    public static bool PlayerMayMove => Level is { IsPlayerTurn: true, IsFinished: false } && Registry is { AllowInput: true } ui && !AnyDialogOpen(ui);

    private static bool AnyDialogOpen(GameUi ui) => ui.tutorialUi.IsOpen || OpenScreens().Contains("LeaveMatchUi");

    /// <summary>The teams on the board and their pieces, leader first.</summary>
    public static string Tally(HexagonGrid grid) =>
        string.Join(" ", grid.CalculateTeamPiecesSum().Where(t => t.count > 0).Select(t => $"{t.team}={t.count}"));

    public static int TeamsOnBoard(HexagonGrid grid) => grid.CalculateTeamPiecesSum().Count(t => t.count > 0);

    /// <summary>Where a cell of the match board shows on the screen, if a press there reaches the board.</summary>
    public static Vector2? CellPoint(HexagonTile tile)
    {
        var level = Level;
        if (level?.hexGrid == null) return null;
        var world = level.hexGrid.GetTileWordlPos(tile.Index.Item1, tile.Index.Item2);
        var p = ScreenPointOf(level.gameCamera?.cam, world);
        return p is { } q && ReachesWorld(q) ? q : null;
    }

    /// <summary>
    /// Whether the computer teams keep a piece after the move: a move that turns their last pieces ends the
    /// match, which the steps that go on playing in it cannot have.
    /// </summary>
    public static bool LeavesAnOpponent(HexagonGrid grid, MoveAction move)
    {
        var model = grid.Model;
        int opponents = 0;
        for (int team = (int)HexTeam.TEAM_1 + 1; team < ScoreBar.TEAMS; team++) opponents += model.CountOf(team);
        Span<int> turned = stackalloc int[BoardModel.SINGLE_RING_CELLS];
        var (c, r) = move.to!.Index;
        return opponents > model.CollectConversions(model.At(c, r), HexTeam.TEAM_1, turned);
    }

    /// <summary>
    /// Makes moves until the match ends, or until <paramref name="limit"/> moves have been made. With
    /// <paramref name="keepPlaying"/> the best move that leaves the computer teams a piece is made instead.
    /// </summary>
    public IEnumerable Play(int limit = int.MaxValue, bool keepPlaying = false)
    {
        Bot? chooser = null;
        int made = 0;
        while (made < limit)
        {
            yield return Until(() => PlayerMayMove || Level == null || Level.IsFinished, "the player's turn or the end of the match");
            var level = Level;
            if (level == null || level.IsFinished) yield break;
            if (chooser == null || chooser.IsDestroyed)
            {
                chooser = new GameObject("TourMoveChooser").AddComponent<Bot>();
                chooser.Team = HexTeam.TEAM_1;
                chooser.Init(level.hexGrid!, 1f);
            }
            var move = Choose(level, chooser, keepPlaying);
            if (move is not { } m)
                throw Failure($"none of the player's {chooser.CalculateAvailableMoves(HexTeam.TEAM_1).Count} moves has both cells clickable on the screen");

            yield return play.PressAt(CellPoint(m.from!)!.Value);
            var player = level.player!;
            if (!ReferenceEquals(player.selectedTile, m.from))
                throw Failure($"a click on the piece at {m.from!.Index} did not select it (selected: {player.selectedTile?.Index.ToString() ?? "none"})");
            if (player.markers.Count == 0) throw Failure($"the piece at {m.from!.Index} shows no move markers");

            if (CellPoint(m.to!) is not { } target) throw Failure($"the target {m.to!.Index} is no longer clickable");
            yield return play.PressAt(target);
            yield return Until(() => Level is not { IsPlayerTurn: true }, $"the {m.action} to {m.to!.Index} to be taken");
            made++;
            MovesMade++;
            LastMove = (m.from, m.to);
        }
    }

    private static MoveAction? Choose(LevelManager level, Bot chooser, bool keepPlaying)
    {
        bool Fits(MoveAction m) => CellPoint(m.from!) != null && CellPoint(m.to!) != null && (!keepPlaying || LeavesAnOpponent(level.hexGrid!, m));
        // The match's own hint first: the move its Hint button shows.
        var hinted = level.HintMove();
        if (hinted.action != ActionType.NONE && Fits(hinted)) return hinted;
        var moves = chooser.CalculateAvailableMoves(HexTeam.TEAM_1);
        // Best first; among equals, the generator's board order.
        foreach (var m in moves.OrderByDescending(m => m.moveScore))
            if (Fits(m)) return m;
        return keepPlaying ? Choose(level, chooser, keepPlaying: false) : null;
    }
}
