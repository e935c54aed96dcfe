/*
 * Lists currencies; a member's name becomes part of its storage key.
 */
namespace Hexfield.Game;

public enum CurrencyType
{
    Coins = 0,
}
