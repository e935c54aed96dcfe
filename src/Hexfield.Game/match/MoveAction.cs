namespace Hexfield.Game;

/// <summary>One move: a piece from one cell to an empty one, as a clone or a jump, with the bot's score.</summary>
public struct MoveAction
{
    public const float SCORE_TOLERANCE = 0.0001f;

    public HexagonTile? from;
    public HexagonTile? to;
    public ActionType action;
    public float moveScore;

    public MoveAction(HexagonTile? from, HexagonTile? to, ActionType action, float moveScore = 0f)
    {
        this.from = from;
        this.to = to;
        this.action = action;
        this.moveScore = moveScore;
    }

    /// <summary>No move at all.</summary>
    public static MoveAction None => new(null, null, ActionType.NONE, 0f);

    /// <summary>By score; scores closer than the tolerance are equal.</summary>
    public readonly int CompareTo(MoveAction otherAction)
    {
        if (moveScore > otherAction.moveScore + SCORE_TOLERANCE) return 1;
        if (moveScore < otherAction.moveScore - SCORE_TOLERANCE) return -1;
        return 0;
    }

    public override readonly string ToString() =>
        action == ActionType.NONE ? "NONE" : $"{action} {from?.Index} -> {to?.Index} ({moveScore})";
}
