/*
 * Assembles the default looks from the board art: shared floor and top templates first, then a top
 * material and character for each team, and the emblems last, once the team styles are filled.
 */
using Hexfield.Engine;
using Hexfield.Game;

namespace Hexfield.Content;

/// <summary>The default style sheet: every match, the map's areas and the results take their looks from it.</summary>
public static class StyleSheets
{
    public const string DEFAULT_PATH = "StyleSheets/Default";

    public static GridStyleSheet CreateDefault()
    {
        var gss = new GridStyleSheet
        {
            hexFloorTemplate = BoardArt.Cell(new Material("Floor", Color.White)),
            hexTopHeight = BoardArt.TOP_HEIGHT,
        };
        gss.hexTopTemplate = BoardArt.Top(gss.hexTopHeight);
        // The index is the team number passed to the board art, with 0 for no team, so the order
        // matters.
        var styles = new[] { gss.noTeam, gss.team1, gss.team2, gss.team3, gss.team4, gss.team5, gss.team6 };
        for (int team = 0; team < styles.Length; team++)
        {
            styles[team].hexTopMat = BoardArt.TopMaterial(team);
            styles[team].characterTemplate = BoardArt.Character(team);
            styles[team].customizationData = new HexagonCharacterCustomizationData { headId = "" };
        }
        EmblemArt.Dress(gss);
        return gss;
    }
}
