/*
 * Drives the level editor through its on-screen controls inside a whole GameWorld and checks the
 * scene reached, the board text and the file on disk. Press finds a control by name and clicks its
 * centre; the tests then step frames until the scene change has finished. Saves go to a temporary
 * folder set through AppPaths.DataFolderOverride, which Dispose deletes. The string from
 * GetGridJson is the common measure: the painted board, the saved file and the match played from
 * it must agree to the letter.
 */
using System.Numerics;
using Hexfield.Content;
using Hexfield.Engine;

namespace Hexfield.Game.Tests.Editor;

/// <summary>The editor as the player reaches it: from a running match, through its own controls, and out again.</summary>
public class EditorFlowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID keeps the cases out of each
    /// other's saves. The path is only computed here, not created.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "hexfield-editor-flow-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A case that saves nothing may leave no folder, and Directory.Delete throws on a missing
        // one.
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    private static void Press(string control)
    {
        // A missing control fails here with its name, before anything is clicked.
        Assert.True(Ui.TryGetControlCenter(control, out var at), $"no control {control}");
        new InputDriver().ClickFrames(at);
    }

    [Fact]
    public void From_the_match_banner_the_player_paints_saves_tests_the_edited_board_and_goes_back_to_the_map()
    {
        var w = new GameWorld();
        AppPaths.DataFolderOverride = _data;
        var input = new InputDriver();
        w.Gm.OnBattleButtonPressed();
        Assert.True(w.Rt.StepUntil(() => LevelManager.Instance != null && !w.Gm.gameUi!.loadingScreenUi.GameObject.ActiveSelf, 600));
        // Kept from before the edit: its text is what the editor must open with, and its name
        // decides the file that the save must write.
        var playing = w.Gm.pregameData.levelJson!;

        w.Gm.gameUi!.tutorialUi.Show(false);
        Press("EditLevelButton");
        Assert.True(w.Rt.StepUntil(() => SceneManager.ActiveSceneName == LevelEditorScene.Name, 300));
        w.Rt.StepFrames(3);
        var builder = GameObject.FindObjectOfType<GridBuilder>()!;
        var grid = builder.grid!;
        Assert.Equal(playing.Text, builder.levelToEditJson!.Text);
        Assert.False(w.Gm.gameUi.coinContainerUi.GameObject.ActiveSelf); // it would cover the back button

        // Every brush of the palette is there and takes its state.
        foreach (var (state, _) in LevelEditorScene.Brushes)
        {
            // Swatches are named by prefix plus state number, so the name is built from the state
            // and the brush must then report the same number.
            Press(LevelEditorScene.SwatchPrefix + state);
            Assert.Equal(state, builder.brush!.State);
        }

        // Paint with team 4 on one cell and erase another, holding the pointer on the painting surface.
        Vector2 ScreenOf(int c, int r)
        {
            // Goes from cell to world to screen through the editor's own camera, so the click has
            // to find its way back to the same cell. The depth in Z is dropped.
            var s = builder.cam!.WorldToScreenPoint(grid.GetTileWordlPos(c, r));
            return new Vector2(s.X, s.Y);
        }
        Press(LevelEditorScene.SwatchPrefix + 4);
        input.ClickFrames(ScreenOf(2, 2));
        Press(LevelEditorScene.SwatchPrefix + -1);
        input.ClickFrames(ScreenOf(1, 3));
        // Tiles are indexed by column, then row. An erased cell is null, which differs from an
        // empty cell with state 0.
        Assert.Equal(4, grid.grid.tiles![2]![2]!.state);
        Assert.Null(grid.grid.tiles[1]![3]);
        Assert.True(builder.saveIndicator!.ActiveSelf);

        Press(LevelEditorScene.SaveButtonName);
        // The resource name can carry a folder, as in "Levels/Level_1"; GetFileName keeps
        // "Level_1", because the folders are already spelled out here.
        var file = Path.Combine(_data, "Resources", "Levels", Path.GetFileName(playing.Name) + ".json");
        var saved = File.ReadAllText(file);
        Assert.Equal(grid.GetGridJson(), saved);
        Assert.False(builder.saveIndicator!.ActiveSelf);

        // Test plays the edited board at once.
        Press(LevelEditorScene.TestButtonName);
        // The static Instance could still hold the manager of the first match, so being non-null
        // is not enough: it must also not be destroyed.
        Assert.True(w.Rt.StepUntil(() => SceneManager.ActiveSceneName == SceneNames.LEVEL && LevelManager.Instance is { IsDestroyed: false }
            && !w.Gm.gameUi.loadingScreenUi.GameObject.ActiveSelf, 600));
        Assert.Equal(saved, w.Gm.pregameData.levelJson!.Text);
        w.Rt.StepFrames(3);
        // The line above compares the text handed to the match; this one compares the board
        // actually built from it.
        Assert.Equal(saved, w.Grid.GetGridJson());
        Assert.True(w.Gm.gameUi.hudUi.GameObject.ActiveSelf);
        Assert.True(w.Gm.gameUi.coinContainerUi.GameObject.ActiveSelf);

        // Back in the editor the saved board is what opens; back from there reaches the map.
        w.Gm.gameUi.tutorialUi.Show(false);
        Press("EditLevelButton");
        Assert.True(w.Rt.StepUntil(() => SceneManager.ActiveSceneName == LevelEditorScene.Name, 300));
        w.Rt.StepFrames(3);
        // The builder is looked up again because the editor scene was loaded a second time; the
        // earlier variable belongs to the first visit.
        Assert.Equal(saved, GameObject.FindObjectOfType<GridBuilder>()!.grid!.GetGridJson());
        Press(LevelEditorScene.BackButtonName);
        Assert.True(w.Rt.StepUntil(() => SceneManager.ActiveSceneName == SceneNames.MAP && !w.Gm.gameUi.loadingScreenUi.GameObject.ActiveSelf, 600));
        Assert.True(w.Gm.gameUi.mainMenuUi.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(LevelEditorScene.SaveAndLeaveButtonName)]
    [InlineData(LevelEditorScene.DiscardButtonName)]
    [InlineData(LevelEditorScene.CancelButtonName)]
    [InlineData("Escape")]
    [InlineData("Enter")]
    public void Leaving_with_unsaved_changes_asks_to_save_discard_or_stay(string choice)
    {
        var w = new GameWorld(new Dictionary<string, int> { [GameManager.LEVELS_COMPLETED_KEY] = 1 });
        AppPaths.DataFolderOverride = _data;
        var input = new InputDriver();
        SceneManager.LoadScene(LevelEditorScene.Name);
        Assert.True(w.Rt.StepUntil(() => GameObject.FindObjectOfType<GridBuilder>() != null, 300));
        w.Rt.StepFrames(3);
        var builder = GameObject.FindObjectOfType<GridBuilder>()!;
        var ui = GameObject.FindObjectOfType<LevelEditorUi>()!;
        var s = builder.cam!.WorldToScreenPoint(builder.grid!.GetTileWordlPos(1, 1));
        Press(LevelEditorScene.SwatchPrefix + 3);
        input.ClickFrames(new Vector2(s.X, s.Y));
        Assert.True(ui.HasUnsavedChanges);
        // Taken after the stroke: this is the text that a save must write and that staying must
        // leave on the board.
        var painted = builder.grid.GetGridJson();
        var file = Path.Combine(_data, "Resources", "Levels", builder.LevelName + ".json");

        Press(LevelEditorScene.BackButtonName);
        Assert.True(ui.IsAskingToLeave);
        Assert.Contains(builder.LevelName + ".json", ui.leaveQuestion!.Text);
        Assert.Equal(LevelEditorScene.Name, SceneManager.ActiveSceneName);
        switch (choice)
        {
            // Escape is expected to end like the cancel button and Enter like save-and-leave, so
            // the keys share the checks below with the buttons.
            case "Escape":
                input.KeyTap(Key.Escape);
                w.Rt.StepFrames(3);
                break;
            case "Enter":
                input.KeyTap(Key.Enter);
                w.Rt.StepFrames(3);
                break;
            default:
                Press(choice);
                break;
        }
        // For example, discard gives saved false and left true, while Escape gives false for both
        // and so takes the branch that stays.
        bool saved = choice is LevelEditorScene.SaveAndLeaveButtonName or "Enter";
        bool left = saved || choice == LevelEditorScene.DiscardButtonName;
        // Leaving may already have destroyed the panel along with its scene, so it is asked only
        // while it still exists.
        if (!ui.IsDestroyed) Assert.False(ui.IsAskingToLeave);
        // Checks both directions: saving creates the file, and discarding or staying must not.
        Assert.Equal(saved, File.Exists(file));
        if (saved) Assert.Equal(painted, File.ReadAllText(file));
        if (left)
            Assert.True(w.Rt.StepUntil(() => SceneManager.ActiveSceneName == SceneNames.MAP && !w.Gm.gameUi!.loadingScreenUi.GameObject.ActiveSelf, 600));
        else
        {
            // Thirty frames give a scene change that was wrongly started time to show itself.
            w.Rt.StepFrames(30);
            Assert.Equal(LevelEditorScene.Name, SceneManager.ActiveSceneName);
            Assert.Equal(painted, builder.grid.GetGridJson());
            Assert.True(ui.HasUnsavedChanges);
        }
    }
}
