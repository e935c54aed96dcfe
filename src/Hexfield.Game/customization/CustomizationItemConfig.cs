namespace Hexfield.Game;

/// <summary>A catalogue item with its models, as the customization screen lists them.</summary>
public sealed class CustomizationItemConfig
{
    public CustomizationItemData? itemData;
    public CustomizationItemDataModels? models;
}
