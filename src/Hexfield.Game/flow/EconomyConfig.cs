namespace Hexfield.Game;

/// <summary>What matches pay and what map areas cost.</summary>
public sealed class EconomyConfig
{
    public int baseCoinWinReward = 10;
    public int baseLoseWinReward = 3;
    public int baseUnlockCost = 10;
    public int baseUnlockWithRewardCost = 50;
}
