using Hexfield.Engine;
using Hexfield.Game;

namespace Hexfield.Content;

/// <summary>
/// The text styles the screens use: the English font's own style materials, so that the switch to the
/// device language's font keeps each label's style.
/// </summary>
public static class ScreenFonts
{
    public static FontMaterial? Outline => LocManager.locData?.defaultFont?.dropOutlineMaterial;

    public static FontMaterial? Shadow => LocManager.locData?.defaultFont?.shadownMaterial;
}
