using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>
/// Every key the game stores, each with the values it may hold: the one place to declare a new key's rule.
/// Reads go through these rules (see <see cref="StoredKey"/>), never straight to the preferences.
/// </summary>
public static class StoredKeys
{
    /// <summary>The most coins a purse holds; earning more keeps it full, paying never takes it below 0.</summary>
    public const int MAX_COINS = 999_999_999;
    /// <summary>Levels completed and the losing streak stop here, far from where one more would wrap.</summary>
    public const int MAX_COUNT = 1_000_000;
    /// <summary>A stored map state (a list of conquered area ids) is never longer than this.</summary>
    public const int MAX_STATE_TEXT = 1 << 20;
    /// <summary>Ids and lists of ids (heads, items) are never longer than this.</summary>
    public const int MAX_ID_TEXT = 4096;

    public static readonly StoredInt LevelsCompleted = new(GameManager.LEVELS_COMPLETED_KEY, 0, 0, MAX_COUNT);
    public static readonly StoredInt LossStreak = new(GameManager.LOSS_STREAK_KEY, 0, 0, MAX_COUNT);
    public static readonly StoredInt Coins = new(string.Format(GameManager.CURRENCY_KEY, nameof(CurrencyType.Coins)), 0, 0, MAX_COINS);
    public static readonly StoredInt Haptics = StoredInt.Switch(GameManager.HAPTICS_KEY);
    public static readonly StoredInt ColorBlind = StoredInt.Switch(TeamPalette.PREFS_KEY);
    /// <summary>The heads won and not yet seen or worn, ids with spaces between.</summary>
    public static readonly StoredText NewHeads = new(CustomizationItemManager.ITEM_TYPE + ".NewItems", "", MAX_ID_TEXT);
    // The consent key ("GDPR") counts by being there at all, whatever it holds.
    public static readonly StoredFloat MusicVolume = new(AudioManager.MusicVolumeKey, AudioManager.DefaultVolume, 0f, 1f);
    public static readonly StoredFloat SfxVolume = new(AudioManager.SfxVolumeKey, AudioManager.DefaultVolume, 0f, 1f);

    /// <summary>The language the player chose: one the game speaks, or empty for the system's.</summary>
    public static readonly StoredText Language = new(LocManager.LANGUAGE_KEY, "", MAX_ID_TEXT,
        s => s.Length == 0 || Array.Exists(LocManager.Choices, l => l.ToString() == s));

    public static StoredText MapState(string mapName) => new(MapGameState.KeyOf(mapName), "{}", MAX_STATE_TEXT);

    public static StoredInt ItemLevel(string itemType, string id) => new(itemType + "." + id + ".Level", 1, 0, MAX_COUNT);
    public static StoredInt ItemOwned(string itemType, string id) => StoredInt.Switch(itemType + "." + id + ".Owned");
    /// <summary>
    /// The equipped ids, space-separated: each one in the catalogue (or empty: the figure's own default), at most
    /// <paramref name="maxCount"/>.
    /// </summary>
    public static StoredText ItemsEquipped(string itemType, string defaultIds, Func<string, bool> known, int maxCount) =>
        new(itemType + ".EquippedItems", defaultIds, MAX_ID_TEXT, s =>
        {
            var ids = s.Split(' ');
            return ids.Length <= maxCount && ids.All(id => id.Length == 0 || known(id));
        });

    /// <summary>Any value but 0 owns the wearable.</summary>
    public static StoredInt WearableOwned(string id) => new(CustomizationManager.OWNED_ITEM_PREFIX + id, 0, int.MinValue, int.MaxValue);
    public static readonly StoredText WearableActive = new(CustomizationManager.ACTIVE_ITEM_KEY, CustomizationManager.DEFAULT_ITEM_ID, MAX_ID_TEXT);

    /// <summary>Coins after adding <paramref name="change"/> (negative to pay), kept within 0..<see cref="MAX_COINS"/>.</summary>
    public static int AddCoins(int balance, int change) => (int)Math.Clamp((long)balance + change, 0, MAX_COINS);

    /// <summary>One more (a win, a loss in a row), never past <see cref="MAX_COUNT"/>.</summary>
    public static int Next(int count) => Math.Clamp(count, 0, MAX_COUNT - 1) + 1;
}
