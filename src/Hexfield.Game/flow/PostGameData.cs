namespace Hexfield.Game;

/// <summary>What a match hands to the results: the pieces per team (leader first), the outcome and the coins.</summary>
public sealed class PostGameData
{
    public List<(HexTeam team, int count)> results = new();
    public bool isWin;
    public int coinsAwarded;
    public int previousCoins;
    public int currentCoins;

    public void Clear()
    {
        results = new List<(HexTeam team, int count)>();
        isWin = false;
        coinsAwarded = 0;
        previousCoins = 0;
        currentCoins = 0;
    }
}
