using System.Runtime.CompilerServices;

namespace Hexfield.Game;

/// <summary>
/// The board as plain data, and its rules. One state per cell of the level's rectangle, stored column by
/// column (the board's reading order) and framed by <see cref="BORDER"/> columns and rows of holes, so every
/// ring cell of a board cell has an index and the rules walk the cells by fixed steps. A state is -1 or 0 for
/// an empty cell, 1 to 6 for a piece of that team, <see cref="HOLE"/> where the level has no cell.
/// Every write goes through <see cref="Set"/>: it keeps the counts per state and the version, and tells
/// <see cref="CellChanged"/>.
/// </summary>
public sealed partial class BoardModel
{
    public const int HOLE = int.MinValue;
    public const int BORDER = 2;
    /// <summary>The cells of both rings; the single ring's six come first.</summary>
    public const int RING_CELLS = 18;
    public const int SINGLE_RING_CELLS = 6;
    /// <summary>States that count: -1 and 0 (empty), then the six teams.</summary>
    private const int COUNTED = 8;

    // Odd rows sit half a cell further along +x, so each parity has its own offsets, in the order the
    // moves are listed.
    private static readonly (int, int)[] SingleOdd = [(0, 1), (1, 1), (-1, 0), (1, 0), (0, -1), (1, -1)];
    private static readonly (int, int)[] SingleEven = [(-1, 1), (0, 1), (-1, 0), (1, 0), (-1, -1), (0, -1)];
    private static readonly (int, int)[] DoubleOdd = [(-1, 2), (0, 2), (1, 2), (-1, 1), (2, 1), (2, 0), (-2, 0), (-1, -1), (2, -1), (-1, -2), (0, -2), (1, -2)];
    private static readonly (int, int)[] DoubleEven = [(-1, 2), (0, 2), (1, 2), (-2, 1), (1, 1), (2, 0), (-2, 0), (-2, -1), (1, -1), (-1, -2), (0, -2), (1, -2)];
    private static readonly int[] RowsOdd = Steps(SingleOdd, DoubleOdd, 0);
    private static readonly int[] RowsEven = Steps(SingleEven, DoubleEven, 0);

    private int[] _states = [];
    // Per framed cell, the pieces in its single ring: [0] of every team, [t] of team t (1 to 6), [7] none.
    // Kept by Set, so a listing reads a landing cell's score instead of counting it.
    private byte[] _around = [];
    private const int AROUND = 8, ALL_TEAMS = 0, NO_TEAM = 7;
    // Per framed cell, which of its ring cells (bit i for the i-th step of RingSteps) are empty: a piece's
    // moves at a glance. Kept by Set through the reverse table: which bit of each ring cell's own mask a cell is.
    private int[] _open = [];
    private static readonly int[] BackOdd = Back(true), BackEven = Back(false);
    private int _cols, _rows, _stride;
    private int[] _stepsOdd = [], _stepsEven = [];
    private readonly int[] _counts = new int[COUNTED];

    public BoardModel() => Resize(0, 0);

    public int Columns => _cols;
    public int Rows => _rows;
    /// <summary>The distance between two columns in <see cref="States"/>.</summary>
    public int Stride => _stride;
    /// <summary>Every framed cell's state; read only (writes go through <see cref="Set"/>).</summary>
    public ReadOnlySpan<int> States => _states;
    /// <summary>Goes up with every change of a cell: whoever shows the board redraws when it differs from the one it drew.</summary>
    public int Version { get; private set; }
    /// <summary>After every change of a cell: its framed index, the state it had and the state it has.</summary>
    public event Action<int, int, int>? CellChanged;

    /// <summary>Starts a board of that size with every cell a hole.</summary>
    public void Resize(int cols, int rows)
    {
        _cols = Math.Max(0, cols);
        _rows = Math.Max(0, rows);
        _stride = _rows + 2 * BORDER;
        _states = new int[(_cols + 2 * BORDER) * _stride];
        Array.Fill(_states, HOLE);
        _around = new byte[_states.Length * AROUND];
        _open = new int[_states.Length];
        Array.Clear(_counts);
        _stepsOdd = Steps(SingleOdd, DoubleOdd, _stride);
        _stepsEven = Steps(SingleEven, DoubleEven, _stride);
        Version++;
    }

    // For each ring step of a cell of that parity, the step of the ring cell's own table that leads back.
    private static int[] Back(bool odd)
    {
        var back = new int[RING_CELLS];
        for (int k = 0; k < RING_CELLS; k++)
        {
            var (dc, dr) = k < SINGLE_RING_CELLS ? (odd ? SingleOdd : SingleEven)[k] : (odd ? DoubleOdd : DoubleEven)[k - SINGLE_RING_CELLS];
            bool otherOdd = odd ^ ((dr & 1) != 0);
            var single = otherOdd ? SingleOdd : SingleEven;
            var jumps = otherOdd ? DoubleOdd : DoubleEven;
            int j = k < SINGLE_RING_CELLS ? Array.IndexOf(single, (-dc, -dr)) : SINGLE_RING_CELLS + Array.IndexOf(jumps, (-dc, -dr));
            // The rings are symmetric: a cell is in the ring of each of its ring cells.
            if (j < (k < SINGLE_RING_CELLS ? 0 : SINGLE_RING_CELLS)) throw new InvalidOperationException("the ring tables are not symmetric");
            back[k] = j;
        }
        return back;
    }

