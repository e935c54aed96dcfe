namespace Hexfield.Engine;

/// <summary>The easing curves a tween can follow. A tween with none set uses <see cref="Tween.DefaultEase"/>.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InSine,
    OutSine,
    InCirc,
    OutCirc,
}

public static class Easing
{
    /// <summary>Progress 0…1 through the curve; exactly 0 at 0 and exactly 1 at 1.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI * 0.5f);
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            default: return t;
        }
    }
}
