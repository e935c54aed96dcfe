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
                tilesMap[(c, r)] = tile;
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
            return record;
        }
        catch (Exception e)
        {
            Log.Error(string.Format(PARSE_ERROR, text, e.Message));
            return null;
        }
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
            tilesMap[(c, r)] = tile;
        }
        entry.state = state;
        column[r] = entry;
        tile.State = state;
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
            tilesMap[(c, r)] = null;
        }
        column[r] = null;
    }

    public HexagonTile? GetHexagonTile(int c, int r) => GetHexagonTile((c, r));

    public HexagonTile? GetHexagonTile((int, int) index) => tilesMap.TryGetValue(index, out var t) ? t : null;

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
