using System.Numerics;
using Hexfield.Engine;
using Hexfield.Game;

namespace Hexfield.Content;

/// <summary>The small interface pieces the splash and the level editor are built from: panels, texts, buttons.</summary>
internal static class InterfaceKit
{
    // The screens' own inks, so the splash and the editor read as the same game.
    public static readonly Color Ink = UiKit.Ink;
    public static readonly Color SoftInk = UiKit.SoftInk;
    public static readonly Color PanelColor = UiKit.Paper;
    public static readonly Color Accept = UiKit.Go;
    public static readonly Color Secondary = Color.FromHex("#e9ecf3");

    public static Canvas Canvas(string name, int sortingOrder = 0)
    {
        var canvas = new GameObject(name).AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1920f, 1080f);
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    public static Picture Panel(Transform parent, string name, Color color, float radius = 28f)
    {
        var p = new GameObject(name, parent).AddComponent<Picture>();
        p.Color = color;
        p.CornerRadius = radius;
        return p;
    }

    public static Label Text(Transform parent, string name, string text, Color color, float size, TextAlignment alignment = TextAlignment.Center)
    {
        var l = new GameObject(name, parent).AddComponent<Label>();
        l.Text = text;
        l.Color = color;
        l.FontSize = size;
        l.Alignment = alignment;
        return l;
    }

    /// <summary>A label filled from the localization table.</summary>
    public static Label LocText(Transform parent, string name, string locId, Color color, float size, TextAlignment alignment = TextAlignment.Center)
    {
        var l = Text(parent, name, "", color, size, alignment);
        var loc = l.GameObject.AddComponent<LocalizerText>();
        loc.text = l;
        loc.locId = locId;
        return l;
    }

    /// <summary>A rounded button with a caption from the table; the caller places it and binds its click.</summary>
    public static Button Button(Transform parent, string name, string locId, Color face, Color captionColor, float radius = 36f)
    {
        var go = new GameObject(name, parent);
        var picture = go.AddComponent<Picture>();
        picture.Color = face;
        picture.CornerRadius = radius;
        var button = go.AddComponent<Button>();
        button.TargetGraphic = picture;
        button.Transition = ButtonTransition.ColorTintAndScale;
        var caption = LocText(go.Transform, "Caption", locId, captionColor, 40f);
        caption.Bold = true;
        caption.RectTransform.Stretch(12f, 4f, 12f, 4f);
        return button;
    }

    /// <summary>Diagonal stripes that tile, for bars that scroll.</summary>
    public static Texture Stripes(Color a, Color b, int size = 32)
    {
        var t = Texture.FromFunction(size, size, (u, v) => ((u + v) % 1f) < 0.5f ? a : b, "Stripes");
        t.Wrap = TextureWrap.Repeat;
        return t;
    }
}
