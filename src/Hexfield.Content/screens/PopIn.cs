using System.Numerics;
using Hexfield.Engine;

namespace Hexfield.Content;

/// <summary>Each time the element appears it grows from nothing, a little past its size and back: the victory stars, one after another.</summary>
public sealed class PopIn : Component
{
    public float delay;
    public float growTime = 0.24f, settleTime = 0.12f;
    public float overshoot = 1.2f;

    protected override void OnEnable()
    {
        var t = Transform;
        Tween.KillAll(t);
        t.LocalScale = new Vector3(0f, 0f, 1f);
        t.TweenScale(new Vector3(overshoot, overshoot, 1f), growTime).SetDelay(delay).SetEase(Ease.OutQuad).SetTarget(t)
            .OnComplete(() => t.TweenScale(Vector3.One, settleTime).SetEase(Ease.InQuad));
    }
}
