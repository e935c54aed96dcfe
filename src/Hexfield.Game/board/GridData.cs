namespace Hexfield.Game;

/// <summary>
/// A level as its file stores it. <c>tiles[column][row]</c>; a null entry is a hole. The key "colums" is
/// part of the level files, so the field keeps that spelling.
/// </summary>
public sealed class GridData
{
    public int rows;
    public int colums;
    public List<List<TileData?>?>? tiles;
}
