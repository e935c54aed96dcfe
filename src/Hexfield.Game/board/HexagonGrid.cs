using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>
/// The board: the level record, one tile object per cell kept in step with it, the counts per team, and the
/// geometry of the cells (placement, point lookup, the one- and two-ring neighbourhoods).
/// </summary>
public sealed class HexagonGrid : Component
{
    public const string PARSE_ERROR = "Could not parse json: {0} + {1}";
    public const int DEFAULT_ROWS = 14;
    public const int DEFAULT_COLUMS = 9;
    /// <summary>The most columns or rows a level may declare.</summary>
    public const int MAX_SIDE = 1024;
    /// <summary>
    /// The most cells a level may hold: a match makes a tile, a top and the figures of every team on the board for
    /// each cell up front, so a match at this limit with six teams stays within <see cref="MATCH_MEMORY_BUDGET"/>.
    /// </summary>
    public const int MAX_CELLS = 20_000;
    /// <summary>What the objects of one match may take, in bytes.</summary>
    public const long MATCH_MEMORY_BUDGET = 512L << 20;

    public GridData grid = new();
    public readonly Dictionary<(int, int), HexagonTile?> tilesMap;
    public GridStyleSheet? gss;

    public float tileW;
    public float tileH;
    public float gridW;
    public float gridH;
    public float horizontalSpace;
    public float verticalSpace;

    // Odd rows sit half a cell further along +x, so each parity has its own offsets.
    private readonly (int, int)[] _singleRingMovesOdd;
    private readonly (int, int)[] _singleRingMovesEven;
    private readonly (int, int)[] _doubleRingMovesOdd;
    private readonly (int, int)[] _doubleRingMovesEven;

    // The cells again as one flat array, column by column (the board's reading order), framed by two rows
    // and columns of holes so that every ring cell of a board cell has an index: move listing walks it by
    // fixed steps instead of hashing index pairs. Kept in step with tilesMap and the tiles' states by every
    // write below (nothing else sets a tile's state), and built anew whenever the board's size differs from its own.
    public const int CELL_BORDER = 2;
    /// <summary>The cells of both rings; the single ring's six come first.</summary>
    public const int RING_CELLS = 18;
    public const int SINGLE_RING_CELLS = 6;
    private HexagonTile?[] _cells = [];
    // Each cell's state beside it (HOLE for none), so a listing reads one small array, not every tile.
    public const int HOLE = int.MinValue;
    private int[] _states = [];
    private int _flatCols, _flatRows, _stride = 2 * CELL_BORDER;
    // Per row parity, the steps to the single ring then the double ring, in table order, and the rows they lead to.
    private int[] _ringStepsOdd = [], _ringStepsEven = [], _ringRowsOdd = [], _ringRowsEven = [];

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    public HexagonGrid()
    {
        tilesMap = new Dictionary<(int, int), HexagonTile?>();
        _singleRingMovesOdd = [(0, 1), (1, 1), (-1, 0), (1, 0), (0, -1), (1, -1)];
        _singleRingMovesEven = [(-1, 1), (0, 1), (-1, 0), (1, 0), (-1, -1), (0, -1)];
        _doubleRingMovesOdd = [(-1, 2), (0, 2), (1, 2), (-1, 1), (2, 1), (2, 0), (-2, 0), (-1, -1), (2, -1), (-1, -2), (0, -2), (1, -2)];
        _doubleRingMovesEven = [(-1, 2), (0, 2), (1, 2), (-2, 1), (1, 1), (2, 0), (-2, 0), (-2, -1), (1, -1), (-1, -2), (0, -2), (1, -2)];
        BuildFlat(0, 0);
    }

    // ---- level record ----

    public void LoadFromJSON(string? text, GridStyleSheet? styleSheet)
    {
        var record = FixupGridData(AttemptLoadJson(text));
        grid = record;
        gss = styleSheet;
        UpdateMeasurements(grid.colums, grid.rows);
        var tiles = grid.tiles!;
        for (int c = 0; c < grid.colums; c++)
        {
            for (int r = 0; r < grid.rows; r++)
            {
                var entry = tiles[c]![r];
                if (entry == null) continue;
                var tile = CreateTile(c, r);
                tile.Init(gss!, (c, r));
                tile.State = entry.state;
                tile.RefreshVisual();
                SetCell(c, r, tile);
            }
        }
    }

