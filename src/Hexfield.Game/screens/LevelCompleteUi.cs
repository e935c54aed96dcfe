namespace Hexfield.Game;

/// <summary>The victory panel after a won match, with its confetti.</summary>
public sealed class LevelCompleteUi : BaseScreenUi
{
    /// <summary>The name of the continue button of both end panels.</summary>
    public const string CONTINUE_BUTTON = "ContinueButton";

    public ConfettiBurst? confetti;

    public override void OnOpen()
    {
        confetti?.Play();
        AudioManager.PlayStar();
        AudioManager.PlayHandClap();
    }

    public void _OnContinuePressed() => (gameManager ?? GameManager.Instance)?.OnContinueButtonPressed();
}
