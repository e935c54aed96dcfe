using System.Numerics;

namespace Hexfield.Engine;

public enum RotateMode
{
    /// <summary>The shortest turn to the end rotation.</summary>
    Shortest,
    /// <summary>Through the full difference of the Euler angles: 0 to 360 about y is one whole turn.</summary>
    FullEuler,
}

/// <summary>Tweens of a transform. Their target is the transform, so <c>Tween.CompleteAll(transform)</c> finds them.</summary>
public static class TransformTweens
{
    private static Tween Make(Transform t, TweenKind kind, float duration, Vector3 end, int axis = -1)
    {
        var c = Tween.Runner.RentTweener();
        c.Kind = kind;
        c.Tr = t;
        c.EndV = end;
        c.Axis = axis;
        return Tween.Make(c, duration, t);
    }

    public static Tween TweenMove(this Transform t, Vector3 end, float duration) => Make(t, TweenKind.Position, duration, end);
    public static Tween TweenMoveX(this Transform t, float x, float duration) => Make(t, TweenKind.Position, duration, new Vector3(x, 0, 0), 0);
    public static Tween TweenMoveY(this Transform t, float y, float duration) => Make(t, TweenKind.Position, duration, new Vector3(0, y, 0), 1);

    public static Tween TweenLocalMove(this Transform t, Vector3 end, float duration) => Make(t, TweenKind.LocalPosition, duration, end);
    public static Tween TweenLocalMoveX(this Transform t, float x, float duration) => Make(t, TweenKind.LocalPosition, duration, new Vector3(x, 0, 0), 0);
    public static Tween TweenLocalMoveY(this Transform t, float y, float duration) => Make(t, TweenKind.LocalPosition, duration, new Vector3(0, y, 0), 1);

    /// <summary>A straight move to end with jumps arcs on top, each peaking jumpPower above the straight path.</summary>
    public static Tween TweenJump(this Transform t, Vector3 end, float jumpPower, int jumps, float duration) =>
        Jump(Make(t, TweenKind.Jump, duration, end), jumpPower, jumps);

    private static Tween Jump(Tween tween, float power, int jumps)
    {
        var c = (Tweener)tween.Core!;
        c.Power = power;
        c.Count = Math.Max(1, jumps);
        return tween;
    }

    /// <summary>Turns to world Euler angles (degrees), the shortest way or through the full Euler difference.</summary>
    public static Tween TweenRotate(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Shortest) =>
        mode == RotateMode.FullEuler ? Make(t, TweenKind.Euler, duration, euler) : TweenRotate(t, MathX.FromEuler(euler), duration);

    public static Tween TweenRotate(this Transform t, Quaternion end, float duration)
    {
        var tween = Make(t, TweenKind.Rotation, duration, Vector3.Zero);
        ((Tweener)tween.Core!).EndQ = Quaternion.Normalize(end);
        return tween;
    }

    public static Tween TweenLocalRotate(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Shortest) =>
        mode == RotateMode.FullEuler ? Make(t, TweenKind.LocalEuler, duration, euler) : TweenLocalRotate(t, MathX.FromEuler(euler), duration);

    public static Tween TweenLocalRotate(this Transform t, Quaternion end, float duration)
    {
        var tween = Make(t, TweenKind.LocalRotation, duration, Vector3.Zero);
        ((Tweener)tween.Core!).EndQ = Quaternion.Normalize(end);
        return tween;
    }

    /// <summary>Local scale.</summary>
    public static Tween TweenScale(this Transform t, Vector3 end, float duration) => Make(t, TweenKind.Scale, duration, end);
    public static Tween TweenScale(this Transform t, float end, float duration) => Make(t, TweenKind.Scale, duration, new Vector3(end));

    // Punches swing vibrato times about the start and die away to exactly the start.
    // Elasticity 0…1: how far each swing goes back past the start.

    /// <summary>Local position by the punch vector.</summary>
    public static Tween TweenPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(Make(t, TweenKind.PunchPosition, duration, punch), vibrato, elasticity);

    /// <summary>Local scale by the punch vector (added to the scale).</summary>
    public static Tween TweenPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(Make(t, TweenKind.PunchScale, duration, punch), vibrato, elasticity);

    /// <summary>Local rotation by the punch in Euler degrees.</summary>
    public static Tween TweenPunchRotation(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(Make(t, TweenKind.PunchRotation, duration, punch), vibrato, elasticity);

    private static Tween Punch(Tween tween, int vibrato, float elasticity)
    {
        var c = (Tweener)tween.Core!;
        c.Count = Math.Max(1, vibrato);
        c.Elasticity = Math.Clamp(elasticity, 0f, 1f);
        c.Ease = Ease.Linear;
        return tween;
    }

    /// <summary>
    /// Shakes the local position by up to strength, vibrato times a second, each direction turned by up to
    /// randomness degrees from straight back; it ends where it started (fading out on the way when asked).
    /// </summary>
    public static Tween TweenShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        TweenShakePosition(t, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    public static Tween TweenShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true)
    {
        var tween = Make(t, TweenKind.ShakePosition, duration, strength);
        var c = (Tweener)tween.Core!;
        c.Count = Math.Max(2, (int)MathF.Round(vibrato * duration));
        c.Randomness = Math.Clamp(randomness, 0f, 180f);
        c.FadeOut = fadeOut;
        c.Ease = Ease.Linear;
        return tween;
    }
}
