/*
 * GetHeadConfigs lists only the catalogue items whose slot is HEAD.
 */
namespace Hexfield.Game;

public enum CustomizationItemSlot
{
    NONE = 0,
    HEAD = 1,
}
