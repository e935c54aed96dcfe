using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>The defeat panel after a lost match: what it paid, continue to the map, or retry the level.</summary>
public sealed class GameOverUi : BaseScreenUi
{
    public const string MESSAGE_TEXT = "Results.DefeatMessage";
    public const string RETRY_BUTTON = "RetryButton";

    public Label? coinsText;
    public Label? messageText;

    public override void OnOpen()
    {
        EndPanelText.Fill(coinsText, messageText, MESSAGE_TEXT);
        AudioManager.PlayLevelLoss();
    }

    public void _OnContinuePressed() => (gameManager ?? GameManager.Instance)?.OnContinueButtonPressed();

    public void _OnRetryPressed() => (gameManager ?? GameManager.Instance)?.OnRetryButtonPressed();
}
