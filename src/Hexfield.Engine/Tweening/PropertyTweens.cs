namespace Hexfield.Engine;

/// <summary>
/// Colour, opacity and volume tweens on their targets, as the transform tweens are: no closures to write, and
/// <c>Tween.CompleteAll(target)</c> or <c>KillAll(target)</c> finds them.
/// </summary>
public static class PropertyTweens
{
    private static Tween Make(object target, TweenKind kind, float duration)
    {
        var c = Tween.Runner.RentTweener();
        c.Kind = kind;
        c.Obj = target;
        return Tween.Make(c, duration, target);
    }

    /// <summary>The colour of a picture or a label.</summary>
    public static Tween TweenColor(this Graphic graphic, Color end, float duration)
    {
        var tween = Make(graphic, TweenKind.GraphicColor, duration);
        ((Tweener)tween.Core!).EndC = end;
        return tween;
    }

    /// <summary>The main colour of a material, and so of every renderer that shares it.</summary>
    public static Tween TweenColor(this Material material, Color end, float duration)
    {
        var tween = Make(material, TweenKind.MaterialColor, duration);
        ((Tweener)tween.Core!).EndC = end;
        return tween;
    }

    /// <summary>The opacity of a whole subtree of the interface.</summary>
    public static Tween TweenAlpha(this OpacityGroup group, float end, float duration)
    {
        var tween = Make(group, TweenKind.GroupAlpha, duration);
        ((Tweener)tween.Core!).EndF = end;
        return tween;
    }

    public static Tween TweenVolume(this AudioSource source, float end, float duration)
    {
        var tween = Make(source, TweenKind.Volume, duration);
        ((Tweener)tween.Core!).EndF = end;
        return tween;
    }
}
