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

    private static readonly Comparison<MoveAction> ByScore = (a, b) => a.CompareTo(b);

    public void Init(HexagonGrid grid, float botDifficulty)
    {
        hexGrid = grid;
        difficulty = botDifficulty;
    }

    /// <summary>Every legal move of a team, in board order, each scored from this bot's point of view.</summary>
    public List<MoveAction> CalculateAvailableMoves(HexTeam team) => CalculateAvailableMoves(team, null);

    /// <summary>The same listing into a list the caller keeps (cleared first), for callers that list every turn.</summary>
    public List<MoveAction> CalculateAvailableMoves(HexTeam team, List<MoveAction>? into)
    {
        var grid = hexGrid!;
        int cols = grid.ColumnCount(), rows = grid.RowCount();
        // Sized for the most a piece can offer, so the only allocation is the list that is returned.
        int own = 0;
        for (int c = 0; c < cols; c++)
            for (int r = 0; r < rows; r++)
                if (grid.GetHexagonTile(c, r) is { } t && t.GetTeam() == team) own++;

        List<MoveAction> moves;
        if (into == null) moves = new List<MoveAction>(own * 18);
        else
        {
            moves = into;
            moves.Clear();
            // Room for a whole board of one team at once, so it never grows again as a team spreads.
            if (moves.Capacity < own * 18) moves.Capacity = Math.Max(own * 18, cols * rows * 18);
        }
        for (int c = 0; c < cols && own > 0; c++)
        {
            for (int r = 0; r < rows; r++)
            {
                if (grid.GetHexagonTile(c, r) is not { } tile || tile.GetTeam() != team) continue;
                var single = grid.GetRingOffsets(tile.Index, Ring.SINGLE);
                for (int i = 0; i < single.Count; i++) AttemptAddToMoveList(moves, tile, single[i], ActionType.CLONE);
                var jumps = grid.GetRingOffsets(tile.Index, Ring.DOUBLE);
                for (int i = 0; i < jumps.Count; i++) AttemptAddToMoveList(moves, tile, jumps[i], ActionType.JUMP);
            }
        }
        return moves;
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

    // Every bot lists its moves twice a round; they share one list, emptied after each use (per thread, as
    // worlds may run side by side).
    [ThreadStatic] private static List<MoveAction>? _scratch;
    private static List<MoveAction> Scratch => _scratch ??= new List<MoveAction>();

    /// <summary>Whether the team has a legal move, without keeping a list.</summary>
    public bool HasAnyMove(HexTeam team)
    {
        var moves = CalculateAvailableMoves(team, Scratch);
        bool any = moves.Count > 0;
        moves.Clear();
        return any;
    }

    public MoveAction CalculateAction()
    {
        var moves = CalculateAvailableMoves(Team, Scratch);
        if (moves.Count == 0) return MoveAction.None;
        moves.Sort(ByScore);
        // Values above 1 would run past the end of the list.
        float low = Math.Clamp(difficulty, 0f, 1f);
        float d = Rng.Range(low, 1f);
        int i = (int)(d * (moves.Count - 1));
        var pick = moves[Math.Clamp(i, 0, moves.Count - 1)];
        // The kept list must not hold the board's cells past the match.
        moves.Clear();
        return pick;
    }
}
