namespace Hexfield.Game;

/// <summary>Marker for the game's assembly.</summary>
public static class GameAssembly;
