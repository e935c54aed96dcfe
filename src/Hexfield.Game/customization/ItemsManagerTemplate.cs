/*
 * Holds ownership, levels and equipped ids in memory, so lookups after loading do not go back to
 * the preferences. _Init fills the map and lists from the stored keys and has to run before the
 * other methods. UnlockItem, SetLevel and EquipItem change the memory and the preferences
 * together. Prices are only compared with the coins passed in; nothing here spends them.
 */
using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>
/// A store of items by id: which are owned, each one's level, and the equipped ones, all written through to
/// the preferences under keys that start with <see cref="itemType"/>.
/// </summary>
public class ItemsManagerTemplate : Component
{
    protected Dictionary<string, ItemData> itemMap = new();
    public List<string> ownedItems = new();
    public List<string> equippedItems = new();
    public string itemType = "";
    public int maxEquipCount = 1;

    private string LevelKey(string id) => itemType + "." + id + ".Level";
    private string OwnedKey(string id) => itemType + "." + id + ".Owned";
    private string EquippedKey => itemType + ".EquippedItems";

    public void _Init(string itemType, ItemData[] itemsToMap, string defaultItemId, int maxEquipCount)
    {
        this.itemType = itemType;
        this.maxEquipCount = maxEquipCount;
        // The default item counts as owned from the start, without a stored key.
        if (!string.IsNullOrEmpty(defaultItemId)) ownedItems.Add(defaultItemId);
        foreach (var item in itemsToMap)
        {
            // Add throws on a repeated id, so catalogue ids must be unique and the same items
            // cannot be mapped twice.
            itemMap.Add(item.id, item);
            item._level = StoredKeys.ItemLevel(itemType, item.id).Read();
            if (StoredKeys.ItemOwned(itemType, item.id).Read() == 1) ownedItems.Add(item.id);
        }
        // An equipped id the catalogue does not know would dress every figure in nothing.
        var equipped = StoredKeys.ItemsEquipped(itemType, defaultItemId, itemMap.ContainsKey, maxEquipCount).Read();
        equippedItems = new List<string>(equipped.Split(' '));
    }

    public void UnlockItem(string itemId)
    {
        if (Owns(itemId)) return;
        Prefs.SetInt(OwnedKey(itemId), 1);
        ownedItems.Add(itemId);
        // A new item joins at the best level reached so far: with levels 1, 3 and 2 in the
        // catalogue it starts at 3. The id must be in the catalogue, as SetLevel looks it up.
        SetLevel(itemId, GetHighestLevel());
    }

    public bool Owns(string itemId) => ownedItems.Contains(itemId);

    public bool IsEquipped(string itemId) => equippedItems.Contains(itemId);

    public void EquipItem(string itemId)
    {
        // Free places fill first, then the last one is replaced: with a maximum of 1 and "bear"
        // worn, the new id takes index 0.
        if (equippedItems.Count < maxEquipCount) equippedItems.Add(itemId);
        else equippedItems[maxEquipCount - 1] = itemId;
        // Ids are joined by spaces and split on them when loaded, so an id must not contain one.
        Prefs.SetString(EquippedKey, string.Join(" ", equippedItems));
    }

    public string GetEquippedItem(int index = 0) => index >= 0 && index < equippedItems.Count ? equippedItems[index] : "";

    public int GetLevel(string itemId) => itemMap[itemId]._level;

    public void SetLevel(string itemId, int level)
    {
        itemMap[itemId]._level = level;
        Prefs.SetInt(LevelKey(itemId), level);
    }

    /// <summary>
    /// Gives 0 when the catalogue is empty.
    /// </summary>
    public int GetHighestLevel()
    {
        int highest = 0;
        foreach (var item in itemMap.Values) highest = Math.Max(highest, item._level);
        return highest;
    }

    public bool CanAfford(string itemId, int coins) => coins >= itemMap[itemId].purchasePrice;

    public bool CanAffordUpgrade(string itemId, int coins) => coins >= itemMap[itemId].upgradeBasePrice;
}
