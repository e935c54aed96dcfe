using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>The models of one head, stored at "Customization/Head/" + its id.</summary>
public sealed class CustomizationItemDataModels
{
    public Template? head;
}
