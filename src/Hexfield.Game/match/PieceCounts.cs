namespace Hexfield.Game;

/// <summary>
/// What the score reads of the board: how many cells each team holds now. Whatever keeps the board answers
/// it, so the score never depends on how the board is stored.
/// </summary>
public interface IPieceCounts
{
    /// <summary>Fills counts[t] with the pieces of team t, and counts[0] with the empty cells (holes not counted).</summary>
    void CountPieces(Span<int> counts);
}

/// <summary>The counts the board model keeps as cells change, so reading them costs nothing per frame.</summary>
public sealed class GridPieceCounts(HexagonGrid grid) : IPieceCounts
{
    public void CountPieces(Span<int> counts)
    {
        var model = grid.Model;
        counts[0] = model.CountOf(0) + model.CountOf(-1);
        for (int t = (int)HexTeam.TEAM_1; t <= (int)HexTeam.TEAM_6 && t < counts.Length; t++) counts[t] = model.PiecesOf((HexTeam)t);
    }
}
