using Hexfield.Engine;
using Hexfield.Game;

namespace Hexfield.Content;

/// <summary>
/// Plays the player's team with the bots' own move generator: on the player's turn it picks a move as a
/// bot of <c>TEAM_1</c> would and hands it to the match the way the player's input does.
/// </summary>
public sealed class AutoPlayer : Component
{
    /// <summary>The third time a position comes back, the simulation calls the match a draw.</summary>
    public const int REPETITIONS_FOR_DRAW = 3;

    public float difficulty = 1f;
    /// <summary>Closes the how-to-play pages whenever they open (a preview that plays itself).</summary>
    public bool keepTutorialShut;
    /// <summary>Game seconds the player's turn lasts before the move is made, as a person's would.</summary>
    public float thinkSeconds;
    private Bot? _brain;
    private float _turnStarted = -1f;
    private LevelManager? _match;
    // Boards seen with the player to move (by a 64-bit digest, so a move makes no garbage), and how often:
    // bots can cycle one board for ever. Sized for a long match so that play does not grow it.
    private readonly Dictionary<ulong, int> _seen = new(1024);

    /// <summary>Set once the same board, the player to move, has come up a third time in this match.</summary>
    public bool Repeated { get; private set; }

    protected override void Update()
    {
        var match = LevelManager.Instance;
        if (match == null || match.IsDestroyed)
        {
            // Hold nothing of a match whose scene has ended.
            _match = null;
            if (_brain != null) _brain.hexGrid = null;
            return;
        }
        if (keepTutorialShut && match.gameUi?.tutorialUi is { } tutorial && tutorial.GameObject.ActiveSelf) tutorial.Show(false);
        if (match.IsFinished || !match.IsPlayerTurn || match.playerDecided)
        {
            _turnStarted = -1f;
            return;
        }
        if (thinkSeconds > 0f)
        {
            if (_turnStarted < 0f) _turnStarted = Time.TimeSinceStart;
            if (Time.TimeSinceStart - _turnStarted < thinkSeconds) return;
            _turnStarted = -1f;
        }
        if (_match != match)
        {
            _match = match;
            if (_brain != null) GameObject.Destroy(_brain);
            _brain = GameObject.AddComponent<Bot>();
            _brain.Team = HexTeam.TEAM_1;
            _brain.Init(match.hexGrid!, difficulty);
            _seen.Clear();
            Repeated = false;
        }
        if (Repeated) return;
        if (Count(match.hexGrid!) >= REPETITIONS_FOR_DRAW)
        {
            Repeated = true;
            return;
        }
        var action = _brain!.CalculateAction();
        if (action.action != ActionType.NONE) match.OnPlayerActionSelected(action);
    }

    private int Count(HexagonGrid grid)
    {
        int cols = grid.ColumnCount(), rows = grid.RowCount();
        // FNV-1a over every slot, holes included, started from the board's size.
        ulong key = 14695981039346656037UL ^ (ulong)(cols * 65536 + rows);
        for (int c = 0; c < cols; c++)
            for (int r = 0; r < rows; r++)
            {
                int cell = grid.GetHexagonTile(c, r) is { } t ? Math.Max(0, t.State) + 1 : 0;
                key = (key ^ (ulong)cell) * 1099511628211UL;
            }
        int seen = _seen.GetValueOrDefault(key) + 1;
        _seen[key] = seen;
        return seen;
    }
}
