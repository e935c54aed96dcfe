using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>
/// The in-match banner that shows whose turn it is (with the score under it), and the leave, how-to-play and
/// edit-level buttons.
/// </summary>
public sealed class HudUi : BaseScreenUi
{
    public const float BANNER_TIME = 0.2f;

    public Picture? teamBanner;
    public Label? teamBannerText;
    public Color blue = new(0f, 0f, 1f, 1f);
    public Color red = new(1f, 0f, 0f, 1f);
    public Color green = new(0f, 1f, 0f, 1f);
    public Color yellow = new(1f, 235f / 255f, 4f / 255f, 1f);
    /// <summary>The emblem of the team on turn, beside its name, so the banner does not rely on colour alone.</summary>
    public Picture? teamBannerEmblem;
    /// <summary>The team emblems, by team number.</summary>
    public Texture?[] emblems = new Texture?[ScoreBar.TEAMS];
    /// <summary>The score under the banner.</summary>
    public ScoreBar? scoreBar;

    /// <summary>The team whose colour and text the banner shows (it keeps the last one the table knows).</summary>
    public HexTeam BannerTeam { get; private set; }


    public void SetTeamBanner(HexTeam team)
    {
        if (teamBanner == null || teamBannerText == null) return;
        teamBanner.Transform.TweenScale(1f, BANNER_TIME);
        LocManager.UpdateText(teamBannerText);

        (string id, Color colour) pick;
        switch (team)
        {
            case HexTeam.TEAM_1: pick = (YOUR_TURN, yellow); break;
            case HexTeam.TEAM_2: pick = (RED_TURN, red); break;
            case HexTeam.TEAM_3: pick = (BLUE_TURN, blue); break;
            case HexTeam.TEAM_4: pick = (GREEN_TURN, green); break;
            default: return; // other teams keep the previous colour and text
        }
        if (!_textsPrimed) PrimeTexts(teamBannerText);

        teamBanner.TweenColor(pick.colour, BANNER_TIME);
        teamBannerText.Text = LocManager.Get(pick.id);
        if (teamBannerEmblem != null)
        {
            teamBannerEmblem.Texture = emblems[(int)team];
            teamBannerEmblem.Color = ScoreBar.Shade(pick.colour);
        }
        BannerTeam = team;
    }

    private const string YOUR_TURN = "Gameplay.YourTurn", RED_TURN = "Gameplay.RedTurn", BLUE_TURN = "Gameplay.BlueTurn", GREEN_TURN = "Gameplay.GreenTurn";
    private bool _textsPrimed;

    // The label keeps the parses of its last few texts: each turn's text is parsed now, at the first turn,
    // rather than at the first turn of each team during play. The caller sets the text to show next.
    private void PrimeTexts(Label label)
    {
        _textsPrimed = true;
        foreach (var id in (ReadOnlySpan<string>)[YOUR_TURN, RED_TURN, BLUE_TURN, GREEN_TURN])
        {
            label.Text = LocManager.Get(id);
            _ = label.Characters;
        }
    }

    public void _OnBackPressed()
    {
        AudioManager.PlayButtonClick();
        (gameManager ?? GameManager.Instance)?.OnLeaveMatchButtonPressed();
    }

    public void _ShowHowTo()
    {
        AudioManager.PlayButtonClick();
        (gameUi ?? GameUi.Find())?.tutorialUi.ShoHowToPlay();
    }

    public void _DebugEditLevel()
    {
        // Straight to the editor, not through the loading screen.
        if (!Runtime.Current.Scenes.Has(SceneNames.EDITOR)) return;
        SceneManager.LoadScene(SceneNames.EDITOR);
        Show(false);
    }
}
