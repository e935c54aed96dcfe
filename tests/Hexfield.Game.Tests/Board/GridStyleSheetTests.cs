/*
 * Checks that a second Init keeps the same style map and the customization set on a style since
 * the first, because lookups hand out the shared style objects.
 */
using Hexfield.Engine;

namespace Hexfield.Game.Tests.Board;

public class GridStyleSheetTests
{
    public GridStyleSheetTests() => Runtime.Reset();

    [Fact]
    public void Init_builds_the_map_once_and_styles_stay_shared()
    {
        var gss = new GridStyleSheet();
        gss.Init();
        var first = gss.teamStyleMap;
        Assert.Same(gss.noTeam, gss.GetTeamStyle(HexTeam.NONE));
        Assert.Same(gss.team6, gss.GetTeamStyle(HexTeam.TEAM_6));
        var record = new HexagonCharacterCustomizationData { headId = "bear" };
        gss.team1.customizationData = record;
        gss.Init();
        Assert.Same(first, gss.teamStyleMap);
        Assert.Same(record, gss.GetTeamStyle(HexTeam.TEAM_1).customizationData);
        // Seven entries are NONE and the six teams.
        Assert.Equal(7, gss.teamStyleMap!.Count);
    }
}
