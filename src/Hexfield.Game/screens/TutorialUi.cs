namespace Hexfield.Game;

/// <summary>The how-to-play pages. (The pages come with the screens issue.)</summary>
public sealed class TutorialUi : BaseScreenUi
{
    public void ShoHowToPlay() => Show(true, true);
}
