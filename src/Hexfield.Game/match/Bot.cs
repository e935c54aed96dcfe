using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>
/// A computer team. The board model lists every legal move and this bot scores them; it sorts them (best
/// last) and draws its pick from the upper part of the list; the difficulty says where that part starts.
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

    // A listed move seen as one that compares as MoveAction.CompareTo does. The runtime sorts such values with
    // the same introspective sort and the same comparisons, in the same order, as it sorts with a comparison
    // delegate, so equal scores end up in the same places and the pick is the one a MoveAction list would
    // give; the comparison is inlined instead of called through a delegate.
    [StructLayout(LayoutKind.Sequential)]
    private readonly struct ByScore : IComparable<ByScore>
    {
        private readonly BoardMove _move;

        public int CompareTo(ByScore other)
        {
            float a = _move.Score, b = other._move.Score;
            return a > b + MoveAction.SCORE_TOLERANCE ? 1 : a < b - MoveAction.SCORE_TOLERANCE ? -1 : 0;
        }
    }

    /// <summary>Sorts the moves by score, best last, in the order MoveAction's comparison sorts them.</summary>
    public static void SortByScore(Span<BoardMove> moves) => MemoryMarshal.Cast<BoardMove, ByScore>(moves).Sort();

    // A listed move's place in the listing under its score's rank, twice the score: a listing's scores are
    // whole counts of pieces plus a bonus of 1 or -0.5, so two ranks are equal exactly when the scores are
    // and apart by at least 0.5 (far beyond the tolerance) when not. Ranks compare as the scores do, so
    // sorting these puts every move where sorting the moves would, moving a quarter of the bytes.
    private readonly struct RankedMove(int key) : IComparable<RankedMove>
    {
        public const int PLACE_BITS = 20;
        public const int PLACES = 1 << PLACE_BITS;
        public const int MOST_RANK = (1 << (31 - PLACE_BITS)) - 1;
        private readonly int _key = key;

        public int Place => _key & (PLACES - 1);

        public int Rank => _key >> PLACE_BITS;

        public int CompareTo(RankedMove other) => Rank.CompareTo(other.Rank);
    }

    [ThreadStatic] private static RankedMove[]? _ranked;

    /// <summary>
    /// Where in the listing the move is that sorting it by score (<see cref="SortByScore"/>) would put at
    /// <paramref name="place"/>; the listing itself is left as it is, unless a score is not one a listing gives
    /// (then it is sorted and the place returned).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int SortedIndex(Span<BoardMove> moves, int place)
    {
        int n = moves.Length;
        if (n > RankedMove.PLACES) return SortedInPlace(moves, place);
        var ranked = _ranked;
        // Grown rarely: every bot of the thread shares it.
        if (ranked == null || ranked.Length < n) _ranked = ranked = new RankedMove[Math.Max(n, Math.Max(2 * (ranked?.Length ?? 0), 1024))];
        var keys = ranked.AsSpan(0, n);
        // How many moves have each rank, while the ranks are the few a listing gives.
        Span<int> counts = stackalloc int[RANK_SLOTS];
        counts.Clear();
        bool counted = true;
        for (int k = 0; k < n; k++)
        {
            float twice = moves[k].Score * 2f;
            int rank = (int)twice;
            if (rank != twice || rank > RankedMove.MOST_RANK || rank < -RankedMove.MOST_RANK) return SortedInPlace(moves, place);
            keys[k] = new RankedMove(rank << RankedMove.PLACE_BITS | k);
            int slot = rank + RANK_BIAS;
            if ((uint)slot < RANK_SLOTS) counts[slot]++;
            else counted = false;
        }
        if (counted)
        {
            // The sorted list holds the ranks in blocks, lowest first. A place whose block is one move long
            // holds that move whatever the sort does with ties: no sort needed.
            int below = 0, at = 0;
            while (below + counts[at] <= place) below += counts[at++];
            if (counts[at] == 1)
            {
                int rank = at - RANK_BIAS;
                for (int k = 0; k < n; k++)
                    if (keys[k].Rank == rank) return k;
            }
        }
        keys.Sort();
        return keys[place].Place;
    }

    // Ranks counted without sorting: a listing's run from -1 (a jump next to no enemy) to 14.
    private const int RANK_SLOTS = 64, RANK_BIAS = 16;

    private static int SortedInPlace(Span<BoardMove> moves, int place)
    {
        SortByScore(moves);
        return place;
    }

    private const int ROOMY = 1 << 16;

    // The board model lists the moves; this bot weighs them from its own team's side.
    private Span<BoardMove> ListMoves(HexTeam team, out int own) =>
        hexGrid!.Model.ListMoves(team, Team, CLONE_BONUS, LEAVING_PENALTY, out own);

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

    /// <summary>
    /// The move a bot of <paramref name="team"/> at full strength picks on the board (the last after sorting),
    /// without drawing from the shared generator.
    /// </summary>
    public static MoveAction BestMove(HexagonGrid grid, HexTeam team)
    {
        var moves = grid.Model.ListMoves(team, team, CLONE_BONUS, LEAVING_PENALTY);
        if (moves.Length == 0) return MoveAction.None;
        ref readonly var pick = ref moves[SortedIndex(moves, moves.Length - 1)];
        var cells = grid.FramedCells;
        return new MoveAction(cells[pick.From], cells[pick.To], pick.Kind, pick.Score);
    }

    public MoveAction CalculateAction()
    {
        var moves = ListMoves(Team, out _);
        if (moves.Length == 0) return MoveAction.None;
        // Values above 1 would run past the end of the list.
        float low = Math.Clamp(difficulty, 0f, 1f);
        float d = Rng.Range(low, 1f);
        int i = (int)(d * (moves.Length - 1));
        ref readonly var pick = ref moves[SortedIndex(moves, Math.Clamp(i, 0, moves.Length - 1))];
        var cells = hexGrid!.FramedCells;
        return new MoveAction(cells[pick.From], cells[pick.To], pick.Kind, pick.Score);
    }
}
