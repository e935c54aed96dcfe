using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>A wearable item of the head catalogue.</summary>
public sealed class CustomizationItemData : ItemData
{
    public Texture? icon;
    public CustomizationItemSlot slot;
    public string prettyName = "";
}
