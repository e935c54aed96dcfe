/*
 * Drives the map's cursor and camera and the level editor's cursor with simulated keys and pad
 * buttons, and takes a pad player from the map through a match and back. The cursor tests work in
 * a GameWorld made afresh for each test and press keys through Tap, which steps frames so that a
 * press is handled before its effect is asserted. The pad run builds its own world and leaves the
 * pressing and the turns to KeyPlay. Focus moves between cursors, dialogs and buttons, so
 * FocusSystem.Current tells the tests which of them would receive the next press.
 */
using Hexfield.Content;
using Hexfield.Engine;

namespace Hexfield.Game.Tests.Keys;

[Collection("Runtime")]
public class MapAndEditorCursorTests
{
    private readonly GameWorld _w = new(new Dictionary<string, int> { [GameManager.LEVELS_COMPLETED_KEY] = 1, ["GM.Coins"] = 10 });
    private GameUi Ui => _w.Gm.gameUi!;

    /// <summary>
    /// Steps three frames after the press, so callers can assert on the cursor or a dialog at once.
    /// </summary>
    private void Tap(Key key)
    {
        new InputDriver().KeyTap(key);
        _w.Rt.StepFrames(3);
    }

    [Fact]
    public void On_the_map_the_cursor_walks_the_open_areas_stays_in_view_and_Enter_opens_the_unlock_dialog()
    {
        var cursor = GameObject.FindObjectOfType<MapCursor>()!;
        Tap(Key.Left);
        Assert.True(cursor.Shown);
        Assert.True(cursor.Area!.WithinWalkingRange, "it starts on an area the player can buy next");

        var cam = GameObject.FindObjectOfType<MapCamera>()!;
        var visited = new HashSet<MapHexagon>();
        // Twenty presses in all. At the edge of the open areas a press may leave the cursor where
        // it was, so the set counts distinct areas and three are enough.
        foreach (var key in new[] { Key.Right, Key.Up, Key.Left, Key.Down, Key.Right })
            for (int i = 0; i < 4; i++)
            {
                Tap(key);
                _w.Rt.StepFrames(40); // the camera glides after it
                var area = cursor.Area!;
                visited.Add(area);
                Assert.False(area.isEmpty);
                Assert.NotEqual(CloudStates.SHOW, area.CloudState);
                // Viewport coordinates run from 0 to 1 across the visible picture, so a value
                // outside that range means the camera lost the cursor's area.
                var v = cam.cam!.WorldToViewportPoint(area.Transform.Position);
                Assert.InRange(v.X, 0f, 1f);
                Assert.InRange(v.Y, 0f, 1f);
            }
        Assert.True(visited.Count >= 3);

        // The cursor is put straight on an area that can be bought and has no reward, so the
        // dialog check does not depend on where the walk above ended.
        var target = GameObject.FindObjectOfType<MapScene>()!.mapHexagons.First(a => a.WithinWalkingRange && !a.hasReward && !a.isEmpty);
        cursor.MoveTo(target);
        Tap(Key.Enter);
        Assert.True(Ui.unlockHexUi.IsOpen);
        Assert.Equal("ConfirmButton", (FocusSystem.Current.Focused as Component)?.Name);
        Tap(Key.Escape);
        Assert.False(Ui.unlockHexUi.IsOpen);
        Assert.Same(cursor, FocusSystem.Current.Focused); // the dialog gave the focus back to the map
    }

    [Fact]
    public void The_shoulders_zoom_the_map_and_a_dialog_stops_them()
    {
        var cam = GameObject.FindObjectOfType<MapCamera>()!;
        float h = cam.Transform.Position.Y;
        var pad = new InputDriver();
        pad.PadTapFrames(PadButton.RightShoulder);
        // The right shoulder lowers the camera by one wheel step and the left raises it again; the
        // last argument compares to three decimals.
        Assert.Equal(h - cam.wheelZoomStep, cam.Transform.Position.Y, 3);
        pad.PadTapFrames(PadButton.LeftShoulder);
        Assert.Equal(h, cam.Transform.Position.Y, 3);
        // With the settings open the same button must leave the height at h, where the two presses
        // above brought it back.
        Ui.mainMenuUi._OnSettingsPressed();
        _w.Rt.StepFrames(2);
        pad.PadTapFrames(PadButton.RightShoulder);
        Assert.Equal(h, cam.Transform.Position.Y, 3);
    }

    [Fact]
    public void In_the_editor_the_cursor_paints_with_the_chosen_brush()
    {
        SceneManager.LoadScene(LevelEditorScene.Name);
        // The editor's cursor exists only after the scene has loaded, and keys reach it only once
        // it can take focus, so both are awaited before the first tap.
        Assert.True(_w.Rt.StepUntil(() => GameObject.FindObjectOfType<EditorCursor>() is { } c && c.CanFocus, 600));
        _w.Rt.StepFrames(3);
        var cursor = GameObject.FindObjectOfType<EditorCursor>()!;
        var grid = GameObject.FindObjectOfType<GridBuilder>()!.grid!;
        Tap(Key.Down);
        Assert.True(cursor.Shown);
        // A known start makes the rest countable: Right goes from (1, 1) to (2, 1), and Space
        // paints that cell with state 3, the digit pressed.
        cursor.MoveTo((1, 1));
        Tap(Key.Digit3); // the number keys still choose the brush
        Tap(Key.Right);
        Tap(Key.Space);
        Assert.Equal((2, 1), cursor.Cell);
        Assert.Equal(3, grid.GetHexagonTile(2, 1)!.State);
        // E picks the brush that empties a cell, so Enter removes the tile just painted and the
        // grid returns null there.
        Tap(Key.E);
        Tap(Key.Enter);
        Assert.Null(grid.GetHexagonTile(2, 1));
        var brush = GameObject.FindObjectOfType<LevelEditorBrush>()!;
        Assert.Equal(grid.GetTileWordlPos(2, 1), brush.Transform.Position); // the brush stands on the cursor
    }
}

[Collection("Runtime")]
public class PadRunTests
{
    [Fact]
    public void With_the_pad_alone_the_player_goes_from_the_map_through_a_match_to_its_results_and_back()
    {
        var w = new GameWorld(new Dictionary<string, int> { [GameManager.LEVELS_COMPLETED_KEY] = 1 });
        var ui = w.Gm.gameUi!;
        var play = new KeyPlay(w, pad: true);
        // Battle: Y walks from the map's cursor to the menu's buttons.
        for (int i = 0; i < 6 && (FocusSystem.Current.Focused as Component)?.Name != "PlayButton"; i++) play.Press(NavAction.Next);
        Assert.Equal("PlayButton", (FocusSystem.Current.Focused as Component)?.Name);
        play.Press(NavAction.Submit);
        // The match can be played only when the level exists and the loading screen is gone, since
        // the screen would still cover the board.
        Assert.True(w.Rt.StepUntil(() => LevelManager.Instance != null && !ui.loadingScreenUi.GameObject.ActiveSelf, 600));

        int turns = play.PlayOut();
        Assert.True(turns > 0);
        // The match may be won or lost, so either results panel will do.
        Assert.True(w.Rt.StepUntil(() => SceneManager.ActiveSceneName == SceneNames.RESULTS && (ui.levelCompleteUi.IsOpen || ui.gameOverUi.IsOpen), 3000));
        w.Rt.StepFrames(60);
        play.Press(NavAction.Submit); // the panel took focus on its main button
        Assert.True(w.Rt.StepUntil(() => SceneManager.ActiveSceneName == SceneNames.MAP && !ui.loadingScreenUi.GameObject.ActiveSelf, 3000));
    }
}
