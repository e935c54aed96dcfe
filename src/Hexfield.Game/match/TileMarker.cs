using System.Numerics;
using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>A move marker: each time it is shown it grows from almost nothing to its authored size.</summary>
public sealed class TileMarker : Component
{
    public const float PUNCH_TIME = 0.3f;
    public const float START_SCALE = 0.01f;

    public float delay;
    public Ease ease = Ease.OutQuad;
    public Vector3 startingScale = Vector3.One;

    protected override void Awake() => startingScale = Transform.LocalScale;

    protected override void OnEnable() => Punch();

    public void Punch()
    {
        Tween.KillAll(Transform);
        Transform.LocalScale = new Vector3(START_SCALE);
        Transform.TweenScale(startingScale, PUNCH_TIME).SetEase(ease).SetDelay(delay);
    }

    protected override void OnDisable() => Tween.KillAll(Transform);
}
