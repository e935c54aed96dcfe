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

/// <summary>The counts of the match's grid, read from its flat copy of the cell states.</summary>
public sealed class GridPieceCounts(HexagonGrid grid) : IPieceCounts
{
    public void CountPieces(Span<int> counts)
    {
        counts.Clear();
        foreach (int s in grid.FramedStates)
        {
            if (s >= (int)HexTeam.TEAM_1 && s <= (int)HexTeam.TEAM_6) counts[s]++;
            else if (s == 0 || s == -1) counts[0]++;
        }
    }
}
