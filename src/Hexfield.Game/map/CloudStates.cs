namespace Hexfield.Game;

/// <summary>What the cloud over a map area shows.</summary>
public enum CloudStates
{
    HIDE = 0,
    SHOW = 1,
    ANIMATE_OUT = 2,
}
