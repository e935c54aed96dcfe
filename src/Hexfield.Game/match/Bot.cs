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

    private static readonly Comparison<MoveAction> ByScore = (a, b) => a.CompareTo(b);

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
        // What AttemptAddToMoveList and CalculatePointsForLandingOnSpot do per move, done over the board's
        // framed cell array: one pass marks each cell (empty, an enemy of this bot, an origin), one counts
        // the enemies around each empty cell, and the moves are then read off by fixed steps.
        var grid = hexGrid!;
        int cols = grid.ColumnCount(), rows = grid.RowCount();
        var cells = grid.FramedCells;
        var states = grid.FramedStates;
        var marks = Marks(cells.Length);
        marks.Clear();
        int own = 0, mine = (int)Team, listed = (int)team;
        for (int c = 0; c < cols; c++)
        {
            int at = grid.CellAt(c, 0);
            for (int r = 0; r < rows; r++, at++)
            {
                int state = states[at];
                if (state == HexagonGrid.HOLE) continue;
                bool empty = state == -1 || state == 0;
                int m = empty ? EMPTY : state == mine ? 0 : ENEMY;
                // GetTeam() reads -1 as no team.
                if ((empty ? 0 : state) == listed)
                {
                    m |= ORIGIN;
                    own++;
                }
                marks[at] = (byte)m;
            }
        }
        for (int c = 0; c < cols; c++)
        {
            int at = grid.CellAt(c, 0);
            for (int r = 0; r < rows; r++, at++)
            {
                if ((marks[at] & EMPTY) == 0) continue;
                var ring = grid.RingSteps((r & 1) == 1);
                int enemies = 0;
                for (int i = 0; i < HexagonGrid.SINGLE_RING_CELLS; i++)
                    if ((marks[at + ring[i]] & ENEMY) != 0) enemies++;
                marks[at] |= (byte)(enemies << ENEMY_SHIFT);
            }
        }

        List<MoveAction> moves;
        // Sized for the most a piece can offer, so the only allocation is the list that is returned.
        if (into == null) moves = new List<MoveAction>(own * HexagonGrid.RING_CELLS);
        else
        {
            moves = into;
            moves.Clear();
            // Room for a whole board of one team at once, so it never grows again as a team spreads.
            if (moves.Capacity < own * HexagonGrid.RING_CELLS) moves.Capacity = Math.Max(own, cols * rows) * HexagonGrid.RING_CELLS;
        }
        if (own == 0) return moves;
        for (int c = 0; c < cols; c++)
        {
            int at = grid.CellAt(c, 0);
            for (int r = 0; r < rows; r++, at++)
            {
                if ((marks[at] & ORIGIN) == 0) continue;
                var from = cells[at];
                var ring = grid.RingSteps((r & 1) == 1);
                for (int i = 0; i < ring.Length; i++)
                {
                    int to = at + ring[i];
                    int m = marks[to];
                    if ((m & EMPTY) == 0) continue;
                    float score = m >> ENEMY_SHIFT;
                    bool clone = i < HexagonGrid.SINGLE_RING_CELLS;
                    score += clone ? CLONE_BONUS : LEAVING_PENALTY;
                    moves.Add(new MoveAction(from, cells[to], clone ? ActionType.CLONE : ActionType.JUMP, score));
                }
            }
        }
        return moves;
    }

    private const int EMPTY = 1, ENEMY = 2, ORIGIN = 4, ENEMY_SHIFT = 3;

    // One mark per framed cell, reused by every listing on the thread.
    [ThreadStatic] private static byte[]? _marks;

    private static Span<byte> Marks(int length)
    {
        if (_marks == null || _marks.Length < length) _marks = new byte[Math.Max(length, 256)];
        return _marks.AsSpan(0, length);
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
