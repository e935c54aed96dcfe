using System.Numerics;
using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>
/// The match camera rig: backs away until every cell is inside the view, centres over the board and shakes
/// on jumps and conversions.
/// </summary>
public sealed class GameCamera : Component
{
    public const float FRAME_MARGIN = 0.05f;
    public const float STEP_BACK = 0.25f;
    public const float SHAKE_DURATION = 0.3f;
    public const float SHAKE_STRENGTH = 0.15f;
    public const int SHAKE_VIBRATO = 30;
    public const float SHAKE_RANDOMNESS = 90f;
    // A camera that cannot see the point (looking away from it) would step back for ever.
    private const int MAX_STEPS = 4000;

    public Camera? cam;
    public float _minX;
    public float _maxX;

    /// <summary>
    /// Steps back until the point lies inside the view's inner band. Desktop windows are usually wider than
    /// tall, so the vertical coordinate is tested as well as the horizontal one.
    /// </summary>
    public void FramePoint(Vector3 point)
    {
        for (int step = 0; ; step++)
        {
            var v = cam!.WorldToViewportPoint(point);
            _minX = MathF.Min(_minX, point.X);
            _maxX = MathF.Max(_maxX, point.X);
            bool outside = v.X < FRAME_MARGIN || v.X > 1f - FRAME_MARGIN || v.Y < FRAME_MARGIN || v.Y > 1f - FRAME_MARGIN;
            if (!outside || step >= MAX_STEPS) return;
            Transform.Position -= Transform.Forward * STEP_BACK;
        }
    }

    public void CenterX()
    {
        var p = Transform.Position;
        Transform.Position = new Vector3((_minX + _maxX) * 0.5f, p.Y, p.Z);
    }

    /// <summary>A short shake that begins after the delay; an unfinished one first ends where it started.</summary>
    public void Shake(float delay = 0.01f)
    {
        Tween.CompleteAll(Transform);
        Transform.TweenShakePosition(SHAKE_DURATION, SHAKE_STRENGTH, SHAKE_VIBRATO, SHAKE_RANDOMNESS, fadeOut: true).SetDelay(delay);
    }
}