    public GridData? AttemptLoadJson(string? text)
    {
        try
        {
            var record = JsonSerializer.Deserialize<GridData>(text!, JsonOptions);
            // Missing cells are padded as holes, so an absurd size would take all memory: such a text is unreadable.
            if (record != null && (record.rows > MAX_SIDE || record.colums > MAX_SIDE))
                throw new JsonException($"a board of {record.colums} x {record.rows} cells is larger than {MAX_SIDE} x {MAX_SIDE}");
            if (record?.tiles != null && CountCells(record) is var cells && cells > MAX_CELLS)
                throw new JsonException($"a board of {cells} cells is more than the {MAX_CELLS} a match can hold");
            return record;
        }
        catch (Exception e)
        {
            // A level text can be megabytes and hold terminal escapes: the line quotes its start only.
            Log.Error(string.Format(PARSE_ERROR, Log.Quote(text), Log.Quote(e.Message)));
            return null;
        }
    }

    // Only the cells within the declared size count: the rest is dropped when the board is built.
    private static int CountCells(GridData record)
    {
        int cells = 0;
        var tiles = record.tiles!;
        for (int c = 0; c < Math.Min(tiles.Count, record.colums); c++)
            if (tiles[c] is { } column)
                for (int r = 0; r < Math.Min(column.Count, record.rows); r++)
                    if (column[r] != null) cells++;
        return cells;
    }

    public GridData FixupGridData(GridData? record)
    {
        record ??= new GridData();
        if (record.tiles != null)
        {
            PadToSize(record);
            return record;
        }
        record.rows = DEFAULT_ROWS;
        record.colums = DEFAULT_COLUMS;
        record.tiles = new List<List<TileData?>?>(record.colums);
        for (int c = 0; c < record.colums; c++)
            record.tiles.Add(new List<TileData?>(new TileData?[record.rows]));
        record.tiles[record.colums / 2]![record.rows / 2] = new TileData { state = (int)HexTeam.TEAM_1 };
        return record;
    }

    // A text with fewer columns or shorter columns than it claims: the missing cells are holes. A state
    // that names no team (a damaged or hand-edited file) reads as an empty cell.
    private static void PadToSize(GridData record)
    {
        var tiles = record.tiles!;
        while (tiles.Count < record.colums) tiles.Add(null);
        for (int c = 0; c < record.colums; c++)
        {
            var column = tiles[c] ??= new List<TileData?>(Math.Max(0, record.rows));
            while (column.Count < record.rows) column.Add(null);
            for (int r = 0; r < record.rows; r++)
                if (column[r] is { } e && (e.state < -1 || e.state > (int)HexTeam.TEAM_6)) e.state = 0;
        }
    }

    public string GetGridJson() => JsonSerializer.Serialize(grid, JsonOptions);

    public int ColumnCount() => grid.colums;

    public int RowCount() => grid.rows;

    // ---- cells ----

    public HexagonTile CreateTile(int c, int r)
    {
        var go = Pool.Spawn(gss!.hexFloorTemplate!, GetTileWordlPos(c, r), Quaternion.Identity);
        return go.GetComponent<HexagonTile>() ?? throw new InvalidOperationException("The cell template carries no HexagonTile.");
    }

    public void UpdateTile(int c, int r, int state, bool refreshVisual = false)
    {
        var column = grid.tiles![c]!;
        var entry = column[r] ?? new TileData();
        var tile = GetHexagonTile(c, r);
        if (tile == null)
        {
            tile = CreateTile(c, r);
            tile.Init(gss!, (c, r));
            SetCell(c, r, tile);
        }
        entry.state = state;
        column[r] = entry;
        tile.State = state;
        MirrorState(c, r, state);
        if (refreshVisual) tile.RefreshVisual();
    }

    public void UpdateTile(int c, int r, HexTeam team, bool refreshVisual = false) => UpdateTile(c, r, (int)team, refreshVisual);

