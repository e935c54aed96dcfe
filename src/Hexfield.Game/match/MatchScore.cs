using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>
/// Ties the banner screen's score bar to this match: binds it to the board once the board has loaded, tells
/// it when play is over, and lets go when the match scene ends (the bar lives on with the screen).
/// </summary>
public sealed class MatchScore : Component
{
    public LevelManager? match;

    private ScoreBar? _bar;

    // The match loads its board as it starts; the bar binds as soon as it has, before anything is drawn.
    // A board on which nobody can move is over inside the match's own start, so the end can come first.
    protected override void Awake()
    {
        if (match != null) match.OnPlayOver += OnPlayOver;
    }

    protected override void Start()
    {
        if (_bar == null) TryBind();
    }

    protected override void Update()
    {
        if (_bar == null) TryBind();
    }

    private void TryBind()
    {
        if (match?.gameUi?.hudUi.scoreBar is not { } bar || match.hexGrid is not { } grid || match.gss == null) return;
        _bar = bar;
        bar.Bind(new GridPieceCounts(grid), match.gss);
    }

    protected override void OnDestroy()
    {
        if (match != null) match.OnPlayOver -= OnPlayOver;
        if (_bar?.Source != null) _bar.Unbind();
    }

    private void OnPlayOver()
    {
        if (_bar == null) TryBind();
        _bar?.AnnounceEnd();
    }
}
