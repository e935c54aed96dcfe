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

    // A listed move by the framed indices of its cells: without references, sorting moves no pointers.
    private struct Found
    {
        public float Score;
        public int From;
        public int To;
        public ActionType Kind;
    }

    // MoveAction.CompareTo on the found moves. Sorting these with the same sort and the same comparisons as
    // the MoveAction list leaves them in the same order, so the pick is the one that list would give.
    private static readonly Comparison<Found> ByScore = (a, b) =>
        a.Score > b.Score + MoveAction.SCORE_TOLERANCE ? 1 : a.Score < b.Score - MoveAction.SCORE_TOLERANCE ? -1 : 0;

    private const int EMPTY = 1, ENEMY = 2, ENEMY_SHIFT = 2, ROOMY = 1 << 16;

    // Per thread, as worlds may run side by side: one mark per framed cell, the team's pieces, the empty
    // cells, and the moves of the last listing.
    [ThreadStatic] private static byte[]? _marks;
    [ThreadStatic] private static int[]? _origins;
    [ThreadStatic] private static int[]? _empties;
    [ThreadStatic] private static Found[]? _found;

    /// <summary>
    /// What AttemptAddToMoveList and CalculatePointsForLandingOnSpot do per move, done over the board's framed
    /// cells: one pass marks each cell (empty, an enemy of this bot) and notes the team's pieces and the empty
    /// cells, one counts the enemies around each empty cell, and the moves are read off each piece by fixed
    /// steps, in board and table order. The passes decide by arithmetic rather than by branches: a board's
    /// cells follow no pattern the processor could guess.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private Span<Found> ListMoves(HexTeam team, out int own)
    {
        var grid = hexGrid!;
        int cols = grid.ColumnCount(), rows = grid.RowCount();
        var states = grid.FramedStates;
        int stride = grid.CellStride, first = grid.CellAt(0, 0);
        if (_marks == null || _marks.Length < states.Length)
        {
            _marks = new byte[Math.Max(states.Length, 256)];
            _origins = new int[_marks.Length];
            _empties = new int[_marks.Length];
        }
        var marks = _marks.AsSpan(0, states.Length);
        var origins = _origins!;
        var empties = _empties!;
        marks.Clear();
        int mine = (int)Team, listed = (int)team, open = 0;
        own = 0;
        for (int c = 0; c < cols; c++)
        {
            int at = first + c * stride;
            for (int r = 0; r < rows; r++, at++)
            {
                int state = states[at];
                bool hole = state == HexagonGrid.HOLE;
                bool empty = (state == -1) | (state == 0);
                bool enemy = !hole & !empty & (state != mine);
                // GetTeam() reads -1 as no team.
                bool origin = !hole & ((empty ? 0 : state) == listed);
                marks[at] = (byte)((empty ? EMPTY : 0) | (enemy ? ENEMY : 0));
                // The row's parity rides in the lowest bit.
                origins[own] = empties[open] = at << 1 | (r & 1);
                own += origin ? 1 : 0;
                open += empty ? 1 : 0;
            }
        }
        int most = own * HexagonGrid.RING_CELLS;
        // Room for a whole board of one team at once (up to a size no shipped board comes near), so it does
        // not grow again as a team spreads.
        if (_found == null || _found.Length < most) _found = new Found[Math.Max(most, Math.Min(cols * rows * HexagonGrid.RING_CELLS, ROOMY))];
        if (own == 0) return default;
        ReadOnlySpan<int> oddSteps = grid.RingSteps(true), evenSteps = grid.RingSteps(false);
        for (int e = 0; e < open; e++)
        {
            int at = empties[e] >> 1;
            var around = (empties[e] & 1) == 1 ? oddSteps : evenSteps;
            int enemies = 0;
            for (int k = 0; k < HexagonGrid.SINGLE_RING_CELLS; k++) enemies += marks[at + around[k]] & ENEMY;
            marks[at] |= (byte)(enemies / ENEMY << ENEMY_SHIFT);
        }
        var found = _found;
        int n = 0;
        for (int o = 0; o < own; o++)
        {
            int from = origins[o] >> 1;
            var ring = (origins[o] & 1) == 1 ? oddSteps : evenSteps;
            // Every ring cell is written; only an empty one is kept (the next write goes over the others).
            for (int i = 0; i < HexagonGrid.SINGLE_RING_CELLS; i++)
            {
                int to = from + ring[i];
                int m = marks[to];
                ref var f = ref found[n];
                f.Score = (m >> ENEMY_SHIFT) + CLONE_BONUS;
                f.From = from;
                f.To = to;
                f.Kind = ActionType.CLONE;
                n += m & EMPTY;
            }
            for (int i = HexagonGrid.SINGLE_RING_CELLS; i < HexagonGrid.RING_CELLS; i++)
            {
                int to = from + ring[i];
                int m = marks[to];
                ref var f = ref found[n];
                f.Score = (m >> ENEMY_SHIFT) + LEAVING_PENALTY;
                f.From = from;
                f.To = to;
                f.Kind = ActionType.JUMP;
                n += m & EMPTY;
            }
        }
        return found.AsSpan(0, n);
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
    public bool HasAnyMove(HexTeam team)
    {
        var grid = hexGrid!;
        int cols = grid.ColumnCount(), rows = grid.RowCount();
        var states = grid.FramedStates;
        int listed = (int)team;
        for (int c = 0; c < cols; c++)
        {
            int at = grid.CellAt(c, 0);
            for (int r = 0; r < rows; r++, at++)
            {
                int state = states[at];
                // GetTeam() reads -1 as no team.
                if (state == HexagonGrid.HOLE || (state == -1 ? 0 : state) != listed) continue;
                var ring = grid.RingSteps((r & 1) == 1);
                for (int i = 0; i < ring.Length; i++)
                {
                    int to = states[at + ring[i]];
                    if (to == -1 || to == 0) return true;
                }
            }
        }
        return false;
    }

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
