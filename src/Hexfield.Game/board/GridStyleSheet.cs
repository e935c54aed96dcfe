using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>
/// The look of a board: cell and top templates, the top's height, and a style per team (and for no team).
/// A shared asset: nothing copies it, so a change to a style reaches every later user.
/// </summary>
public sealed class GridStyleSheet
{
    public Template? hexFloorTemplate;
    public Template? hexTopTemplate;
    public float hexTopHeight = 0.25f;
    public TeamStyle noTeam = new();
    public TeamStyle team1 = new();
    public TeamStyle team2 = new();
    public TeamStyle team3 = new();
    public TeamStyle team4 = new();
    public TeamStyle team5 = new();
    public TeamStyle team6 = new();
    public Dictionary<HexTeam, TeamStyle>? teamStyleMap;

    /// <summary>Builds the team map the first time only: it stays with the asset for the whole run.</summary>
    public void Init()
    {
        if (teamStyleMap != null) return;
        teamStyleMap = new Dictionary<HexTeam, TeamStyle>
        {
            [HexTeam.NONE] = noTeam,
            [HexTeam.TEAM_1] = team1,
            [HexTeam.TEAM_2] = team2,
            [HexTeam.TEAM_3] = team3,
            [HexTeam.TEAM_4] = team4,
            [HexTeam.TEAM_5] = team5,
            [HexTeam.TEAM_6] = team6,
        };
    }

    public TeamStyle GetTeamStyle(HexTeam team) => teamStyleMap![team];
}
