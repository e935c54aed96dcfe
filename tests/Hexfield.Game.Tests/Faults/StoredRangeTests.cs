using Hexfield.Engine;

namespace Hexfield.Game.Tests.Faults;

/// <summary>Stored values that read well but are out of range or of the wrong kind: the game plays on.</summary>
public class StoredRangeTests
{
    private static PrefValue I(int v) => PrefValue.Of(v);

    private static void PressBattle(GameWorld world)
    {
        world.Gm.OnBattleButtonPressed();
        Assert.True(world.Rt.StepUntil(() => LevelManager.Instance is { } m && m.IsPlayerTurn, 2000), "the match never reached the player's turn");
    }

    // A map state that is text but not a map is kept aside by the map's own reader, which says so.
    private static List<string> Problems(GameWorld world) =>
        world.Rt.Log.Lines.Where(l => l.Level == LogLevel.Error && !l.Text.StartsWith("The map state of")).Select(l => l.Text).ToList();

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(int.MinValue, 0)]
    [InlineData(int.MaxValue, StoredKeys.MAX_COUNT)]
    public void Levels_completed_out_of_range_starts_a_match_and_a_win_never_wraps(int stored, int used)
    {
        var world = new GameWorld(new Dictionary<string, int> { [GameManager.LEVELS_COMPLETED_KEY] = stored, [GameManager.LOSS_STREAK_KEY] = stored });
        Assert.Equal(used, world.Gm.LevelsCompleted);
        Assert.Contains(world.Rt.Log.Lines, l => l.Text.Contains(GameManager.LEVELS_COMPLETED_KEY));
        PressBattle(world);
        world.Gm.postgameData.coinsAwarded = 1;
        world.Gm.OnLevelCompleted();
        Assert.InRange(world.Gm.LevelsCompleted, 1, StoredKeys.MAX_COUNT);
        Assert.InRange(Prefs.GetInt(GameManager.LEVELS_COMPLETED_KEY), 1, StoredKeys.MAX_COUNT);
        Assert.Empty(Problems(world));
    }

    [Theory]
    [InlineData(int.MaxValue - 2, 5, StoredKeys.MAX_COINS)]
    [InlineData(StoredKeys.MAX_COINS - 1, 5, StoredKeys.MAX_COINS)]
    [InlineData(-40, 3, 3)]
    public void The_purse_saturates_when_coins_are_earned(int stored, int award, int after)
    {
        var world = new GameWorld(new Dictionary<string, int> { ["GM.Coins"] = stored });
        PressBattle(world);
        world.Gm.postgameData.coinsAwarded = award;
        world.Gm.OnLevelCompleted();
        Assert.Equal(after, world.Gm.GetCurrencyAmount(CurrencyType.Coins));
        Assert.Equal(after, world.Gm.postgameData.currentCoins);
        Assert.Equal(after, Prefs.GetInt("GM.Coins"));
        // Paying more than the purse holds leaves it empty, never negative.
        world.Gm.ChangeCurrencyBalance(CurrencyType.Coins, int.MinValue);
        Assert.Equal(0, world.Gm.GetCurrencyAmount(CurrencyType.Coins));
    }

    [Fact]
    public void Coins_stored_as_text_read_as_none_with_one_line_naming_the_key()
    {
        var world = new GameWorld(values: [new("GM.Coins", PrefValue.Of("500"))]);
        Assert.Equal(0, world.Gm.GetCurrencyAmount(CurrencyType.Coins));
        var lines = world.Rt.Log.Lines.Where(l => l.Text.Contains("'GM.Coins'")).ToList();
        Assert.Single(lines);
        Assert.Contains("a text", lines[0].Text);
    }

    /// <summary>
    /// Every stored key at once, round after round, holds one of its hostile values (the edges, past them, the
    /// extremes, another kind): start-up and a Battle press go through, each rule's value is the one used, and
    /// every value the rule had to mend is named in one log line.
    /// </summary>
    [Fact]
    public void Every_stored_key_with_hostile_values_goes_through_start_up_and_a_battle()
    {
        var heads = new GameWorld().Gm.customizationManager!.customizationHeadItemsData.Select(h => h.id).ToArray();
        Assert.NotEmpty(heads);
        var type = CustomizationItemManager.ITEM_TYPE;
        var rules = new List<StoredKey>
        {
            StoredKeys.LevelsCompleted, StoredKeys.LossStreak, StoredKeys.Coins, StoredKeys.Haptics,
            StoredKeys.ColorBlind, StoredKeys.MusicVolume, StoredKeys.SfxVolume, StoredKeys.WearableActive,
            StoredKeys.MapState(GameManager.MAP_NAME), StoredKeys.Language,
            StoredKeys.ItemsEquipped(type, "bear", heads.Contains, 1),
        };
        foreach (var id in heads.Take(3)) rules.AddRange([StoredKeys.ItemLevel(type, id), StoredKeys.ItemOwned(type, id)]);
        var values = rules.ToDictionary(r => r, r => r.HostileValues.ToArray());
        int rounds = values.Values.Max(v => v.Length);

        for (int round = 0; round < rounds; round++)
        {
            var stored = rules.Select(r => new KeyValuePair<string, PrefValue>(r.Key, values[r][round % values[r].Length])).ToList();
            var world = new GameWorld(haptics: false, values: stored);
            var gm = world.Gm;
            Assert.Equal(StoredKeys.LevelsCompleted.Describe(stored[0].Value), gm.LevelsCompleted.ToString());
            Assert.Equal(StoredKeys.LossStreak.Describe(stored[1].Value), gm.LossStreak.ToString());
            Assert.Equal(StoredKeys.Coins.Describe(stored[2].Value), gm.GetCurrencyAmount(CurrencyType.Coins).ToString());
            Assert.InRange(AudioManager.GetMusicVolume(), 0f, 1f);
            // Empty: the figures wear their default head.
            Assert.Contains(gm.customizationManager!.GetEquippedItem(0), heads.Append(""));
            PressBattle(world);
            Assert.InRange(gm.pregameData.botDifficulty, 0f, 1f);
            // The wearables' catalogue reads its key when its scene opens.
            _ = CustomizationManager.LoadActiveItem();
            foreach (var (key, value) in stored)
            {
                var rule = rules.First(r => r.Key == key);
                bool mended = value.Kind != rule.Kind || rule.Describe(value) != Shown(value);
                int named = world.Rt.Log.Lines.Count(l => l.Text.Contains($"'{key}'"));
                Assert.True(named == (mended ? 1 : 0), $"round {round}: {key} = {Shown(value)} ({value.Kind}) is named in {named} lines");
            }
            Assert.Empty(Problems(world));
        }
    }

    private static string Shown(PrefValue v) => v.Kind switch
    {
        PrefKind.Int => v.Int.ToString(),
        PrefKind.Float => v.Float.ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => v.Str ?? "",
    };
}
