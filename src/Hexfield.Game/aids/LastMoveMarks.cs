using System.Numerics;
using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>
/// Keeps the origin and the landing cell of each team's last move softly marked in that team's colour until
/// the team moves again, so a player who looked away can see what the bots did. Marks come from the pool
/// and go back to it; their colour follows the team's top material, so a palette change shows at once.
/// </summary>
public sealed class LastMoveMarks : Component
{
    public LevelManager? match;
    public Template? originMarkTemplate;
    public Template? landingMarkTemplate;
    /// <summary>Also mark the player's own moves.</summary>
    public bool includePlayer;
    /// <summary>How far the team colour is washed towards white: the marks stay in the background.</summary>
    public float softness = 0.1f;

    private const int TEAMS = 7;
    private readonly GameObject?[] _origin = new GameObject?[TEAMS];
    private readonly GameObject?[] _landing = new GameObject?[TEAMS];

    /// <summary>The origin and landing marks of a team's last move, or none.</summary>
    public (GameObject? origin, GameObject? landing) MarksOf(HexTeam team) => (_origin[(int)team], _landing[(int)team]);

    protected override void Awake()
    {
        if (match != null)
        {
            match.OnActionPerformed += OnMove;
            match.OnUndone += OnUndone;
        }
    }

    // One mark of each kind per team, made with the scene rather than at a team's first move.
    protected override void Start()
    {
        if (originMarkTemplate != null) Pool.Warm(originMarkTemplate, TEAMS - 1);
        if (landingMarkTemplate != null) Pool.Warm(landingMarkTemplate, TEAMS - 1);
    }

    protected override void OnDestroy()
    {
        if (match == null) return;
        match.OnActionPerformed -= OnMove;
        match.OnUndone -= OnUndone;
    }

    // Moves were taken back: each team's marks show its last move still made.
    private void OnUndone()
    {
        for (int t = 1; t < TEAMS; t++)
        {
            var team = (HexTeam)t;
            Clear(team);
            var last = match!.LastMoveOf(team);
            if (last.action != ActionType.NONE) OnMove(last, team);
        }
    }

    // The colour is read again every frame, so a palette switch shows on the marks at once.
    protected override void Update()
    {
        for (int t = 0; t < TEAMS; t++)
        {
            Tint(_origin[t], t);
            Tint(_landing[t], t);
        }
    }

    public void OnMove(MoveAction action, HexTeam team)
    {
        int t = (int)team;
        if (t <= 0 || t >= TEAMS || action.from == null || action.to == null) return;
        Clear(team);
        if (team == HexTeam.TEAM_1 && !includePlayer) return;
        _origin[t] = Place(originMarkTemplate, action.from, t);
        _landing[t] = Place(landingMarkTemplate, action.to, t);
    }

    /// <summary>Gives a team's marks back to the pool.</summary>
    public void Clear(HexTeam team)
    {
        int t = (int)team;
        if (_origin[t] != null) Pool.Despawn(_origin[t]);
        if (_landing[t] != null) Pool.Despawn(_landing[t]);
        _origin[t] = _landing[t] = null;
    }

    private GameObject? Place(Template? template, HexagonTile cell, int team)
    {
        if (template == null) return null;
        var mark = Pool.Spawn(template, cell.Transform.Position, Quaternion.Identity);
        Tint(mark, team);
        return mark;
    }

    /// <summary>The mark's colour: its team's, washed out. A mark draws with the renderer on its root.</summary>
    private void Tint(GameObject? mark, int team)
    {
        if (mark == null || match?.gss == null || mark.GetComponent<MeshRenderer>() is not { } rend) return;
        var colour = match.gss.GetTeamStyle((HexTeam)team).hexTopMat?.Color ?? Color.White;
        rend.ColorOverride = Color.Lerp(colour, Color.White, softness);
    }
}
