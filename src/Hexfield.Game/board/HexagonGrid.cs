using System.Numerics;
using System.Text.Json;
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
    /// The most cells a level may hold: a match makes a tile and a top per cell, and a figure per piece (by the
    /// end, nearly one per cell), so a full board at this limit stays within <see cref="MATCH_MEMORY_BUDGET"/>.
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

    public const int CELL_BORDER = BoardModel.BORDER;
    /// <summary>The cells of both rings; the single ring's six come first.</summary>
    public const int RING_CELLS = BoardModel.RING_CELLS;
    public const int SINGLE_RING_CELLS = BoardModel.SINGLE_RING_CELLS;
    public const int HOLE = BoardModel.HOLE;

    // The one board state: every tile reads its state here, and the level record follows every change.
    // Laid out anew whenever the record's size differs from its own.
    private readonly BoardModel _model = new();
    // The tiles in the model's places, so a listed move finds its cells by index instead of hashing pairs.
    private HexagonTile?[] _cells;
    private bool _relaying;

    public HexagonGrid()
    {
        tilesMap = new Dictionary<(int, int), HexagonTile?>();
        _cells = new HexagonTile?[_model.States.Length];
        _model.CellChanged += KeepRecord;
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
                SetCell(c, r, tile);
                _model.Set(_model.At(c, r), entry.state);
                tile.RefreshVisual();
            }
        }
    }

    public GridData? AttemptLoadJson(string? text)
    {
        try
        {
            var record = JsonSerializer.Deserialize(text!, LevelJson.Default.GridData);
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

    public string GetGridJson() => JsonSerializer.Serialize(grid, LevelJson.Default.GridData);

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
        column[r] = entry;
        entry.state = state;
        _model.Set(_model.At(c, r), state);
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
            tile.Unbind();
            Pool.Despawn(tile.GameObject);
            SetCell(c, r, null);
        }
        if (_model.Contains(c, r)) _model.Set(_model.At(c, r), HOLE);
        column[r] = null;
    }

    public HexagonTile? GetHexagonTile(int c, int r) => GetHexagonTile((c, r));

    public HexagonTile? GetHexagonTile((int, int) index)
    {
        var (c, r) = index;
        EnsureFlat();
        if (_model.Contains(c, r)) return _cells[_model.At(c, r)];
        return tilesMap.TryGetValue(index, out var t) ? t : null;
    }

    /// <summary>The board's model: its states and rules. Every change of the board is a change of it.</summary>
    public BoardModel Model
    {
        get
        {
            EnsureFlat();
            return _model;
        }
    }

    /// <summary>
    /// Every cell of the board's rectangle in the model's places (<see cref="CellAt"/>), framed by
    /// <see cref="CELL_BORDER"/> columns and rows of holes (null) on each side. Read only.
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
    public ReadOnlySpan<int> FramedStates => Model.States;

    /// <summary>The distance between two columns in <see cref="FramedCells"/>.</summary>
    public int CellStride => Model.Stride;

    /// <summary>Where the cell at column c, row r of the rectangle stands in <see cref="FramedCells"/>.</summary>
    public int CellAt(int c, int r) => Model.At(c, r);

    /// <summary>
    /// The steps in <see cref="FramedCells"/> from a cell of a row of that parity to its single ring (the first
    /// six) and its double ring (the twelve after), in table order.
    /// </summary>
    public ReadOnlySpan<int> RingSteps(bool oddRow) => Model.RingSteps(oddRow);

    /// <summary>How many rows each of <see cref="RingSteps"/> leads up (or down, below zero).</summary>
    public ReadOnlySpan<int> RingRows(bool oddRow) => BoardModel.RingRows(oddRow);

    private void SetCell(int c, int r, HexagonTile? tile)
    {
        tilesMap[(c, r)] = tile;
        EnsureFlat();
        if (!_model.Contains(c, r)) return;
        int at = _model.At(c, r);
        _cells[at] = tile;
        tile?.Bind(_model, at);
    }

    // The record is the level as its file stores it: it follows the model, whoever changed it.
    private void KeepRecord(int at, int was, int now)
    {
        if (_relaying || grid.tiles is not { } tiles) return;
        int c = _model.ColumnOf(at), r = _model.RowOf(at);
        if ((uint)c >= (uint)tiles.Count || tiles[c] is not { } column || (uint)r >= (uint)column.Count) return;
        if (now == HOLE) column[r] = null;
        else (column[r] ??= new TileData()).state = now;
    }

    private void EnsureFlat()
    {
        int cols = Math.Max(0, grid.colums), rows = Math.Max(0, grid.rows);
        if (cols != _model.Columns || rows != _model.Rows) Relayout(cols, rows);
    }

    // A new size: the tiles keep their states across it, those outside the new rectangle on their own.
    private void Relayout(int cols, int rows)
    {
        foreach (var tile in tilesMap.Values) tile?.Unbind();
        _model.Resize(cols, rows);
        _cells = new HexagonTile?[_model.States.Length];
        _relaying = true;
        foreach (var (key, tile) in tilesMap)
        {
            if (tile == null || !_model.Contains(key.Item1, key.Item2)) continue;
            int at = _model.At(key.Item1, key.Item2);
            int state = tile.State;
            _cells[at] = tile;
            tile.Bind(_model, at);
            _model.Set(at, state);
        }
        _relaying = false;
    }

    public int CountTilesOfTeam(HexTeam team) => Model.CountOf((int)team);

    /// <summary>Pieces of teams 1 to 4, most first; equal counts keep the lower team first. The first is the winner.</summary>
    public List<(HexTeam team, int count)> CalculateTeamPiecesSum()
    {
        var model = Model;
        var list = new List<(HexTeam team, int count)>(4);
        for (int t = 1; t <= 4; t++) list.Add(((HexTeam)t, model.CountOf(t)));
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
    public IReadOnlyList<(int, int)> GetRingOffsets((int, int) index, Ring ring) => BoardModel.Offsets((index.Item2 & 1) == 1, ring);

    /// <summary>The index an offset leads to.</summary>
    public static (int, int) Offset((int, int) index, (int, int) offset) => (index.Item1 + offset.Item1, index.Item2 + offset.Item2);
}
