using System.Numerics;
using Hexfield.Content;
using Hexfield.Engine;

namespace Hexfield.Game.Tests.Match;

public class UndoHintTests
{
    private static GameWorld World() => new(new Dictionary<string, int> { [GameManager.LEVELS_COMPLETED_KEY] = 5 });

    private static void NextPlayerTurn(GameWorld world) =>
        Assert.True(world.Rt.StepUntil(() => world.Match.IsPlayerTurn && world.Match.CanUndo, 2000), "the player's next turn");

    private static string Stored(GameWorld world) =>
        string.Join(" ", world.Rt.Service<PreferencesStore>().Values.OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => $"{kv.Key}={kv.Value}"));

    // What every cell shows: a piece has a top in its team's material and a standing figure, an empty cell neither.
    private static void AssertShownAsHeld(GameWorld world)
    {
        var gss = world.Gm.defaultGss!;
        foreach (var tile in world.Grid.tilesMap.Values)
        {
            if (tile!.IsEmpty)
            {
                Assert.True(tile.hexTop == null && tile.hexCharacter == null, $"{tile.Index} is empty but shows a piece");
                continue;
            }
            Assert.True(tile.hexTop != null && tile.hexCharacter != null, $"{tile.Index} holds {tile.State} but shows no piece");
            Assert.Equal(gss.GetTeamStyle(tile.GetTeam()).hexTopMat!.Color, tile.hexTop!.MainColor);
            Assert.Equal(tile.Transform.Position + tile.topOffset, tile.hexTop.Transform.Position);
            Assert.Equal(1f, tile.hexTop.Transform.LocalScale.X, 3);
            Assert.Equal(1f, tile.hexCharacter!.Transform.LocalScale.X, 3);
        }
    }

    [Fact]
    public void Undo_sets_the_board_back_to_the_players_previous_turn_and_the_pieces_go_back_to_their_cells()
    {
        var world = World();
        // The player's jump from (0, 0) to (1, 1) turns the TEAM_2 piece at (2, 0); TEAM_2 replies from (5, 2).
        var match = world.StartMatch(Fixtures.Level("1.2...", "......", ".....2"));
        var marks = GameObject.FindObjectOfType<LastMoveMarks>()!;
        string start = world.Board(), stored = Stored(world);
        var startTime = world.Gm.pregameData.startTime;
        Assert.False(match.CanUndo); // nothing to take back yet
        match.OnPlayerActionSelected(GameWorld.Move(world.Tile(0, 0), world.Tile(1, 1), ActionType.JUMP));
        Assert.False(match.CanUndo); // the bots' turn
        NextPlayerTurn(world);
        Assert.NotEqual(start, world.Board());
        Assert.NotNull(marks.MarksOf(HexTeam.TEAM_2).landing);
        int rounds = match.RoundsPlayed;
        var flying = world.Tile(1, 1).hexTop;

        Assert.True(match.Undo());
        Assert.Equal(start, world.Board());
        Assert.Equal((2, rounds - 1), (match.UndosLeft, match.RoundsPlayed));
        Assert.True(match.IsPlayerTurn);
        Assert.Null(marks.MarksOf(HexTeam.TEAM_2).landing); // TEAM_2 has no move left to show
        // The jump flies home: the same top, still over the landing cell, and no press reaches the board meanwhile.
        Assert.Same(flying, world.Tile(0, 0).hexTop);
        Assert.NotEqual(world.Tile(0, 0).Transform.Position + world.Tile(0, 0).topOffset, flying!.Transform.Position);
        Assert.True(match.IsRewinding);
        Assert.False(match.CanUndo);
        world.Rt.StepSeconds(LevelManager.REWIND_TIME + HexagonTile.MATERIAL_CHANGE_TIME + 0.2f);
        AssertShownAsHeld(world);
        Assert.Equal(stored, Stored(world));
        Assert.Equal(startTime, world.Gm.pregameData.startTime);

        // The match plays on from there as before.
        match.OnPlayerActionSelected(GameWorld.Move(world.Tile(0, 0), world.Tile(1, 0), ActionType.CLONE));
        NextPlayerTurn(world);
        Assert.Equal(1, world.Tile(2, 0).State);
        AssertShownAsHeld(world); // pieces that shrank away went back to the pool at full size
        Assert.Equal(world.Grid.Model.PiecesOf(HexTeam.TEAM_1), world.Grid.CountTilesOfTeam(HexTeam.TEAM_1));
    }

    [Fact]
    public void Three_undos_a_match_each_back_one_turn_shown_on_the_button_and_none_once_the_match_is_over()
    {
        var world = World();
        var match = world.StartMatch(Fixtures.Level("1.....", "......", "....22"));
        var buttons = world.Gm.gameUi!.hudUi.GetComponent<MatchHelpButtons>()!;
        var boards = new List<string>();
        for (int turn = 0; turn < 5; turn++)
        {
            boards.Add(world.Board());
            var move = match.bots[0].CalculateAvailableMoves(HexTeam.TEAM_1)[0];
            match.OnPlayerActionSelected(move);
            NextPlayerTurn(world);
        }
        for (int left = 2; left >= 0; left--)
        {
            world.Rt.Step();
            Assert.True(buttons.undoButton!.Interactable);
            Assert.True(match.Undo());
            Assert.Equal(boards[boards.Count - 3 + left], world.Board());
            world.Rt.StepSeconds(LevelManager.REWIND_TIME + 0.1f);
            Assert.Equal(left.ToString(), buttons.undoCount!.Text);
        }
        Assert.False(match.CanUndo);
        Assert.False(buttons.undoButton!.Interactable);
        Assert.False(match.Undo());

        // A different window size lays the screen out anew; the counts are the match's.
        Screen.Width = 720;
        Screen.Height = 1280;
        world.Rt.StepFrames(3);
        Assert.Equal(("0", "3"), (buttons.undoCount!.Text, buttons.hintCount!.Text));

        new GameObject("AutoPlayer").AddComponent<AutoPlayer>();
        Assert.True(world.Rt.StepUntil(() => match.IsFinished, 20_000));
        Assert.False(match.CanUndo);
    }

    [Fact]
    public void A_hint_marks_the_full_strength_pick_until_a_selection_or_a_move_and_three_are_given()
    {
        var world = World();
        var match = world.StartMatch(Fixtures.Level("1.2...", "......", "....23"));
        var hint = match.hint!;
        var player = match.player!;
        var best = Bot.BestMove(world.Grid, HexTeam.TEAM_1);

        Rng.Seed(5);
        Assert.True(match.ShowHint());
        Assert.Equal((best.from, best.to), (hint.Origin, hint.Landing));
        Assert.False(match.ShowHint()); // one at a time: a second press costs nothing
        Assert.Equal(2, match.HintsLeft);
        // Nothing drawn from the shared generator, so the bots' picks stay what they would have been.
        Assert.Equal((float)new Random(5).NextDouble(), Rng.Value);

        // The full-strength pick is the move a bot of the player's team at strength 1 makes.
        var bot = new GameObject("Adviser").AddComponent<Bot>();
        bot.Team = HexTeam.TEAM_1;
        bot.Init(world.Grid, 1f);
        var picked = bot.CalculateAction();
        Assert.Equal((best.from, best.to, best.action), (picked.from, picked.to, picked.action));

        // Selecting a piece takes the hint away; so does a move.
        world.Rt.StepFrames(10);
        Assert.True(hint.IsShown);
        SelectPiece(world, player, best.from!);
        Assert.False(hint.IsShown);
        Assert.True(match.ShowHint());
        match.OnPlayerActionSelected(best);
        Assert.False(hint.IsShown);
        Assert.False(match.CanHint); // the bots' turn
        NextPlayerTurn(world);
        Assert.True(match.ShowHint());
        Assert.Equal(0, match.HintsLeft);
        match.ClearHint();
        Assert.False(match.ShowHint());
    }

    [Fact]
    public void Ctrl_Z_and_H_press_the_buttons_but_not_past_an_open_dialog()
    {
        var world = World();
        var match = world.StartMatch(Fixtures.Level("1.....", "......", "....22"));
        var input = new InputDriver();
        void Tap(params Key[] keys)
        {
            foreach (var k in keys) input.KeyDown(k);
            world.Rt.Step();
            foreach (var k in keys) input.KeyUp(k);
            world.Rt.Step();
        }
        world.Gm.gameUi!.tutorialUi.ShoHowToPlay();
        world.Rt.StepFrames(30);
        Tap(Key.H);
        Assert.Equal(3, match.HintsLeft);
        world.Gm.gameUi.tutorialUi.Show(false);
        world.Rt.StepFrames(30);
        Tap(Key.H);
        Assert.Equal(2, match.HintsLeft);

        match.OnPlayerActionSelected(match.bots[0].CalculateAvailableMoves(HexTeam.TEAM_1)[0]);
        NextPlayerTurn(world);
        string board = world.Board();
        Tap(Key.Z);
        Assert.Equal(board, world.Board());
        Tap(Key.LeftControl, Key.Z);
        Assert.Equal(2, match.UndosLeft);
        Assert.NotEqual(board, world.Board());
    }

    private static void SelectPiece(GameWorld world, Player player, HexagonTile piece)
    {
        // The loading screen covers the board until it has faded out.
        Assert.True(world.Rt.StepUntil(() => !world.Gm.gameUi!.loadingScreenUi.GameObject.ActiveSelf, 600));
        var s = player.cam!.WorldToScreenPoint(piece.Transform.Position);
        var input = new InputDriver();
        input.Press(new Vector2(s.X, s.Y));
        world.Rt.Step();
        input.Release();
        world.Rt.Step();
        Assert.Same(piece, player.selectedTile);
    }
}
