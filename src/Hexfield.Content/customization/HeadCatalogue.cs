using Hexfield.Engine;
using Hexfield.Game;

namespace Hexfield.Content;

/// <summary>
/// The heads the player can wear, in display order. "bear" is worn from the start; the others are the gifts
/// of map areas. The last entry is a prop, not a head: it stays out of the head list.
/// </summary>
public static class HeadCatalogue
{
    private static readonly (string id, string name, int price, CustomizationItemSlot slot)[] Authored =
    [
        ("bear", "Bear", 0, CustomizationItemSlot.HEAD),
        ("cat", "Cat", 50, CustomizationItemSlot.HEAD),
        ("bunny", "Bunny", 50, CustomizationItemSlot.HEAD),
        ("frog", "Frog", 75, CustomizationItemSlot.HEAD),
        ("fox", "Fox", 75, CustomizationItemSlot.HEAD),
        ("panda", "Panda", 100, CustomizationItemSlot.HEAD),
        ("pig", "Pig", 100, CustomizationItemSlot.HEAD),
        ("chick", "Chick", 125, CustomizationItemSlot.HEAD),
        ("mouse", "Mouse", 125, CustomizationItemSlot.HEAD),
        ("koala", "Koala", 150, CustomizationItemSlot.HEAD),
        ("crown", "Crown", 500, CustomizationItemSlot.NONE),
    ];

    /// <summary>The portraits are drawn this long after the catalogue is made: nothing shows one in the first seconds.</summary>
    public static readonly TimeSpan PortraitsAfter = TimeSpan.FromSeconds(2);

    /// <summary>
    /// A fresh catalogue (entries carry their level, so each store gets its own). Each head's icon is drawn from
    /// its model on a worker thread; the first look at an icon waits for it.
    /// </summary>
    public static CustomizationItemData[] Items()
    {
        HeadPortrait.DrawInBackground(Array.ConvertAll(Authored, a => a.id), PortraitsAfter);
        return Array.ConvertAll(Authored, a =>
        {
            var item = new CustomizationItemData { id = a.id, prettyName = a.name, purchasePrice = a.price, slot = a.slot };
            item.SetIconLater(() => HeadPortrait.Of(a.id));
            return item;
        });
    }

    /// <summary>Draws every head's portrait that is not drawn yet, now.</summary>
    internal static void DrawPortraitsNow()
    {
        foreach (var a in Authored) _ = HeadPortrait.Of(a.id);
    }

    /// <summary>Each head's models at "Customization/Head/" + id.</summary>
    public static void RegisterModels(TemplateRegistry assets)
    {
        foreach (var a in Authored)
            assets.Register(CustomizationItemManager.HEAD_ITEM_PATH + "/" + a.id, new CustomizationItemDataModels { head = HeadModels.Template(a.id) });
    }
}