    // With a stride of 0 the rows alone.
    private static int[] Steps((int, int)[] single, (int, int)[] jumps, int stride)
    {
        var steps = new int[single.Length + jumps.Length];
        for (int i = 0; i < single.Length; i++) steps[i] = single[i].Item1 * stride + single[i].Item2;
        for (int i = 0; i < jumps.Length; i++) steps[single.Length + i] = jumps[i].Item1 * stride + jumps[i].Item2;
        return steps;
    }

    // ---- cells ----

    public bool Contains(int c, int r) => (uint)c < (uint)_cols && (uint)r < (uint)_rows;

    /// <summary>Where the cell at column c, row r stands in <see cref="States"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int At(int c, int r) => (c + BORDER) * _stride + r + BORDER;

    public int ColumnOf(int at) => at / _stride - BORDER;
    public int RowOf(int at) => at % _stride - BORDER;
    public (int, int) IndexOf(int at) => (ColumnOf(at), RowOf(at));

    /// <summary>A cell's state; <see cref="HOLE"/> outside the board.</summary>
    public int StateAt(int c, int r) => Contains(c, r) ? _states[At(c, r)] : HOLE;

    public int this[int at] => _states[at];

    public void Set(int at, int state)
    {
        int was = _states[at];
        if (was == state) return;
        _states[at] = state;
        Count(was, -1);
        Count(state, 1);
        if (IsEmpty(was) != IsEmpty(state))
        {
            var steps = RingOf(at);
            var back = (RowOf(at) & 1) == 1 ? BackOdd : BackEven;
            for (int k = 0; k < RING_CELLS; k++) _open[at + steps[k]] ^= 1 << back[k];
        }
        bool left = IsPiece(was), came = IsPiece(state);
        if (left | came)
        {
            var ring = RingOf(at);
            for (int k = 0; k < SINGLE_RING_CELLS; k++)
            {
                int n = (at + ring[k]) * AROUND;
                if (left)
                {
                    _around[n + ALL_TEAMS]--;
                    if (was >= 1 && was <= 6) _around[n + was]--;
                }
                if (came)
                {
                    _around[n + ALL_TEAMS]++;
                    if (state >= 1 && state <= 6) _around[n + state]++;
                }
            }
        }
        Version++;
        CellChanged?.Invoke(at, was, state);
    }

    private void Count(int state, int by)
    {
        if ((uint)(state + 1) < COUNTED) _counts[state + 1] += by;
    }

    /// <summary>How many cells hold exactly this state (0 counts the cells stored as 0, not those stored as -1).</summary>
    public int CountOf(int state) => (uint)(state + 1) < COUNTED ? _counts[state + 1] : 0;

    /// <summary>A team's pieces on the board.</summary>
    public int PiecesOf(HexTeam team) => team == HexTeam.NONE ? 0 : CountOf((int)team);

    // ---- reading a state ----

    public static bool IsEmpty(int state) => state == -1 || state == 0;

    /// <summary>Neither a hole nor empty: a piece of some team.</summary>
    public static bool IsPiece(int state) => state != HOLE && state != -1 && state != 0;

    /// <summary>-1 reads as no team; every other state is its own team.</summary>
    public static int TeamOf(int state) => state == -1 ? 0 : state;

    // ---- geometry ----

    /// <summary>The offsets of a ring for a row of that parity, in listing order; callers read them and never change them.</summary>
    public static IReadOnlyList<(int, int)> Offsets(bool oddRow, Ring ring) => ring == Ring.SINGLE
        ? (oddRow ? SingleOdd : SingleEven)
        : (oddRow ? DoubleOdd : DoubleEven);

    /// <summary>The steps in <see cref="States"/> to the single ring (the first six), then the double ring (the twelve after).</summary>
    public ReadOnlySpan<int> RingSteps(bool oddRow) => oddRow ? _stepsOdd : _stepsEven;

    /// <summary>How many rows each of <see cref="RingSteps"/> leads up (or down, below zero).</summary>
    public static ReadOnlySpan<int> RingRows(bool oddRow) => oddRow ? RowsOdd : RowsEven;

    /// <summary>Which ring cells of a cell are empty: bit i for the i-th of <see cref="RingSteps"/>.</summary>
    public int OpenRing(int at) => _open[at];

    private ReadOnlySpan<int> RingOf(int at) => (RowOf(at) & 1) == 1 ? _stepsOdd : _stepsEven;
}
