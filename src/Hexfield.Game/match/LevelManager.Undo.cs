using System.Numerics;
using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>
/// Taking moves back and hints. Both act only on the player's turn with nothing pending. An undo takes back the
/// player's last move together with the bots' replies since, back to the player's previous turn, and the
/// pieces go back with a short animation; a hint marks the move the bots' own generator rates best for the
/// player. Neither touches coins, the losing streak, the leave clock or anything stored.
/// </summary>
public sealed partial class LevelManager
{
    public const int UNDOS_PER_MATCH = 3;
    public const int HINTS_PER_MATCH = 3;
    /// <summary>How long the pieces take to go back; the board takes no press meanwhile.</summary>
    public const float REWIND_TIME = HexagonTile.JUMP_TIME;
    public const float VANISH_SCALE = 0.01f;

    /// <summary>The marks a hint shows (the scene may have none).</summary>
    public MoveHint? hint;

    public int UndosLeft { get; private set; } = UNDOS_PER_MATCH;
    public int HintsLeft { get; private set; } = HINTS_PER_MATCH;
    /// <summary>Raised after an undo has set the board back (what follows the moves rebuilds from the history).</summary>
    public event Action? OnUndone;
    /// <summary>While the pieces of an undo are on their way back.</summary>
    public bool IsRewinding => _rewindUntil > Time.TimeSinceStart;

    // Where each of the player's turns began: the moves made and the rounds begun by then.
    private const int TURNS_KEPT = 8;
    private readonly (int moves, int rounds)[] _turns = new (int, int)[TURNS_KEPT];
    private int _turnCount;
    private int _converting;
    private float _rewindUntil = float.NegativeInfinity;

    private void MarkTurn()
    {
        _turns[_turnCount % TURNS_KEPT] = (_made, RoundsPlayed);
        _turnCount++;
    }

    /// <summary>The player may act on the board's state: their turn, undecided, nothing moving or about to turn.</summary>
    private bool Settled => IsPlayerTurn && !playerDecided && !IsFinished && !IsRewinding && _converting == 0;

    /// <summary>Whether an undo would act now: one is left and the player has moved since the match began.</summary>
    public bool CanUndo => UndosLeft > 0 && Settled && _turnCount >= 2 && _made - _turns[(_turnCount - 2) % TURNS_KEPT].moves <= HISTORY;

    public bool CanHint => HintsLeft > 0 && Settled && !(hint?.IsShown ?? false) && hexGrid != null && hexGrid.Model.HasAnyMove(HexTeam.TEAM_1);

    // Cells an undo touched and the state each showed before it, gathered without allocating.
    private readonly List<(int at, int was)> _touched = new(64);
    private readonly List<(int from, int to)> _flights = new(16);

    /// <summary>Takes back the player's last move and the bots' replies; false when none may be taken back now.</summary>
    public bool Undo()
    {
        if (!CanUndo) return false;
        var grid = hexGrid!;
        var model = grid.Model;
        var (moves, rounds) = _turns[(_turnCount - 2) % TURNS_KEPT];
        _turnCount--;
        player?.Deselect();
        ClearHint();

        _touched.Clear();
        _flights.Clear();
        while (_made > moves)
        {
            _made--;
            ref readonly var change = ref _history[_made % HISTORY];
            Touch(model, change.Move.To);
            if (change.Move.Kind == ActionType.JUMP)
            {
                Touch(model, change.Move.From);
                _flights.Add((change.Move.From, change.Move.To));
            }
            for (int i = 0; i < change.TurnedCount; i++) Touch(model, change.Turned[i]);
            model.Revert(change);
        }
        RoundsPlayed = rounds;
        UndosLeft--;
        ShowRewind(grid);
        _rewindUntil = Time.TimeSinceStart + REWIND_TIME;
        OnUndone?.Invoke();
        return true;
    }

    private void Touch(BoardModel model, int at)
    {
        foreach (var (cell, _) in _touched)
            if (cell == at) return;
        _touched.Add((at, model[at]));
    }

