using Hexfield.Game;

namespace Hexfield.Content;

/// <summary>The authored numbers of a run: level count, bot strength per level slot and the economy.</summary>
public static class GameTuning
{
    /// <summary>The level files shipped under data/Levels.</summary>
    public const int TotalLevels = 26;

    /// <summary>
    /// Bot strength for each level slot (0 plays loosely, 1 always takes a best move), authored with
    /// --simulate-campaign so that an average newcomer wins nearly every early level, then less and less, and a
    /// strong player keeps winning. Boards with more teams need weaker bots for the same chance.
    /// </summary>
    public static float[] BotDifficulties() =>
    [
        0.00f, 0.10f, 0.12f, 0.15f, 0.22f, 0.34f, 0.12f, 0.10f, 0.22f, 0.31f,
        0.24f, 0.33f, 0.29f, 0.28f, 0.34f, 0.59f, 0.60f, 0.59f, 0.37f, 0.59f,
        0.59f, 0.61f, 0.32f, 0.61f, 0.56f, 0.61f,
    ];

    /// <summary>A win pays for a gift, or for three or four plain areas; the whole world costs less than the campaign pays.</summary>
    public static EconomyConfig Economy() => new()
    {
        baseCoinWinReward = 30,
        baseLoseWinReward = 10,
        baseUnlockCost = 8,
        baseUnlockWithRewardCost = 30,
    };
}
