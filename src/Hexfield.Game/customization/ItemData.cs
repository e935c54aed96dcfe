namespace Hexfield.Game;

/// <summary>One item of a catalogue.</summary>
public class ItemData
{
    public string id = "";
    public int purchasePrice = 100;
    public int upgradeBasePrice = 100;
    public int _level = 1;
}
