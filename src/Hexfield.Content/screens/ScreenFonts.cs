using Hexfield.Engine;

namespace Hexfield.Content;

/// <summary>The text styles the screens use.</summary>
public static class ScreenFonts
{
    public static readonly FontMaterial Outline = new("ScreenOutline", TextEffect.DropOutline)
    {
        OutlineColor = new Color(0.1f, 0.1f, 0.16f, 0.85f),
        OutlineWidth = 0.07f,
    };

    public static readonly FontMaterial Shadow = new("ScreenShadow", TextEffect.Shadow);
}
