using System.Numerics;
using Hexfield.Engine;

namespace Hexfield.Game.Tests.Keys;

[Collection("Runtime")]
public class BoardCursorTests
{
    // The player in two corners, one bot in another, a hole in the middle.
    private const string Level = """{"rows":4,"colums":4,"tiles":[[{"state":1},{"state":0},{"state":0},{"state":0}],[{"state":0},{"state":0},{"state":0},{"state":0}],[{"state":0},{"state":0},{"state":-2},{"state":0}],[{"state":1},{"state":0},{"state":0},{"state":2}]]}""";

    private readonly GameWorld _w = new(new Dictionary<string, int> { [GameManager.LEVELS_COMPLETED_KEY] = 1 });

    private BoardCursor Cursor => GameObject.FindObjectOfType<BoardCursor>()!;

    private void StartAndWait()
    {
        _w.StartMatch(Level);
        Assert.True(_w.Rt.StepUntil(() => _w.Match.IsPlayerTurn && _w.Gm.gameUi!.AllowInput && !_w.Gm.gameUi.loadingScreenUi.GameObject.ActiveSelf, 600));
    }

    [Fact]
    public void A_match_is_played_to_its_end_with_the_keys_alone()
    {
        StartAndWait();
        int turns = new KeyPlay(_w, pad: false).PlayOut();
        Assert.True(turns > 0);
        Assert.True(_w.Match.IsFinished);
        Assert.True(_w.Rt.StepUntil(() => SceneManager.ActiveSceneName == SceneNames.RESULTS, 2000));
    }

    [Fact]
    public void The_cursor_starts_on_a_movable_piece_shows_only_with_keys_and_previews_the_capture_under_it()
    {
        StartAndWait();
        var cursor = Cursor;
        Assert.False(cursor.Shown);
        new InputDriver().KeyTap(Key.Right);
        _w.Rt.StepFrames(3);
        Assert.True(cursor.Shown);
        Assert.True(cursor.Mark!.ActiveSelf);
        Assert.Equal((int)HexTeam.TEAM_1, _w.Tile(cursor.Cell.Item1, cursor.Cell.Item2).State); // the first key only shows it

        // Tab walks the player's pieces that can move, top row first as the screen shows the board.
        var movable = new List<(int, int)>();
        cursor.CollectMovable(movable);
        Assert.Equal(2, movable.Count);
        var seen = new List<(int, int)> { cursor.Cell };
        new InputDriver().KeyTap(Key.Tab);
        _w.Rt.StepFrames(3);
        seen.Add(cursor.Cell);
        Assert.Equal(movable, seen);

        // Select it, stand on a cell next to the bot's piece: the preview counts the piece it would turn.
        var player = _w.Match.player!;
        cursor.Submit();
        var target = player.cloneMoves.Concat(player.jumpMoves).First(t => t.Index == (2, 3) || t.Index == (3, 2));
        cursor.MoveTo(target.Index);
        _w.Rt.StepFrames(2);
        var preview = GameObject.FindObjectOfType<CapturePreview>()!;
        Assert.Same(target, preview.Target);
        Assert.Single(preview.Turning);

        // The mouse takes over: the cursor and its preview go.
        new InputDriver().MoveTo(new Vector2(5, 5));
        _w.Rt.StepFrames(3);
        Assert.False(cursor.Shown);
        Assert.False(cursor.Mark!.ActiveSelf);
        Assert.Null(preview.Target);
    }

    [Fact]
    public void The_cursor_stays_on_the_board_and_on_the_screen()
    {
        StartAndWait();
        var cursor = Cursor;
        new InputDriver().KeyTap(Key.Up);
        _w.Rt.StepFrames(3);
        var cam = _w.Match.player!.cam!;
        var visited = new HashSet<(int, int)>();
        // Every arrow, many times over, from wherever the cursor is: never a hole, never off the board or the view.
        foreach (var dir in new[] { NavAction.Up, NavAction.Right, NavAction.Down, NavAction.Left, NavAction.Up, NavAction.Left, NavAction.Down, NavAction.Right })
            for (int i = 0; i < 5; i++)
            {
                cursor.Navigate(dir);
                _w.Rt.Step();
                visited.Add(cursor.Cell);
                Assert.NotNull(cursor.Tile);
                var v = cam.WorldToViewportPoint(cursor.Mark!.Transform.Position);
                Assert.InRange(v.X, 0f, 1f);
                Assert.InRange(v.Y, 0f, 1f);
            }
        Assert.DoesNotContain((2, 2), visited);
        Assert.True(visited.Count >= 8);
    }

    [Fact]
    public void Enter_outside_the_player_s_turn_does_nothing()
    {
        StartAndWait();
        var cursor = Cursor;
        _w.Gm.gameUi!.AllowInput = false;
        cursor.MoveTo((0, 0));
        cursor.Submit();
        Assert.Null(_w.Match.player!.selectedTile);
    }
}
