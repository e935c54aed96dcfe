using Hexfield.Engine;
using Hexfield.Game;

namespace Hexfield.Content;

/// <summary>
/// Plays the player's team with the bots' own move generator: on the player's turn it picks a move as a
/// bot of <c>TEAM_1</c> would and hands it to the match the way the player's input does.
/// </summary>
public sealed class AutoPlayer : Component
{
    public float difficulty = 1f;
    /// <summary>Closes the how-to-play pages whenever they open (a preview that plays itself).</summary>
    public bool keepTutorialShut;
    private Bot? _brain;
    private LevelManager? _match;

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
        if (match.IsFinished || !match.IsPlayerTurn || match.playerDecided) return;
        if (_match != match)
        {
            _match = match;
            if (_brain != null) GameObject.Destroy(_brain);
            _brain = GameObject.AddComponent<Bot>();
            _brain.Team = HexTeam.TEAM_1;
            _brain.Init(match.hexGrid!, difficulty);
        }
        var action = _brain!.CalculateAction();
        if (action.action != ActionType.NONE) match.OnPlayerActionSelected(action);
    }
}
