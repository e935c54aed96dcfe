using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>Puts the stored palette choice in place when the game starts, before the first board is drawn.</summary>
public sealed class ColorBlindMode : Component
{
    protected override void Awake() => TeamPalette.Current?.ApplyStored();
}
