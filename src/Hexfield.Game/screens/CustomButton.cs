using System.Numerics;
using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>Presses a button's top part down onto its base and lets it spring back.</summary>
public sealed class CustomButton : Component
{
    public const float PRESS_TIME = 0.15f;

    public Transform? top;
    public Transform? bottom;
    public Vector3 startingTopLocalPos;

    protected override void Start()
    {
        if (top != null) startingTopLocalPos = top.LocalPosition;
    }

    // Neither tween stops the other: a quick release plays its return alongside the press.
    public void Down()
    {
        if (top != null && bottom != null) top.TweenMove(bottom.Position, PRESS_TIME);
    }

    public void Up()
    {
        top?.TweenLocalMove(startingTopLocalPos, PRESS_TIME);
    }
}
