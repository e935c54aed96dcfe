using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>
/// Asks before a match is left from the keyboard: leaving goes the way of the banner's leave button (and its
/// rule about early leaves), staying closes the question and the match goes on.
/// </summary>
public sealed class LeaveMatchUi : BaseScreenUi
{
    public const string LEAVE_BUTTON = "LeaveConfirmButton";

    public void Open() => Show(true, true, FADE_TIME);

    public void _OnLeavePressed()
    {
        Show(false);
        var ui = gameUi ?? GameUi.Find();
        // Only from a match that is still on: the banner's button carries the leave rule.
        if (ui != null && ui.hudUi.IsOpen) ui.hudUi._OnBackPressed();
    }

    public void _OnStayPressed()
    {
        AudioManager.PlayButtonClick();
        Show(false, true, FADE_TIME);
    }
}
