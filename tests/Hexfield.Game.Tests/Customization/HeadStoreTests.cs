/*
 * Checks which animal heads are owned, worn and levelled, and that those facts survive in the
 * preferences store. A test calls Start to build a GameWorld over a temporary folder, acts on the
 * manager through Heads, and reads the result from the manager, Prefs or the log. Calling Start
 * again on the same folder plays the part of a restart. Dispose resets the runtime before it
 * deletes the folder.
 */
using Hexfield.Engine;

namespace Hexfield.Game.Tests.Customization;

public sealed class HeadStoreTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hexfield-heads-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Runtime.Reset();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The ints are handed to the GameWorld constructor, while the strings are written through a
    /// store opened on the same folder and saved before the world is built over it.
    /// </summary>
    private GameWorld Start(Dictionary<string, int>? ints = null, Dictionary<string, string>? strings = null)
    {
        if (strings != null)
        {
            // Stored before the game starts: an earlier run left them behind.
            Runtime.Reset().Service<PreferencesStore>().Open(_folder);
            foreach (var (k, v) in strings) Prefs.SetString(k, v);
            Prefs.Save();
        }
        return new GameWorld(ints, _folder);
    }

    /// <summary>
    /// Looked up at each use, so after a second Start it reaches the manager of the new world and
    /// not a stale one.
    /// </summary>
    private static CustomizationItemManager Heads => GameManager.Instance!.customizationManager!;

    [Fact]
    public void A_fresh_store_owns_and_wears_only_the_bear()
    {
        Start();
        Assert.Equal(["bear"], Heads.ownedItems);
        Assert.Equal(["bear"], Heads.equippedItems);
        Assert.Equal("bear", Heads.playerCustomizationData!.headId);
        Assert.All(Heads.customizationHeadItemsData, i => Assert.Equal(1, Heads.GetLevel(i.id)));
        // Unlocking the head that is owned from the start writes no key, so its ownership does not
        // depend on stored data.
        Heads.UnlockItem("bear");
        Assert.False(Prefs.HasKey("CustomizationItem.bear.Owned"));
        Assert.False(Heads.Owns("cat"));
    }

    [Fact]
    public void An_equipped_head_and_an_unlocked_one_survive_a_restart()
    {
        Start();
        // The fox is not unlocked here. Raising its level to 3 while the others stand at 1 makes 3
        // the catalogue's highest, which the cat then takes over.
        Heads.SetLevel("fox", 3);
        Heads.UnlockItem("cat");
        Assert.Equal(3, Heads.GetLevel("cat")); // a new head starts at the highest level of the catalogue
        Heads.ChangeEquippedHead("cat");
        Assert.Equal("cat", Prefs.GetString("CustomizationItem.EquippedItems"));
        Assert.Equal("cat", GameManager.Instance!.defaultGss!.GetTeamStyle(HexTeam.TEAM_1).customizationData!.headId);

        // No strings are passed this time, so what follows can come only from what the first world
        // left in the folder.
        Start();
        Assert.Equal("cat", Heads.GetEquippedItem(0));
        Assert.Single(Heads.equippedItems);
        Assert.True(Heads.Owns("cat"));
        Assert.Equal(3, Heads.GetLevel("cat"));
        Assert.Equal("cat", Heads.playerCustomizationData!.headId);
        Assert.Equal(["bear", "cat"], Heads.ownedItems);
    }

    [Fact]
    public void Stored_values_are_read_exactly()
    {
        // The cat's count of 2 does not make it owned, while the frog's 1 does.
        Start(new() { ["CustomizationItem.cat.Owned"] = 2, ["CustomizationItem.frog.Owned"] = 1 },
              new() { ["CustomizationItem.EquippedItems"] = "" });
        Assert.False(Heads.Owns("cat"));
        Assert.True(Heads.Owns("frog"));
        Assert.Equal([""], Heads.equippedItems);
        Assert.Equal("", Heads.GetEquippedItem(0));
        // Index 1 lies past the single equipped entry, and the call still returns a string instead
        // of throwing.
        Assert.Equal("", Heads.GetEquippedItem(1));
        Assert.Equal("", Heads.playerCustomizationData!.headId);
    }

    [Fact]
    public void Head_configs_leave_out_other_slots_and_missing_models_are_logged()
    {
        Start();
        var configs = Heads.GetHeadConfigs();
        Assert.True(configs.Count >= 9);
        Assert.Equal("bear", configs[0].itemData!.id);
        Assert.All(configs, c => Assert.Equal(CustomizationItemSlot.HEAD, c.itemData!.slot));
        Assert.All(configs, c => Assert.NotNull(c.models?.head));
        // Proves that the catalogue does hold an item of another slot, without which the HEAD
        // check above would show no filtering.
        Assert.Contains(Heads.customizationHeadItemsData, i => i.slot == CustomizationItemSlot.NONE);
        Assert.Null(Heads.GetHeadConfig("unicorn"));
        Assert.Contains(Runtime.Current.Log.Lines, l => l.Text.StartsWith("Trying to load non-existent config: 'unicorn'"));
    }
}
