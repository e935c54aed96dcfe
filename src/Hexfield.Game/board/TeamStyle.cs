using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>How one team looks: its top material, its character and the head the character wears.</summary>
public sealed class TeamStyle
{
    public Material? hexTopMat;
    public Template? characterTemplate;
    public HexagonCharacterCustomizationData? customizationData;
}
