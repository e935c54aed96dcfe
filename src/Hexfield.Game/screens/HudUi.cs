namespace Hexfield.Game;

/// <summary>The in-match banner: whose turn it is. (The look comes with the screens issue.)</summary>
public sealed class HudUi : BaseScreenUi
{
    public HexTeam BannerTeam { get; private set; }

    public void SetTeamBanner(HexTeam team) => BannerTeam = team;
}
