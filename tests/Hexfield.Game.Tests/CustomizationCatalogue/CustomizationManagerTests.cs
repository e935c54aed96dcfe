/*
 * Exercises a catalogue manager that keeps item ownership and the worn item in Prefs. Own and
 * Prefs.SetString fill the store first, because Make builds a manager that reads it on creation;
 * ids it equips afterwards are collected in _equipped. The tests then cover loading, random draws,
 * unlocking and stepping through owned items. Runtime.Reset clears the store and the current
 * Instance, so it comes before a test builds a second independent catalogue.
 */
using Hexfield.Engine;
using Hexfield.Game;
using Catalogue = Hexfield.Content.CustomizationCatalogue;
using Item = Hexfield.Game.CustomizationManager.CustomizationItem;

namespace Hexfield.Game.Tests.CustomizationCatalogue;

public class CustomizationManagerTests
{
    /// <summary>
    /// Ids in the order OnItemEquipped reported them, so a test can compare both the sequence and
    /// the number of events.
    /// </summary>
    private readonly List<string> _equipped = new();

    /// <summary>
    /// The test framework builds a new object for each test case, so each one begins with a reset
    /// runtime.
    /// </summary>
    public CustomizationManagerTests() => Runtime.Reset();

    private CustomizationManager Make(params string[] ids)
    {
        CustomizationManager made;
        // The items are assigned while the construction scope is still open, so the manager finds
        // them when it starts up and loads ownership. Assigned later, they would miss that load
        // and the owned count would be wrong.
        using (Runtime.Current.BeginConstruction())
        {
            made = new GameObject("catalogue").AddComponent<CustomizationManager>();
            made.items = ids.Select(id => new Item { id = id }).ToArray();
        }
        made.OnItemEquipped += _equipped.Add;
        return made;
    }

    /// <summary>
    /// Writes only to the store. A manager that already exists keeps its old IsOwned flags until it
    /// recalculates.
    /// </summary>
    private static void Own(params string[] ids)
    {
        foreach (var id in ids) Prefs.SetInt("OwnedItem_" + id, 1);
    }

    private static string[] OwnedIds(CustomizationManager m) => m.items.Where(i => i.IsOwned).Select(i => i.id).ToArray();

    /// <summary>
    /// Copies the values into a new dictionary, so later writes to the store cannot change the
    /// snapshot it is compared with.
    /// </summary>
    private static Dictionary<string, PrefValue> Snapshot() => new(Runtime.Current.Service<PreferencesStore>().Values);

    [Fact]
    public void Creation_reads_the_worn_item_and_ownership_from_the_store()
    {
        // Nothing is stored, yet the entry called "default" is owned and worn. It sits at index 1
        // to show that it is found by id and not by being first.
        var fresh = Make("a", "default", "b");
        Assert.Same(fresh, CustomizationManager.Instance);
        Assert.Equal("default", fresh.ActiveItemId);
        Assert.Equal(["default"], OwnedIds(fresh));
        Assert.Equal(1, fresh.ItemsOwnedCount);
        Assert.Same(fresh.items[1], fresh.GetActiveItem());

        Runtime.Reset();
        Prefs.SetString("ActiveCustomizationItem", "c");
        Prefs.SetInt("OwnedItem_b", 2);   // any non-zero value owns
        Prefs.SetInt("OwnedItem_c", -1);
        Prefs.SetInt("OwnedItem_a", 0);
        var stored = Make("a", "b", "c");
        Assert.Equal("c", stored.ActiveItemId);
        Assert.Equal(["b", "c"], OwnedIds(stored));
        Assert.Equal(2, stored.ItemsOwnedCount);

        // The first manager stays the Instance and its catalogue does not take in the newcomer's
        // item.
        var second = Make("x");
        Assert.Same(stored, CustomizationManager.Instance);
        Assert.Equal(0, second.ItemsOwnedCount); // a second instance loads nothing
        Assert.Null(stored.GetItemById("x"));
    }

    [Fact]
    public void Draws_are_uniform_over_the_whole_catalogue_and_follow_the_seed()
    {
        var m = Make("a", "b", "c", "d");
        Rng.Seed(7);
        var counts = new Dictionary<string, int>();
        var first = new List<string>();
        // With 4000 draws over four items each is expected about 1000 times, and the accepted
        // range allows 15 percent either way. The fixed seed makes the counts repeatable.
        for (int k = 0; k < 4000; k++)
        {
            var id = m.GetRandomItem()!.id;
            counts[id] = counts.GetValueOrDefault(id) + 1;
            if (k < 20) first.Add(id);
        }
        Assert.All(m.items, i => Assert.InRange(counts[i.id], 850, 1150));

        // Seeding again with 7 must replay the first 20 ids exactly, which shows that the draws
        // take their randomness from Rng alone.
        Rng.Seed(7);
        Assert.Equal(first, Enumerable.Range(0, 20).Select(_ => m.GetRandomItem()!.id));
    }

