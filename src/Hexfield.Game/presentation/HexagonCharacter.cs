using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>The small figure standing on a held cell.</summary>
public sealed class HexagonCharacter : Component
{
}
