using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>One font and its four style materials; labels switch between such maps and keep their style.</summary>
public sealed class FontMaterialMap
{
    public enum FontStyle
    {
        DEFAULT = 0,
        OUTLINE = 1,
        DROP_OUTLINE = 2,
        SHADOW = 3,
    }

    public FontAsset? mainAsset;
    public FontMaterial? defaultMaterial;
    public FontMaterial? outlineMaterial;
    public FontMaterial? dropOutlineMaterial;
    public FontMaterial? shadownMaterial;

    /// <summary>The four materials in <see cref="FontStyle"/> order (rebuilt by <see cref="UpdateMaterialsList"/>).</summary>
    public FontMaterial?[] materials = [];

    public void UpdateMaterialsList() => materials = [defaultMaterial, outlineMaterial, dropOutlineMaterial, shadownMaterial];

    public FontAsset? GetFont() => mainAsset;

    /// <summary>The style whose material this is; <see cref="FontStyle.DEFAULT"/> for a material of another font.</summary>
    public FontStyle GetFontStyle(FontMaterial? material)
    {
        if (material == null) return FontStyle.DEFAULT;
        int i = Array.IndexOf(materials, material);
        return i < 0 ? FontStyle.DEFAULT : (FontStyle)i;
    }

    public FontMaterial? GetFontMaterial(FontStyle fontStyle)
    {
        int i = (int)fontStyle;
        return i >= 0 && i < materials.Length ? materials[i] : defaultMaterial;
    }
}
