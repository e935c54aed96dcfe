using System.Numerics;
using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>The endless hop-and-spin of a gift: a full turn while it rises, rests, falls and pauses.</summary>
public sealed class JumpAndSpinAnimation : Component
{
    // The fall starts at a fixed moment whatever the jump time.
    public const float FALL_DELAY = 0.4f;
    public const float PAUSE = 0.25f;

    public float jumpheight = 1f;
    public float jumpTime = 0.5f;
    public Sequence giftSequence;

    protected override void Start() => DoGiftAnimation();

    private void DoGiftAnimation()
    {
        var t = Transform;
        var start = t.LocalPosition;
        giftSequence = Tween.Sequence();
        giftSequence.Append(t.TweenLocalRotate(new Vector3(0f, 360f, 0f), jumpTime, RotateMode.FullEuler));
        giftSequence.Join(t.TweenLocalMove(start + new Vector3(0f, jumpheight, 0f), jumpTime * 0.5f).SetEase(Ease.OutSine));
        giftSequence.Join(t.TweenLocalMove(start, jumpTime * 0.5f).SetEase(Ease.InSine).SetDelay(FALL_DELAY));
        giftSequence.AppendInterval(PAUSE);
        giftSequence.SetLoops(-1, LoopType.Restart);
    }

    protected override void OnDestroy() => giftSequence.Kill();
}
