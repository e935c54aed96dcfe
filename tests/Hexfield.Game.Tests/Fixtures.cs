/*
 * Supplies tests with small boards that need no shipped content. Level turns rows of characters
 * into level JSON, and Board loads such text into a new HexagonGrid, using the sheet from
 * StyleSheet unless the caller passes one. The text also works without Board: a test can wrap it
 * in a TextAsset or hand it to GameWorld.StartMatch.
 */
using System.Text;
using Hexfield.Engine;

namespace Hexfield.Game.Tests;

/// <summary>Small boards for tests: a style sheet whose templates carry only the game components.</summary>
public static class Fixtures
{
    public static GridStyleSheet StyleSheet()
    {
        var gss = new GridStyleSheet
        {
            hexFloorTemplate = new Template("TestCell", p => { var go = new GameObject("Cell", p); go.AddComponent<HexagonTile>(); return go; }),
            hexTopTemplate = new Template("TestTop", p => { var go = new GameObject("Top", p); go.AddComponent<HexagonTileTop>(); return go; }),
        };
        // One template serves all seven styles, while the loop gives each style its own
        // customization data.
        var character = new Template("TestCharacter", p => { var go = new GameObject("Character", p); go.AddComponent<HexagonCharacter>(); return go; });
        foreach (var style in new[] { gss.noTeam, gss.team1, gss.team2, gss.team3, gss.team4, gss.team5, gss.team6 })
        {
            style.characterTemplate = character;
            style.customizationData = new HexagonCharacterCustomizationData();
        }
        gss.Init();
        return gss;
    }

    /// <summary>
    /// A level text from rows of characters, row 0 first: '#' hole, '.' empty (state 0), '-' empty (-1),
    /// a digit a piece of that team.
    /// </summary>
    public static string Level(params string[] rows)
    {
        // Row 0 sets the width: a shorter later row throws an index error, and extra characters in
        // a longer one are ignored.
        int cols = rows[0].Length;
        var sb = new StringBuilder();
        sb.Append($"{{\"rows\":{rows.Length},\"colums\":{cols},\"tiles\":[");
        // Tiles are written column by column, so tiles[c][r] is rows[r][c]. Level("1.2") gives one
        // row and three columns: [[{"state":1}],[{"state":0}],[{"state":2}]].
        for (int c = 0; c < cols; c++)
        {
            if (c > 0) sb.Append(',');
            sb.Append('[');
            for (int r = 0; r < rows.Length; r++)
            {
                if (r > 0) sb.Append(',');
                char ch = rows[r][c];
                sb.Append(ch switch
                {
                    '#' => "null",
                    '.' => "{\"state\":0}",
                    '-' => "{}",
                    _ => $"{{\"state\":{ch - '0'}}}",
                });
            }
            sb.Append(']');
        }
        sb.Append("]}");
        return sb.ToString();
    }

    public static HexagonGrid Board(string levelText, GridStyleSheet? gss = null)
    {
        var grid = new GameObject("Board").AddComponent<HexagonGrid>();
        grid.LoadFromJSON(levelText, gss ?? StyleSheet());
        return grid;
    }
}
