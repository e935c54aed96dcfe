using System.Runtime.CompilerServices;

namespace Hexfield.Game;

/// <summary>A legal move by the framed indices of its cells, with the score its listing gave it.</summary>
public struct BoardMove
{
    public float Score;
    public int From;
    public int To;
    public ActionType Kind;

    public BoardMove(int from, int to, ActionType kind, float score = 0f)
    {
        From = from;
        To = to;
        Kind = kind;
        Score = score;
    }
}

/// <summary>The pieces one move turned, in the order they turned, with the states they had.</summary>
[InlineArray(BoardModel.SINGLE_RING_CELLS)]
public struct TurnedCells
{
    private int _cell;
}

/// <summary>What one move changed on the board: enough to take it back.</summary>
public struct MoveChange
{
    public BoardMove Move;
    /// <summary>The mover's state, as the landing cell took it.</summary>
    public int Mover;
    public int FromWas;
    public int ToWas;
    public int TurnedCount;
    public TurnedCells Turned;
    public TurnedCells TurnedWas;
}

public sealed partial class BoardModel
{
    /// <summary>Whether the team has a legal move: the first piece with an empty cell in its rings answers it.</summary>
    public bool HasAnyMove(HexTeam team)
    {
        var states = _states;
        int listed = (int)team;
        for (int c = 0; c < _cols; c++)
        {
            int at = At(c, 0);
            for (int r = 0; r < _rows; r++, at++)
            {
                int state = states[at];
                if (state != HOLE && TeamOf(state) == listed && _open[at] != 0) return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The legal moves of the piece on one cell, in the listing's order: the empty cells of its single ring
    /// (clones), then of its double ring (jumps); how many were written (at most <see cref="RING_CELLS"/>).
    /// </summary>
    public int MovesFrom(int from, Span<BoardMove> into)
    {
        var ring = RingOf(from);
        int n = 0;
        for (int i = 0; i < RING_CELLS; i++)
        {
            int to = from + ring[i];
            if (IsEmpty(_states[to])) into[n++] = new BoardMove(from, to, i < SINGLE_RING_CELLS ? ActionType.CLONE : ActionType.JUMP);
        }
        return n;
    }

    private const int ROOMY = 1 << 16;

    // Kept from listing to listing: the team's pieces, then the moves.
    private int[] _origins = [];
    private BoardMove[] _found = [];

    /// <summary>
    /// Every legal move of <paramref name="team"/>: its pieces in board order, each with the empty cells of its
    /// single ring (clones) and then of its double ring (jumps) in table order. A move scores the pieces
    /// around its landing cell that are not <paramref name="viewpoint"/>'s, plus the kind's bonus. The moves
    /// live in the model until its next listing; the caller may sort them in place.
    /// </summary>
    public Span<BoardMove> ListMoves(HexTeam team, HexTeam viewpoint, float cloneBonus, float jumpBonus) =>
        ListMoves(team, viewpoint, cloneBonus, jumpBonus, out _);

    /// <summary>
    /// The same, with the number of the team's pieces the moves were listed from. One pass notes the pieces
    /// (deciding by arithmetic, not by branches: a board's cells follow no pattern a processor could guess);
    /// each piece's mask of empty ring cells gives its moves, read off in table order.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Span<BoardMove> ListMoves(HexTeam team, HexTeam viewpoint, float cloneBonus, float jumpBonus, out int pieces)
    {
        var states = _states;
        if (_origins.Length < _cols * _rows) _origins = new int[Math.Max(_cols * _rows, 64)];
        var origins = _origins;
        int listed = (int)team, own = 0;
        for (int c = 0; c < _cols; c++)
        {
            int at = At(c, 0);
            for (int r = 0; r < _rows; r++, at++)
            {
                int state = states[at];
                // TeamOf, with -1 as no team; a hole is no one's.
                bool origin = (state != HOLE) & ((state == -1 ? 0 : state) == listed);
                // The row's parity rides in the lowest bit.
                origins[own] = at << 1 | (r & 1);
                own += origin ? 1 : 0;
            }
        }
        pieces = own;
        int most = own * RING_CELLS;
        // Room for a whole board of one team at once (up to a size no shipped board comes near), so it does
        // not grow again as a team spreads.
        if (_found.Length < most) _found = new BoardMove[Math.Max(most, Math.Min(_cols * _rows * RING_CELLS, ROOMY))];
        if (own == 0) return default;
        int mine = (int)viewpoint is >= 1 and <= 6 ? (int)viewpoint : NO_TEAM;
        var around = _around;
        var openRings = _open;
        var found = _found;
        ReadOnlySpan<int> oddSteps = _stepsOdd, evenSteps = _stepsEven;
        int n = 0;
        for (int o = 0; o < own; o++)
        {
            int from = origins[o] >> 1;
            var ring = (origins[o] & 1) == 1 ? oddSteps : evenSteps;
            int open = openRings[from];
            while (open != 0)
            {
                int i = System.Numerics.BitOperations.TrailingZeroCount(open);
                open &= open - 1;
                int to = from + ring[i];
                int a = to * AROUND;
                ref var f = ref found[n++];
                bool clone = i < SINGLE_RING_CELLS;
                f.Score = (around[a + ALL_TEAMS] - around[a + mine]) + (clone ? cloneBonus : jumpBonus);
                f.From = from;
                f.To = to;
                f.Kind = clone ? ActionType.CLONE : ActionType.JUMP;
            }
        }
        return found.AsSpan(0, n);
    }

    /// <summary>
    /// The pieces a landing on the cell turns to the mover's team, in the order they turn: every piece of
    /// another team in its single ring. Converted pieces convert nothing in turn.
    /// </summary>
    public int CollectConversions(int landing, HexTeam mover, Span<int> into)
    {
        var ring = RingOf(landing);
        int n = 0;
        for (int i = 0; i < SINGLE_RING_CELLS; i++)
        {
            int at = landing + ring[i];
            int s = _states[at];
            if (s == HOLE || IsEmpty(s) || s == (int)mover) continue;
            into[n++] = at;
        }
        return n;
    }

    /// <summary>
    /// The first half of a move: a clone puts the mover's piece on the landing cell; a jump empties the
    /// origin, then fills the landing. The conversions come with <see cref="Convert"/>.
    /// </summary>
    public MoveChange Place(in BoardMove move)
    {
        var change = new MoveChange { Move = move, Mover = _states[move.From], FromWas = _states[move.From], ToWas = _states[move.To] };
        if (move.Kind == ActionType.JUMP) Set(move.From, 0);
        Set(move.To, change.Mover);
        return change;
    }

    /// <summary>The second half of a move: the pieces around the landing turn to the landing cell's state.</summary>
    public void Convert(ref MoveChange change)
    {
        int n = CollectConversions(ref change);
        for (int i = 0; i < n; i++) Turn(ref change, i);
    }

    /// <summary>Notes in the change which pieces its landing turns now, without turning them; how many.</summary>
    public int CollectConversions(ref MoveChange change)
    {
        int landing = change.Move.To;
        change.TurnedCount = CollectConversions(landing, (HexTeam)TeamOf(_states[landing]), change.Turned);
        return change.TurnedCount;
    }

    /// <summary>Turns the i-th of the noted pieces to the landing cell's state.</summary>
    public void Turn(ref MoveChange change, int i)
    {
        int at = change.Turned[i];
        change.TurnedWas[i] = _states[at];
        Set(at, _states[change.Move.To]);
    }

    /// <summary>A whole move at once (placement and conversions), for whatever looks ahead.</summary>
    public MoveChange Apply(in BoardMove move)
    {
        var change = Place(move);
        Convert(ref change);
        return change;
    }

    /// <summary>Takes a move back: the board is as it was before <see cref="Place"/>.</summary>
    public void Revert(in MoveChange change)
    {
        for (int i = change.TurnedCount - 1; i >= 0; i--) Set(change.Turned[i], change.TurnedWas[i]);
        Set(change.Move.To, change.ToWas);
        if (change.Move.Kind == ActionType.JUMP) Set(change.Move.From, change.FromWas);
    }
}
