using System.Numerics;

namespace Hexfield.Content;

/// <summary>
/// The hand-drawn world of the map: one character per area, the top line the farthest row. Rows sit on the
/// board's hexagonal grid (odd rows half a step towards +x), so the board's ring tables find neighbours.
/// </summary>
public static class MapLayout
{
    /// <summary>World units per column; rows are 0.75 of it apart.</summary>
    public const float Step = 2f;

    public const char Start = 'S';
    public const char Grass = '.';
    public const char Meadow = '*';   // grass with flowers
    public const char Sand = 's';
    public const char Water = '~';
    public const char Rocks = '^';
    public const char Forest = 'T';
    public const char None = '_';

    // Spaces are only for the eye; odd rows are indented by one.
    private static readonly string[] Drawing =
    [
        "~ ~ ~ ~ ~ ~ ~ ~ ~ ~ ~ ~ ~",  // row 11
        " ~ ~ ~ ^ ^ s 6 * ~ ~ ~ ~ ~",
        "~ ~ ^ ^ . . . . s ~ T T ~",
        " ~ s 5 . * T T . . . T 7 ~",
        "~ ~ . . . T . . ^ . . . ~",
        " ~ T . * . . . 4 ^ ^ . * ~",
        "~ T T . ~ ~ . . . . . 8 ~",
        " ~ T 3 . ~ ~ ~ . * T . s ~",
        "~ ~ . . s ~ s . T T . ~ ~",
        " ~ * . S . . * . . 2 . ~ ~",
        "~ ~ 1 s * . . s ~ s ~ ~ ~",
        " ~ ~ ~ ~ ~ ~ ~ ~ ~ ~ ~ ~ ~",  // row 0
    ];

    /// <summary>The head each numbered area hands out; every gift is a different head.</summary>
    public static readonly IReadOnlyDictionary<char, string> Gifts = new Dictionary<char, string>
    {
        ['1'] = "cat",
        ['2'] = "bunny",
        ['3'] = "frog",
        ['4'] = "fox",
        ['5'] = "panda",
        ['6'] = "pig",
        ['7'] = "chick",
        ['8'] = "mouse",
    };

    public readonly record struct Cell(int Col, int Row, char Kind)
    {
        public bool IsScenery => Kind is Water or Rocks or Forest;
        public bool IsGift => MapLayout.Gifts.ContainsKey(Kind);
        public string? Gift => MapLayout.Gifts.TryGetValue(Kind, out var g) ? g : null;
    }

    public static int Rows => Drawing.Length;

    /// <summary>Every area, row by row from the nearest, each row from -x to +x: the authored order.</summary>
    public static IEnumerable<Cell> Cells()
    {
        for (int row = 0; row < Drawing.Length; row++)
        {
            var line = Drawing[Drawing.Length - 1 - row].Replace(" ", "");
            for (int col = 0; col < line.Length; col++)
                if (line[col] != None) yield return new Cell(col, row, line[col]);
        }
    }

    public static int Columns => Drawing[0].Replace(" ", "").Length;

    /// <summary>The world position of an area's top centre.</summary>
    public static Vector3 Position(int col, int row) =>
        new((col + ((row & 1) == 1 ? 0.5f : 0f)) * Step, 0f, row * 0.75f * Step);
}
