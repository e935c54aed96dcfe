namespace Hexfield.Game;

/// <summary>The defeat panel after a lost match.</summary>
public sealed class GameOverUi : BaseScreenUi
{
    public override void OnOpen() => AudioManager.PlayLevelLoss();

    public void _OnContinuePressed() => (gameManager ?? GameManager.Instance)?.OnContinueButtonPressed();
}
