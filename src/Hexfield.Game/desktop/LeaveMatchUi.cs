using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>
/// Asks before a match is left from the keyboard: leaving goes the way of the banner's leave button (and its
/// rule about early leaves), staying closes the question and the match goes on. Past the free first seconds
/// it says that leaving now counts as a loss; staying is the default (Enter).
/// </summary>
public sealed class LeaveMatchUi : BaseScreenUi
{
    public const string LEAVE_BUTTON = "LeaveConfirmButton";
    public const string STAY_BUTTON = "StayButton";
    public const string LOSS_TEXT = "Gameplay.LeaveCountsAsLoss";

    public Label? lossNote;

    public void Open()
    {
        Show(true, true, FADE_TIME);
        if (lossNote == null) return;
        LocManager.UpdateText(lossNote);
        lossNote.Text = LocManager.Get(LOSS_TEXT);
        ShowLossNote();
    }

    // The free seconds may run out while the question is open.
    protected override void Update()
    {
        if (IsOpen) ShowLossNote();
    }

    private void ShowLossNote()
    {
        bool loss = GameManager.Instance?.LeavingCountsAsLoss() ?? false;
        if (lossNote != null && lossNote.GameObject.ActiveSelf != loss) lossNote.GameObject.SetActive(loss);
    }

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
