namespace Hexfield.Game;

/// <summary>Who holds a cell. <see cref="TEAM_1"/> is the human player; the others are bots.</summary>
public enum HexTeam
{
    NONE = 0,
    TEAM_1 = 1,
    TEAM_2 = 2,
    TEAM_3 = 3,
    TEAM_4 = 4,
    TEAM_5 = 5,
    TEAM_6 = 6,
}
