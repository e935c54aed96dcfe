namespace Hexfield.Game;

/// <summary>The victory panel after a won match, with its confetti.</summary>
public sealed class LevelCompleteUi : BaseScreenUi
{
    public ConfettiBurst? confetti;

    public override void OnOpen()
    {
        confetti?.Play();
        AudioManager.PlayStar();
        AudioManager.PlayHandClap();
    }

    public void _OnContinuePressed() => (gameManager ?? GameManager.Instance)?.OnContinueButtonPressed();
}
