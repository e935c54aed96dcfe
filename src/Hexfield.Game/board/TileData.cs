namespace Hexfield.Game;

/// <summary>One cell of a level: -1 or 0 is empty, 1 to 6 a piece of that team.</summary>
public sealed class TileData
{
    public int state = -1;
}
