using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>Removes its object a set time after it appears (bursts, toasts).</summary>
public sealed class Destroyer : Component
{
    /// <summary>Seconds of game time.</summary>
    public float time;

    protected override void Start() => GameObject.Destroy(GameObject, time);
}
