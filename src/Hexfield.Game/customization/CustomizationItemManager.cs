/*
 * Ties the general item store to the catalogue of heads and keeps the record of the head the
 * player wears. Init has to run first: it loads ownership and the equipped id through the base
 * class, then builds the record from the result. Later, ChangeEquippedHead stores a new choice and
 * updates that same record in place, while GetHeadConfigs pairs catalogue entries with models
 * loaded from resources.
 */
using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>The head store: the catalogue, each head's models, and the record the player's pieces wear.</summary>
public sealed class CustomizationItemManager : ItemsManagerTemplate
{
    public const string HEAD_ITEM_PATH = "Customization/Head";
    public const string ITEM_TYPE = "CustomizationItem";
    public const string MISSING_CONFIG = "Trying to load non-existent config";

    public string defaultEquippedHead = "bear";
    public CustomizationItemData[] customizationHeadItemsData = [];
    public HexagonCharacterCustomizationData? playerCustomizationData;

    public void Init()
    {
        _Init(ITEM_TYPE, customizationHeadItemsData, defaultEquippedHead, 1);
        if (!Owns(defaultEquippedHead)) UnlockItem(defaultEquippedHead);
        playerCustomizationData = new HexagonCharacterCustomizationData { headId = GetEquippedItem(0) };
    }

    /// <summary>
    /// Throws KeyNotFoundException for an id outside the catalogue, which the unlock dialog
    /// catches.
    /// </summary>
    public CustomizationItemData GetCustomizationItemData(string itemId) => (CustomizationItemData)itemMap[itemId];

    /// <summary>
    /// Keeps catalogue order; a head whose models do not load is still listed, with null models.
    /// </summary>
    public List<CustomizationItemConfig> GetHeadConfigs()
    {
        var list = new List<CustomizationItemConfig>();
        foreach (var item in customizationHeadItemsData)
            if (item.slot == CustomizationItemSlot.HEAD)
                list.Add(new CustomizationItemConfig { itemData = item, models = GetHeadConfig(item.id) });
        return list;
    }

    public CustomizationItemDataModels? GetHeadConfig(string id)
    {
        var models = Resources.Load<CustomizationItemDataModels>(HEAD_ITEM_PATH + "/" + id);
        if (models == null) CustomizationItemManager.ReportMissing(id);
        return models;
    }

    /// <summary>Every figure of a match asks for its head: a missing one is told once, with its id.</summary>
    public static void ReportMissing(string id) =>
        Log.ErrorOnce("missing head " + id, $"{MISSING_CONFIG}: '{Log.Quote(id, 80)}' ({HEAD_ITEM_PATH}/{Log.Quote(id, 80)})");

    /// <summary>
    /// Ownership is not checked here: the unlock dialog tests Owns before calling, and the list
    /// disables the buttons of locked cells.
    /// </summary>
    public void ChangeEquippedHead(string id)
    {
        var manager = GameManager.Instance?.customizationManager ?? this;
        manager.EquipItem(id);
        playerCustomizationData!.headId = GetEquippedItem(0);
        NewHeads.Clear(id);
    }
}