    public void ClearTile(int c, int r)
    {
        var column = grid.tiles![c]!;
        _ = column[r]; // out of range fails here, before anything changes
        var tile = GetHexagonTile(c, r);
        if (tile != null)
        {
            tile.ClearTop();
            tile.ClearCharacter();
            Pool.Despawn(tile.GameObject);
            SetCell(c, r, null);
        }
        column[r] = null;
    }

    public HexagonTile? GetHexagonTile(int c, int r) => GetHexagonTile((c, r));

    public HexagonTile? GetHexagonTile((int, int) index)
    {
        var (c, r) = index;
        EnsureFlat();
        if ((uint)c < (uint)_flatCols && (uint)r < (uint)_flatRows) return _cells[(c + CELL_BORDER) * _stride + r + CELL_BORDER];
        return tilesMap.TryGetValue(index, out var t) ? t : null;
    }

    /// <summary>
    /// Every cell of the board's rectangle, column by column, framed by <see cref="CELL_BORDER"/> columns and
    /// rows of holes (null) on each side; <see cref="CellAt"/> gives a cell's place. Read only.
    /// </summary>
    public ReadOnlySpan<HexagonTile?> FramedCells
    {
        get
        {
            EnsureFlat();
            return _cells;
        }
    }

    /// <summary>The state of each cell of <see cref="FramedCells"/>, in the same places; <see cref="HOLE"/> where there is no cell.</summary>
    public ReadOnlySpan<int> FramedStates
    {
        get
        {
            EnsureFlat();
            return _states;
        }
    }

    /// <summary>The distance between two columns in <see cref="FramedCells"/>.</summary>
    public int CellStride
    {
        get
        {
            EnsureFlat();
            return _stride;
        }
    }

    /// <summary>Where the cell at column c, row r of the rectangle stands in <see cref="FramedCells"/>.</summary>
    public int CellAt(int c, int r)
    {
        EnsureFlat();
        return (c + CELL_BORDER) * _stride + r + CELL_BORDER;
    }

    /// <summary>
    /// The steps in <see cref="FramedCells"/> from a cell of a row of that parity to its single ring (the first
    /// six) and its double ring (the twelve after), in table order.
    /// </summary>
    public ReadOnlySpan<int> RingSteps(bool oddRow)
    {
        EnsureFlat();
        return oddRow ? _ringStepsOdd : _ringStepsEven;
    }

    /// <summary>How many rows each of <see cref="RingSteps"/> leads up (or down, below zero).</summary>
    public ReadOnlySpan<int> RingRows(bool oddRow)
    {
        EnsureFlat();
        return oddRow ? _ringRowsOdd : _ringRowsEven;
    }

    private void SetCell(int c, int r, HexagonTile? tile)
    {
        tilesMap[(c, r)] = tile;
        EnsureFlat();
        if ((uint)c < (uint)_flatCols && (uint)r < (uint)_flatRows)
        {
            int at = (c + CELL_BORDER) * _stride + r + CELL_BORDER;
            _cells[at] = tile;
            _states[at] = tile?.State ?? HOLE;
        }
    }

    private void MirrorState(int c, int r, int state)
    {
        EnsureFlat();
        if ((uint)c < (uint)_flatCols && (uint)r < (uint)_flatRows) _states[(c + CELL_BORDER) * _stride + r + CELL_BORDER] = state;
    }

    private void EnsureFlat()
    {
        int cols = Math.Max(0, grid.colums), rows = Math.Max(0, grid.rows);
        if (cols != _flatCols || rows != _flatRows) BuildFlat(cols, rows);
    }

