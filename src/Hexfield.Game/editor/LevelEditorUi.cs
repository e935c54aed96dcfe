using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>
/// The editor's controls: the palette of brushes (hole, empty, the six teams), save, test and back to the
/// map, digit keys for the brushes, and a short note after each save. Leaving with changes not yet saved
/// asks first: save and leave, discard them, or stay.
/// </summary>
public sealed class LevelEditorUi : Component
{
    public const string SAVED_TEXT = "Editor.Saved";
    public const string NOT_SAVED_TEXT = "Editor.NotSaved";
    public const string UNSAVED_QUESTION_TEXT = "Editor.UnsavedQuestion";

    public GridBuilder? builder;
    public List<PaletteSwatch> swatches = new();
    public Label? levelNameLabel;
    /// <summary>Shows the cell under the brush (a development read-out).</summary>
    public Label? cursorLabel;
    public Template? savedNoteTemplate;
    public Template? failedNoteTemplate;
    public Transform? notesParent;
    public GameObject? leaveDialog;
    public Label? leaveQuestion;

    public int SelectedState { get; private set; }
    private (int, int)? _shownCell;
    private bool _lastSaveOk;

    protected override void Start()
    {
        if (builder != null)
        {
            builder.Saved += OnSaved;
            if (levelNameLabel != null) levelNameLabel.Text = builder.LevelName + ".json";
        }
        Select(0);
        // Coins mean nothing here, and the counter would sit on the back button; the menu belongs to the map.
        ShowCoins(false);
        GameManager.Instance?.gameUi?.mainMenuUi.Show(false);
    }

    private static void ShowCoins(bool show) => GameManager.Instance?.gameUi?.coinContainerUi.Show(show);

    protected override void OnDestroy()
    {
        if (builder != null) builder.Saved -= OnSaved;
    }

    public bool HasUnsavedChanges => builder?.saveIndicator is { ActiveSelf: true };
    public bool IsAskingToLeave => leaveDialog is { ActiveSelf: true };

    protected override void Update()
    {
        if (IsAskingToLeave)
        {
            // Enter takes the choice that keeps the work.
            if (Input.GetKeyDown(Key.Enter) && !Input.GetKey(Key.LeftAlt) && !Input.GetKey(Key.RightAlt)) _OnLeaveSavePressed();
            return;
        }
        for (int state = 0; state <= 6; state++)
            if (Input.GetKeyDown(Key.Digit0 + state)) Select(state);
        if (Input.GetKeyDown(Key.E) || Input.GetKeyDown(Key.Delete) || Input.GetKeyDown(Key.Backspace)) Select(LevelEditorBrush.ERASE);
        if (Input.GetKeyDown(Key.S) && (Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl))) _OnSavePressed();

        if (cursorLabel != null && cursorLabel.IsActiveAndEnabled && builder?.grid is { } grid && builder.brush is { } brush)
        {
            var cell = grid.GetTileIdByWorldPosition(brush.Transform.Position);
            if (cell != _shownCell) cursorLabel.Text = $"c{cell.Item1} r{cell.Item2}";
            _shownCell = cell;
        }
    }

    public void Select(int state)
    {
        SelectedState = state;
        builder?.SetBrushState(state);
        foreach (var s in swatches) s.SetSelected(s.state == state);
    }

    public void _OnSavePressed()
    {
        AudioManager.PlayButtonClick();
        builder?.SaveLevel();
    }

    /// <summary>Saves, then plays the edited board at once when the run's manager is there to start a match.</summary>
    public void _OnTestPressed()
    {
        AudioManager.PlayButtonClick();
        if (builder == null) return;
        _lastSaveOk = false;
        builder.TestLevel();
        if (!_lastSaveOk || GameManager.Instance is not { } gm || builder.grid == null) return;

        gm.StartTestGame(new TextAsset(builder.levelToEditJson?.Name ?? "", builder.grid.GetGridJson()));
    }

    /// <summary>Back (and Escape): leaves at once when everything is saved, else asks; pressed again, it stays.</summary>
    public void _OnBackPressed()
    {
        AudioManager.PlayButtonClick();
        if (IsAskingToLeave)
        {
            AskToLeave(false);
            return;
        }
        if (HasUnsavedChanges)
        {
            AskToLeave(true);
            return;
        }
        Leave();
    }

    public void _OnLeaveSavePressed()
    {
        AudioManager.PlayButtonClick();
        AskToLeave(false);
        _lastSaveOk = false;
        builder?.SaveLevel();
        // A failed save keeps the editor open: its note says so, and the changes are still there.
        if (_lastSaveOk) Leave();
    }

    public void _OnLeaveDiscardPressed()
    {
        AudioManager.PlayButtonClick();
        AskToLeave(false);
        Leave();
    }

    public void _OnLeaveCancelPressed()
    {
        AudioManager.PlayButtonClick();
        AskToLeave(false);
    }

    private void AskToLeave(bool ask)
    {
        if (leaveDialog == null)
        {
            if (ask) Leave();
            return;
        }
        leaveDialog.SetActive(ask);
        if (!ask || leaveQuestion == null) return;
        LocManager.UpdateText(leaveQuestion);
        var format = LocManager.Get(UNSAVED_QUESTION_TEXT);
        string file = (builder?.LevelName ?? "") + ".json";
        leaveQuestion.Text = format.Contains("{0}") ? format.Replace("{0}", file) : format;
    }

    private void Leave()
    {
        AudioManager.StopSong(true);
        // Without the run's manager (the editor opened on its own) the game starts the usual way.
        if (GameManager.Instance is { } gm) gm.LoadMapScene();
        else SceneManager.LoadScene(SceneNames.MAIN);
    }

    private void OnSaved(string name, bool ok)
    {
        _lastSaveOk = ok;
        var template = ok ? savedNoteTemplate : failedNoteTemplate;
        if (template == null || notesParent == null) return;
        var note = template.Instantiate(notesParent);
        if (note.GetComponentInChildren<Label>() is not { } text) return;
        var format = LocManager.Get(ok ? SAVED_TEXT : NOT_SAVED_TEXT);
        text.Text = format.Contains("{0}") ? format.Replace("{0}", name + ".json") : name + ".json";
        LocManager.UpdateText(text);
    }
}
