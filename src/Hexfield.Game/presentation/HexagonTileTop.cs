using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>The coloured piece standing on a held cell.</summary>
public sealed class HexagonTileTop : Component
{
}