    private void BuildFlat(int cols, int rows)
    {
        _flatCols = cols;
        _flatRows = rows;
        _stride = rows + 2 * CELL_BORDER;
        _cells = new HexagonTile?[(cols + 2 * CELL_BORDER) * _stride];
        _states = new int[_cells.Length];
        Array.Fill(_states, HOLE);
        foreach (var (key, tile) in tilesMap)
        {
            if ((uint)key.Item1 >= (uint)cols || (uint)key.Item2 >= (uint)rows) continue;
            int at = (key.Item1 + CELL_BORDER) * _stride + key.Item2 + CELL_BORDER;
            _cells[at] = tile;
            _states[at] = tile?.State ?? HOLE;
        }
        _ringStepsOdd = Steps(_singleRingMovesOdd, _doubleRingMovesOdd, _stride);
        _ringStepsEven = Steps(_singleRingMovesEven, _doubleRingMovesEven, _stride);
        _ringRowsOdd = Steps(_singleRingMovesOdd, _doubleRingMovesOdd, 0);
        _ringRowsEven = Steps(_singleRingMovesEven, _doubleRingMovesEven, 0);

        // With a stride of 0 the rows alone.
        static int[] Steps((int, int)[] single, (int, int)[] jumps, int stride)
        {
            var steps = new int[single.Length + jumps.Length];
            for (int i = 0; i < single.Length; i++) steps[i] = single[i].Item1 * stride + single[i].Item2;
            for (int i = 0; i < jumps.Length; i++) steps[single.Length + i] = jumps[i].Item1 * stride + jumps[i].Item2;
            return steps;
        }
    }

    public int CountTilesOfTeam(HexTeam team)
    {
        int n = 0;
        var tiles = grid.tiles;
        if (tiles == null) return 0;
        for (int c = 0; c < grid.colums; c++)
            for (int r = 0; r < grid.rows; r++)
                if (tiles[c]![r] is { } e && e.state == (int)team) n++;
        return n;
    }

    /// <summary>Pieces of teams 1 to 4, most first; equal counts keep the lower team first. The first is the winner.</summary>
    public List<(HexTeam team, int count)> CalculateTeamPiecesSum()
    {
        var counts = new int[5];
        var tiles = grid.tiles;
        if (tiles != null)
        {
            for (int c = 0; c < grid.colums; c++)
                for (int r = 0; r < grid.rows; r++)
                    if (tiles[c]![r] is { } e && e.state >= 1 && e.state <= 4) counts[e.state]++;
        }
        var list = new List<(HexTeam team, int count)>(4);
        for (int t = 1; t <= 4; t++) list.Add(((HexTeam)t, counts[t]));
        // Insertion sort: stable, so ties stay in team order.
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].count < item.count)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
        return list;
    }

    // ---- geometry ----

    public void UpdateMeasurements(int cols, int rows)
    {
        tileW = 1f;
        tileH = 1f;
        gridW = cols * 0.5f;
        gridH = rows * 0.75f * 0.5f;
        horizontalSpace = 1f;
        verticalSpace = 0.75f;
    }

    public Vector3 GetTileWordlPos(int col, int row)
    {
        float p = (row & 1) == 1 ? 1f : 0f;
        float x = (p * 0.5f + 0.25f) + (tileW * col) * horizontalSpace - gridW;
        float z = (tileH * row) * verticalSpace - gridH;
        return new Vector3(x, 0f, z);
    }

    /// <summary>The cell under a world point: nearest row line first, then nearest centre in that row; always inside the board.</summary>
    public (int, int) GetTileIdByWorldPosition(Vector3 pos)
    {
        int row = Truncate(0.5f - (-pos.Z - gridH) / (tileH * verticalSpace));
        float p = (row & 1) == 1 ? 1f : 0f;
        int column = Truncate(0.5f - (p * 0.5f + 0.25f - pos.X - gridW) / (tileW * horizontalSpace));
        column = Math.Clamp(column, 0, Math.Max(0, grid.colums - 1));
        row = Math.Clamp(row, 0, Math.Max(0, grid.rows - 1));
        return (column, row);
    }

    // Far-off points must not overflow the cast.
    private static int Truncate(float v) => float.IsNaN(v) ? 0 : (int)Math.Clamp(v, -1e9f, 1e9f);

    /// <summary>The board's own table for the ring and the row's parity; callers read it and never change it.</summary>
    public IReadOnlyList<(int, int)> GetRingOffsets((int, int) index, Ring ring)
    {
        bool odd = (index.Item2 & 1) == 1;
        return ring == Ring.SINGLE
            ? (odd ? _singleRingMovesOdd : _singleRingMovesEven)
            : (odd ? _doubleRingMovesOdd : _doubleRingMovesEven);
    }

    /// <summary>The index an offset leads to.</summary>
    public static (int, int) Offset((int, int) index, (int, int) offset) => (index.Item1 + offset.Item1, index.Item2 + offset.Item2);
}
