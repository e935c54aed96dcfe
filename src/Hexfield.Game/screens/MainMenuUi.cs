namespace Hexfield.Game;

/// <summary>The main menu. (The look comes with the screens issue.)</summary>
public sealed class MainMenuUi : BaseScreenUi
{
    public bool PlayButtonShown { get; private set; }

    public void ShowPlayButton(bool show) => PlayButtonShown = show;
}
