using Hexfield.Engine;

namespace Hexfield.Game.Tests.Keys;

/// <summary>Plays the player's turns of a match the way a keyboard or pad player would: only keys or pad buttons.</summary>
internal sealed class KeyPlay(GameWorld w, bool pad)
{
    private readonly InputDriver _drive = new();

    public void Press(NavAction action)
    {
        if (pad)
        {
            _drive.PadTapFrames(action switch
            {
                NavAction.Up => PadButton.DpadUp,
                NavAction.Down => PadButton.DpadDown,
                NavAction.Left => PadButton.DpadLeft,
                NavAction.Right => PadButton.DpadRight,
                NavAction.Submit => PadButton.A,
                NavAction.Back => PadButton.B,
                NavAction.Next => PadButton.Y,
                NavAction.Previous => PadButton.X,
                _ => PadButton.Start,
            });
        }
        else
        {
            _drive.KeyTap(action switch
            {
                NavAction.Up => Key.Up,
                NavAction.Down => Key.Down,
                NavAction.Left => Key.Left,
                NavAction.Right => Key.Right,
                NavAction.Submit => Key.Enter,
                NavAction.Back => Key.Escape,
                _ => Key.Tab,
            });
            w.Rt.StepFrames(2);
        }
        w.Rt.Step();
    }

    /// <summary>One turn: Tab to a piece that can move, select it, walk to its first marked cell, press.</summary>
    public void PlayTurn(BoardCursor cursor, Player player)
    {
        // Past the last piece Tab visits the match's buttons and comes round to the board again.
        Press(NavAction.Next);
        for (int i = 0; i < 8 && !cursor.Shown; i++) Press(NavAction.Next);
        Assert.True(cursor.Shown, "the cursor shows once a key is pressed");
        var piece = cursor.Tile!;
        Assert.Equal((int)HexTeam.TEAM_1, piece.State);
        Press(NavAction.Submit);
        Assert.Same(piece, player.selectedTile);
        var target = player.cloneMoves.Count > 0 ? player.cloneMoves[0] : player.jumpMoves[0];
        foreach (var step in cursor.PathTo(target.Index)!) Press(step);
        Assert.Equal(target.Index, cursor.Cell);
        Press(NavAction.Submit);
    }

    /// <summary>Plays every turn of the player until the match is over.</summary>
    public int PlayOut()
    {
        var match = w.Match;
        var cursor = GameObject.FindObjectOfType<BoardCursor>()!;
        int turns = 0;
        while (true)
        {
            Assert.True(w.Rt.StepUntil(() => match.IsFinished || (match.IsPlayerTurn && w.Gm.gameUi!.AllowInput
                && !w.Gm.gameUi.loadingScreenUi.GameObject.ActiveSelf), 20_000));
            if (match.IsFinished) return turns;
            int before = w.Grid.CountTilesOfTeam(HexTeam.TEAM_1);
            PlayTurn(cursor, match.player!);
            turns++;
            Assert.True(w.Rt.StepUntil(() => match.IsFinished || !match.IsPlayerTurn || w.Grid.CountTilesOfTeam(HexTeam.TEAM_1) != before, 600),
                "the move was made");
        }
    }
}