    // Each touched cell goes from what it showed to what the model holds again: a jump taken back flies home,
    // a turned piece flips back, a placed piece shrinks away, a piece that had left comes back.
    private void ShowRewind(HexagonGrid grid)
    {
        var model = grid.Model;
        var cells = grid.FramedCells;
        // Newest jump first, as they were taken back.
        foreach (var (from, to) in _flights)
        {
            int shownTo = Shown(to), shownFrom = Shown(from), nowFrom = model[from];
            if (!BoardModel.IsPiece(shownTo) || BoardModel.IsPiece(shownFrom) || !BoardModel.IsEmpty(model[to])) continue;
            if (!BoardModel.IsPiece(nowFrom) || nowFrom != shownTo || cells[to]!.hexTop == null) continue;
            cells[from]!.JumpFrom(cells[to]!);
            Settle(from);
            Settle(to);
        }
        foreach (var (at, was) in _touched)
        {
            if (was == SETTLED) continue;
            int now = model[at];
            var tile = cells[at]!;
            bool had = BoardModel.IsPiece(was), has = BoardModel.IsPiece(now);
            if (had && !has) Vanish(tile);
            else if (!had && has) tile.RefreshVisual();
            else if (had && now != was)
            {
                if (tile.hexTop != null) tile.DOMaterialChange(gss!.GetTeamStyle(tile.GetTeam()).hexTopMat);
                else tile.RefreshVisual();
            }
        }
    }

    private const int SETTLED = int.MaxValue;

    private int Shown(int at)
    {
        foreach (var (cell, was) in _touched)
            if (cell == at) return was;
        return hexGrid!.Model[at];
    }

    // Marks a cell as shown right already.
    private void Settle(int at)
    {
        for (int i = 0; i < _touched.Count; i++)
            if (_touched[i].at == at) _touched[i] = (at, SETTLED);
    }

    // A piece that was placed by a move taken back shrinks away with its top.
    private static void Vanish(HexagonTile tile)
    {
        if (tile.hexCharacter is { } figure)
        {
            tile.hexCharacter = null;
            Shrink(figure.GameObject);
        }
        if (tile.hexTop is { } top)
        {
            tile.hexTop = null;
            Shrink(top.GameObject);
        }
    }

    private static void Shrink(GameObject go)
    {
        Tween.KillAll(go.Transform);
        // Back in the pool at full size: the next spawn of it does not set its scale.
        go.Transform.TweenScale(new Vector3(VANISH_SCALE), REWIND_TIME).SetEase(Ease.InQuad).OnComplete(() =>
        {
            go.Transform.LocalScale = Vector3.One;
            Pool.Despawn(go);
        });
    }

    /// <summary>The newest move of a team still in the history (what its last-move marks show), or none.</summary>
    public MoveAction LastMoveOf(HexTeam team)
    {
        var cells = hexGrid!.FramedCells;
        for (int m = _made - 1; m >= Math.Max(0, _made - HISTORY); m--)
        {
            ref readonly var change = ref _history[m % HISTORY];
            if (BoardModel.TeamOf(change.Mover) == (int)team)
                return new MoveAction(cells[change.Move.From], cells[change.Move.To], change.Move.Kind);
        }
        return MoveAction.None;
    }

    /// <summary>Marks the best move for the player, as the bots' generator rates it at full strength; false when no hint may be shown now.</summary>
    public bool ShowHint()
    {
        if (!CanHint) return false;
        var best = HintMove();
        if (best.action == ActionType.NONE) return false;
        HintsLeft--;
        hint?.Show(best.from!, best.to!);
        return true;
    }

    /// <summary>The move a hint shows now: the pick of a bot of the player's team at full strength.</summary>
    public MoveAction HintMove() => Bot.BestMove(hexGrid!, HexTeam.TEAM_1);

    /// <summary>Takes the hint's marks away (a selection or a move does).</summary>
    public void ClearHint() => hint?.Clear();
}