    [Fact]
    public void Unlocking_wins_each_unowned_item_once_wears_it_and_then_stops()
    {
        Own("c");
        // "default" is owned from the start and "c" from the store, leaving a, b and d, so the
        // loop below runs three times.
        var m = Make("default", "a", "b", "c", "d");
        Rng.Seed(3);
        var won = new List<string>();
        while (!m.HasCollectedAllItems())
        {
            // Turned into an array before the draw, because UnlockRandom changes IsOwned and a
            // lazy query would then leave out the item just won.
            var unowned = m.items.Where(i => !i.IsOwned).ToArray();
            var item = m.UnlockRandom()!;
            Assert.Contains(item, unowned);
            if (unowned.Length == 1) Assert.Same(unowned[0], item); // the last one left is the one won
            Assert.True(item.IsOwned);
            Assert.Equal(1, Prefs.GetInt("OwnedItem_" + item.id));
            Assert.Equal(item.id, m.ActiveItemId);
            Assert.Equal(item.id, Prefs.GetString("ActiveCustomizationItem"));
            won.Add(item.id);
        }
        Assert.Equal(["a", "b", "d"], won.Order());
        Assert.Equal(won, _equipped);
        Assert.Equal(5, m.ItemsOwnedCount);

        // With the catalogue complete, a further call must return null, write nothing to the store
        // and raise no event.
        var before = Snapshot();
        Assert.Null(m.UnlockRandom());
        Assert.Equal(before, Snapshot());
        Assert.Equal(3, _equipped.Count);
    }

    [Fact]
    public void Unlocking_never_draws_forever_when_nothing_is_left_to_win()
    {
        // An empty catalogue has nothing to draw from, so the answer is null and not an index
        // error.
        Assert.Null(Make().UnlockRandom());
        Runtime.Reset();
        var m = Make("a", "b");
        Own("a", "b");                         // owned behind the manager's back
        Assert.Equal(2, m.CalculateItemsOwned()); // entries refreshed, the count still reads 0
        // The count is stale and cannot reveal that all is owned, while each draw would hit an
        // owned entry. The call must still end.
        Assert.Null(m.UnlockRandom());
    }

    // Catalogue a b c d e; the owned ids and the worn id vary.
    [Theory]
    [InlineData("b d", "e", +1, "b")]     // from the last position round to the first owned
    [InlineData("b d", "d", +1, "b")]
    [InlineData("b d", "a", -1, "d")]     // from position 0 back round to the last owned
    [InlineData("b d", "b", -1, "d")]
    [InlineData("b d", "b", +1, "d")]
    [InlineData("a e", "e", +1, "a")]
    [InlineData("a e", "a", -1, "e")]
    [InlineData("c", "c", +1, "c")]       // a single owned entry finds itself both ways
    [InlineData("c", "c", -1, "c")]
    [InlineData("b d", "zzz", +1, "b")]   // an unknown worn id starts the search at position 0
    [InlineData("b d", "zzz", -1, "d")]
    [InlineData("", "a", +1, null)]       // nothing owned: the search ends with nothing
    [InlineData("", "a", -1, null)]
    [InlineData("b d", "a", 0, null)]     // standing still on an unowned entry
    [InlineData("b d", "b", 0, "b")]
    public void Stepping_through_owned_items_wraps_both_ways(string owned, string active, int direction, string? expected)
    {
        // Both the owned ids and the worn id go into the store before Make reads them. With b and
        // d owned and e worn, a step of +1 goes from index 4 to 0, passes the unowned a and stops
        // at b. For an unknown worn id and -1, the search goes from 0 to 4, passes e and stops at
        // d.
        Own(owned.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Prefs.SetString("ActiveCustomizationItem", active);
        var m = Make("a", "b", "c", "d", "e");
        Assert.Equal(expected, m.GetNextActiveItem(direction)?.id);
        // The worn id is left as stored even where it is not in the catalogue, as with "zzz".
        Assert.Equal(active, m.ActiveItemId); // stepping does not wear anything
        Assert.Empty(_equipped);
    }

    [Fact]
    public void The_authored_catalogue_starts_owned_on_its_default_and_has_unique_ids()
    {
        var m = Catalogue.Template().Instantiate<CustomizationManager>();
        Assert.Same(m, CustomizationManager.Instance);
        Assert.True(m.items.Length >= 12);
        Assert.Equal(m.items.Length, m.items.Select(i => i.id).Distinct().Count());
        Assert.Equal("default", m.GetActiveItem()!.id);
        Assert.Equal(1, m.ItemsOwnedCount);
        Assert.All(m.items, i => Assert.False(string.IsNullOrEmpty(i.material)));
        // Items() hands out different objects from those in the manager, so ownership flags set on
        // one set do not leak into the other.
        Assert.NotSame(m.items[0], Catalogue.Items()[0]); // each manager owns its entries
    }
}
