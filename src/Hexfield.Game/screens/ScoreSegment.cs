using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>One team's place in the score bar: a face in the team's colour, its emblem and its piece count.</summary>
public sealed class ScoreSegment : Component
{
    public Picture? face;
    public Picture? emblem;
    public Label? count;
}
