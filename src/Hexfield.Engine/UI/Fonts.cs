using System.Numerics;

namespace Hexfield.Engine;

/// <summary>
/// A font the interface draws with: a family that the backend looks up on the system (fontconfig on
/// Linux), or a file. The backend loads each font once.
/// </summary>
public sealed class FontAsset(string name, string family)
{
    public string Name { get; } = name;
    public string Family { get; } = family;
    /// <summary>A TrueType file to use instead of looking the family up.</summary>
    public string? File { get; init; }

    /// <summary>The font used when a label names none.</summary>
    public static readonly FontAsset Default = new("Default", "DejaVu Sans");

    public override string ToString() => Name;
}

public enum TextEffect
{
    Plain,
    /// <summary>A ring of the outline colour around every glyph.</summary>
    Outline,
    /// <summary>An outline with a shadow of the outline below it.</summary>
    DropOutline,
    /// <summary>A soft copy in the shadow colour, offset below.</summary>
    Shadow,
}

/// <summary>How a label's text is dressed: the style material of a font.</summary>
public sealed class FontMaterial(string name, TextEffect effect = TextEffect.Plain)
{
    public string Name { get; } = name;
    public TextEffect Effect { get; set; } = effect;
    public Color OutlineColor { get; set; } = Color.Black;
    /// <summary>Outline thickness as a fraction of the font size.</summary>
    public float OutlineWidth { get; set; } = 0.06f;
    public Color ShadowColor { get; set; } = new(0f, 0f, 0f, 0.5f);
    /// <summary>Shadow offset as a fraction of the font size (x right, y down the text).</summary>
    public Vector2 ShadowOffset { get; set; } = new(0.04f, 0.07f);

    public override string ToString() => Name;
}

/// <summary>Glyph measures the text layout needs; the backend measures its real font.</summary>
public interface IFontMetrics
{
    /// <summary>How far the pen moves after the codepoint at the given size.</summary>
    float Advance(int codepoint, float size);
    /// <summary>The distance between two baselines at the given size.</summary>
    float LineHeight(float size);
}

/// <summary>Fixed proportions: headless layout and tests, where no font is loaded.</summary>
public sealed class SimpleFontMetrics : IFontMetrics
{
    public static readonly SimpleFontMetrics Instance = new();
    public float Advance(int codepoint, float size) => codepoint == ' ' ? size * 0.3f : size * 0.5f;
    public float LineHeight(float size) => size * 1.2f;
}
