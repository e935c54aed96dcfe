using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>The gift standing on a map area: the head it hands out when the area is unlocked.</summary>
public sealed class Giftbox : Component
{
    public string itemId = "";
}
