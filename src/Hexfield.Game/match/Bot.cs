using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>
/// A computer team. It lists and scores every legal move, sorts them (best last) and draws its pick from the
/// upper part of the list; the difficulty says where that part starts.
/// </summary>
public sealed class Bot : Component
{
    public const float CLONE_BONUS = 1f;
    public const float LEAVING_PENALTY = -0.5f;

    public HexTeam Team = HexTeam.TEAM_2;
    public HexagonGrid? hexGrid;
    public float difficulty;

    public void Init(HexagonGrid grid, float botDifficulty)
    {
        hexGrid = grid;
        difficulty = botDifficulty;
    }

    /// <summary>Every legal move of a team, in board order, each scored from this bot's point of view.</summary>
    public List<MoveAction> CalculateAvailableMoves(HexTeam team) => CalculateAvailableMoves(team, null);

    /// <summary>The same listing into a list the caller keeps (cleared first), for callers that list every turn.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public List<MoveAction> CalculateAvailableMoves(HexTeam team, List<MoveAction>? into)
    {
        var grid = hexGrid!;
        var found = ListMoves(team, out int own);
        List<MoveAction> moves;
        // Sized for the most a piece can offer, so the only allocation is the list that is returned.
        if (into == null) moves = new List<MoveAction>(own * HexagonGrid.RING_CELLS);
        else
        {
            moves = into;
            moves.Clear();
            // Room for a whole board of one team at once, as the found moves have.
            if (moves.Capacity < found.Length)
                moves.Capacity = Math.Max(found.Length, Math.Min(grid.ColumnCount() * grid.RowCount() * HexagonGrid.RING_CELLS, ROOMY));
        }
        var cells = grid.FramedCells;
        CollectionsMarshal.SetCount(moves, found.Length);
        var slots = CollectionsMarshal.AsSpan(moves);
        for (int i = 0; i < found.Length; i++)
        {
            ref readonly var m = ref found[i];
            slots[i] = new MoveAction(cells[m.From], cells[m.To], m.Kind, m.Score);
        }
        return moves;
    }

    // MoveAction.CompareTo on the listed moves. Sorting these with the same sort and the same comparisons as
    // the MoveAction list leaves them in the same order, so the pick is the one that list would give.
    private static readonly Comparison<BoardMove> ByScore = (a, b) =>
        a.Score > b.Score + MoveAction.SCORE_TOLERANCE ? 1 : a.Score < b.Score - MoveAction.SCORE_TOLERANCE ? -1 : 0;

    private const int ROOMY = 1 << 16;

    // The board model lists the moves; this bot weighs them from its own team's side.
    private Span<BoardMove> ListMoves(HexTeam team, out int own)
    {
        return hexGrid!.Model.ListMoves(team, Team, CLONE_BONUS, LEAVING_PENALTY, out own);
    }

    public void AttemptAddToMoveList(List<MoveAction> list, HexagonTile from, (int, int) offset, ActionType kind)
    {
        var to = hexGrid!.GetHexagonTile(HexagonGrid.Offset(from.Index, offset));
        if (to == null || to.GetTeam() != HexTeam.NONE) return;
        float score = CalculatePointsForLandingOnSpot(to.Index);
        score += kind == ActionType.CLONE ? CLONE_BONUS : CalculatePointsForLeavingSpot(from.Index);
        list.Add(new MoveAction(from, to, kind, score));
    }

    /// <summary>How many pieces a landing here would convert (enemies of this bot's own team).</summary>
    public float CalculatePointsForLandingOnSpot((int, int) index)
    {
        float points = 0f;
        var ring = hexGrid!.GetRingOffsets(index, Ring.SINGLE);
        for (int i = 0; i < ring.Count; i++)
        {
            var n = hexGrid.GetHexagonTile(HexagonGrid.Offset(index, ring[i]));
            if (n == null) continue;
            var team = n.GetTeam();
            if (team != HexTeam.NONE && team != Team) points += 1f;
        }
        return points;
    }

    /// <summary>A jump leaves its origin empty.</summary>
    public float CalculatePointsForLeavingSpot((int, int) index) => LEAVING_PENALTY;

    /// <summary>Whether the team has a legal move: the first piece with an empty cell in its rings answers it.</summary>
    public bool HasAnyMove(HexTeam team) => hexGrid!.Model.HasAnyMove(team);

    /// <summary>
    /// Whether <see cref="CalculateAction"/> would find a move, for the turn loop's end-of-round check, which
    /// uses nothing else of it. Draws from the shared generator just as that does, so every later pick is the
    /// one it would have been.
    /// </summary>
    public bool CanAct()
    {
        if (!HasAnyMove(Team)) return false;
        _ = Rng.Range(Math.Clamp(difficulty, 0f, 1f), 1f);
        return true;
    }

    public MoveAction CalculateAction()
    {
        var moves = ListMoves(Team, out _);
        if (moves.Length == 0) return MoveAction.None;
        moves.Sort(ByScore);
        // Values above 1 would run past the end of the list.
        float low = Math.Clamp(difficulty, 0f, 1f);
        float d = Rng.Range(low, 1f);
        int i = (int)(d * (moves.Length - 1));
        ref readonly var pick = ref moves[Math.Clamp(i, 0, moves.Length - 1)];
        var cells = hexGrid!.FramedCells;
        return new MoveAction(cells[pick.From], cells[pick.To], pick.Kind, pick.Score);
    }
}
