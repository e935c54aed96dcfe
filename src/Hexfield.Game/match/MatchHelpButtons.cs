using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>
/// The match's Undo and Hint buttons on the banner's screen: each shows how many are left and takes presses
/// only while the match would act on one. Ctrl+Z presses Undo and H presses Hint, the way a click does.
/// The counts are the match's own, read every frame, so nothing about the window can lose them.
/// </summary>
public sealed class MatchHelpButtons : Component
{
    public const string UNDO_BUTTON = "UndoButton";
    public const string HINT_BUTTON = "HintButton";

    public Button? undoButton;
    public Button? hintButton;
    public Label? undoCount;
    public Label? hintCount;

    private static readonly string[] Counts = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];
    private int _undoShown = -1, _hintShown = -1;

    private static LevelManager? Match => LevelManager.Instance is { IsDestroyed: false } m ? m : null;

    protected override void Update()
    {
        var match = Match;
        if (undoButton != null) undoButton.Interactable = match?.CanUndo ?? false;
        if (hintButton != null) hintButton.Interactable = match?.CanHint ?? false;
        ShowCount(undoCount, match?.UndosLeft ?? LevelManager.UNDOS_PER_MATCH, ref _undoShown);
        ShowCount(hintCount, match?.HintsLeft ?? LevelManager.HINTS_PER_MATCH, ref _hintShown);

        if (match?.gameUi is not { AllowInput: true } ui || DialogOpen(ui)) return;
        bool ctrl = Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl);
        if (ctrl && Input.GetKeyDown(Key.Z)) Press(undoButton);
        else if (!ctrl && Input.GetKeyDown(Key.H)) Press(hintButton);
    }

    // Keys go to the topmost dialog (the tutorial, the leave question), not past it to the board.
    private static bool DialogOpen(GameUi ui) => ui.GetComponent<DesktopKeys>()?.TopmostDialog() != null;

    private static void ShowCount(Label? label, int count, ref int shown)
    {
        if (label == null || count == shown) return;
        shown = count;
        label.Text = Counts[Math.Clamp(count, 0, Counts.Length - 1)];
    }

    // Down and up over the button, as a click: its pressed look, its sound and then its action.
    private static void Press(Button? button)
    {
        if (button == null || !button.IsInteractable) return;
        var rt = button.GetComponent<RectTransform>();
        var at = rt != null ? rt.ScreenCenter : System.Numerics.Vector2.Zero;
        var info = new PointerInfo(-2, at, at);
        button.OnPointerDown(info);
        button.OnPointerUp(info, true);
    }

    public void _OnUndoPressed()
    {
        AudioManager.PlayButtonClick();
        Match?.Undo();
    }

    public void _OnHintPressed()
    {
        AudioManager.PlayButtonClick();
        Match?.ShowHint();
    }
}
