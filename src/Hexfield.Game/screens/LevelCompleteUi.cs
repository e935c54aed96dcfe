using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>The victory panel after a won match, with its confetti and the coins it paid.</summary>
public sealed class LevelCompleteUi : BaseScreenUi
{
    public const string MESSAGE_TEXT = "Results.VictoryMessage";
    /// <summary>The name of the continue button of both end panels.</summary>
    public const string CONTINUE_BUTTON = "ContinueButton";

    public ConfettiBurst? confetti;
    public Label? coinsText;
    public Label? messageText;

    public override void OnOpen()
    {
        EndPanelText.Fill(coinsText, messageText, MESSAGE_TEXT);
        confetti?.Play();
        AudioManager.PlayStar();
        AudioManager.PlayHandClap();
    }

    public void _OnContinuePressed() => (gameManager ?? GameManager.Instance)?.OnContinueButtonPressed();
}
