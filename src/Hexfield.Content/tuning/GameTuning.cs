using Hexfield.Game;

namespace Hexfield.Content;

/// <summary>The authored numbers of a run: level count, bot strength per level slot and the economy.</summary>
public static class GameTuning
{
    /// <summary>The level files shipped under data/Levels.</summary>
    public const int TotalLevels = 26;

    /// <summary>Bot strength for each level slot (0 plays loosely, 1 always takes a best move); rises with the levels.</summary>
    public static float[] BotDifficulties() =>
    [
        0.00f, 0.05f, 0.10f, 0.15f, 0.20f, 0.25f, 0.30f, 0.35f, 0.40f, 0.45f,
        0.50f, 0.52f, 0.55f, 0.58f, 0.60f, 0.62f, 0.65f, 0.68f, 0.70f, 0.72f,
        0.75f, 0.78f, 0.80f, 0.82f, 0.85f, 0.88f,
    ];

    public static EconomyConfig Economy() => new()
    {
        baseCoinWinReward = 10,
        baseLoseWinReward = 3,
        baseUnlockCost = 10,
        baseUnlockWithRewardCost = 50,
    };
}
