using System.Numerics;
using Hexfield.Engine;

namespace Hexfield.Game;

public delegate void d_OnItemEquipped(string itemId);

/// <summary>
/// A catalogue of wearable items, kept apart from the head store: items are won one at a time by a random
/// draw among those not yet owned, and the worn item steps through the owned ones in either direction.
/// </summary>
public sealed class CustomizationManager : Component
{
    public const string DEFAULT_ITEM_ID = "default";
    public const string OWNED_ITEM_PREFIX = "OwnedItem_";
    public const string ACTIVE_ITEM_KEY = "ActiveCustomizationItem";

    /// <summary>One wearable item: a material and the speed at which its texture offset moves.</summary>
    public sealed record CustomizationItem
    {
        public bool IsOwned { get; internal set; }
        public string id = "";
        /// <summary>Name of the shared material the item puts on.</summary>
        public string material = "";
        public Vector2 materialOffsetSpeed;
    }

    // The slot lives in the runtime, so a fresh world forgets the previous one's instance.
    private sealed class Slot
    {
        public CustomizationManager? value;
    }

    /// <summary>The first instance created (and not yet destroyed).</summary>
    public static CustomizationManager? Instance => Runtime.Current.Service<Slot>().value;

    public CustomizationItem[] items = [];
    public string ActiveItemId { get; private set; } = DEFAULT_ITEM_ID;
    public int ItemsOwnedCount { get; private set; }
    public event d_OnItemEquipped? OnItemEquipped;

    protected override void Awake()
    {
        var slot = Runtime.Current.Service<Slot>();
        if (slot.value != null) return;
        slot.value = this;
        ActiveItemId = LoadActiveItem();
        ItemsOwnedCount = CalculateItemsOwned();
    }

    protected override void OnDestroy()
    {
        var slot = Runtime.Current.Service<Slot>();
        if (slot.value == this) slot.value = null;
    }

    public CustomizationItem? GetItemById(string id) => Array.Find(items, i => i.id == id);

    public CustomizationItem GetItemByIndex(int index) => items[index];

    public CustomizationItem? GetActiveItem() => GetItemById(ActiveItemId);

    /// <summary>An entry drawn uniformly from the whole catalogue, owned or not; none when it is empty.</summary>
    public CustomizationItem? GetRandomItem() => items.Length == 0 ? null : items[Rng.Range(0, items.Length)];

    public static string LoadActiveItem() => StoredKeys.WearableActive.Read();

    public void EquipItem(string customizationItemId)
    {
        ActiveItemId = customizationItemId;
        Prefs.SetString(ACTIVE_ITEM_KEY, customizationItemId);
        OnItemEquipped?.Invoke(customizationItemId);
    }

    /// <summary>The default item is always owned, whatever the store holds.</summary>
    public bool OwnsItem(string itemId) => itemId == DEFAULT_ITEM_ID || StoredKeys.WearableOwned(itemId).Read() != 0;

    /// <summary>Wins one item not yet owned and wears it at once; none when everything is owned.</summary>
    public CustomizationItem? UnlockRandom()
    {
        if (ItemsOwnedCount >= items.Length) return null;
        // CalculateItemsOwned can mark entries owned without touching the count: never draw forever.
        if (Array.TrueForAll(items, i => i.IsOwned)) return null;
        CustomizationItem drawn;
        do drawn = GetRandomItem()!;
        while (drawn.IsOwned);
        ItemsOwnedCount++;
        Prefs.SetInt(OWNED_ITEM_PREFIX + drawn.id, 1);
        drawn.IsOwned = true;
        EquipItem(drawn.id);
        return drawn;
    }

    /// <summary>
    /// The next owned entry from the worn one, in <paramref name="direction"/> (+1 or −1), wrapping at both
    /// ends. The worn item is not changed. None after one full pass without an owned entry.
    /// </summary>
    public CustomizationItem? GetNextActiveItem(int direction)
    {
        int n = items.Length;
        int i = Math.Max(0, Array.FindIndex(items, e => e.id == ActiveItemId));
        for (int step = 0; step < n; step++)
        {
            i += direction;
            if (i < 0) i = n - 1;
            if (i >= n) i = 0;
            if (items[i].IsOwned) return items[i];
        }
        return null;
    }

    public bool HasCollectedAllItems() => ItemsOwnedCount >= items.Length;

    /// <summary>Refreshes every entry's ownership from the store and counts the owned ones.</summary>
    public int CalculateItemsOwned()
    {
        int owned = 0;
        foreach (var item in items)
        {
            item.IsOwned = OwnsItem(item.id);
            if (item.IsOwned) owned++;
        }
        return owned;
    }
}
