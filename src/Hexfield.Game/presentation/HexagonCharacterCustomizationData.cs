namespace Hexfield.Game;

/// <summary>Which head a character wears; shared by reference, so changing it reaches every later character.</summary>
public sealed class HexagonCharacterCustomizationData
{
    public string headId = "";
}
