using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>The price over an area the player can buy: a coin and the number.</summary>
public sealed class PriceTag : Component
{
    public RectTransform? rect;
    public Label? amount;
    public Color affordable = Color.White;
    public Color tooDear = new(1f, 0.62f, 0.62f, 1f);

    /// <summary>The area the tag stands over now, or none.</summary>
    public MapHexagon? Area { get; internal set; }
    /// <summary>The price shown.</summary>
    public int Price { get; internal set; } = -1;
}
