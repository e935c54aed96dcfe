using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>The pointing hand on the tutorial: grows to 1.2 and back, forever.</summary>
public sealed class TutorialHand : Component
{
    public const float PULSE_SCALE = 1.2f;
    public const float PULSE_TIME = 0.5f;

    protected override void Start()
    {
        Transform.TweenScale(PULSE_SCALE, PULSE_TIME).SetLoops(-1, LoopType.Yoyo);
    }
}
