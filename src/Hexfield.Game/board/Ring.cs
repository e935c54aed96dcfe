namespace Hexfield.Game;

/// <summary>The six cells next to a cell, or the twelve two steps away.</summary>
public enum Ring
{
    SINGLE = 0,
    DOUBLE = 1,
}
