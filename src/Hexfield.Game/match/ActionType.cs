/*
 * Separates the kinds of move, which Bot scores differently: CLONE_BONUS or LEAVING_PENALTY.
 */
namespace Hexfield.Game;

public enum ActionType
{
    NONE = 0,
    CLONE = 1,
    JUMP = 2,
}
