using System.Numerics;
using Hexfield.Engine;
using Hexfield.Game;

namespace Hexfield.Content;

/// <summary>The colours and building blocks every screen template is made of.</summary>
public static class UiKit
{
    // The team colours are the board's (one palette), here for the templates that draw with them.
    public static readonly Color Team1 = Palette.Team1;
    public static readonly Color Team2 = Palette.Team2;
    public static readonly Color Team3 = Palette.Team3;
    public static readonly Color Team4 = Palette.Team4;
    public static readonly Color Team5 = Palette.Team5;
    public static readonly Color Team6 = Palette.Team6;

    public static readonly Color Ink = Color.FromHex("#262a3b");
    public static readonly Color SoftInk = Color.FromHex("#5b6177");
    public static readonly Color Paper = Color.FromHex("#fdf8ec");
    public static readonly Color PaperEdge = Color.FromHex("#e6dcc4");
    public static readonly Color Shade = new(0.06f, 0.08f, 0.16f, 0.55f);
    public static readonly Color Go = Color.FromHex("#37b06a");
    public static readonly Color GoBase = Color.FromHex("#23804a");
    public static readonly Color Calm = Palette.Team3;
    public static readonly Color CalmBase = Color.FromHex("#2a59a8");
    public static readonly Color Stop = Palette.Team2;
    public static readonly Color StopBase = Color.FromHex("#a92f33");
    public static readonly Color Muted = Color.FromHex("#8a90a6");
    public static readonly Color MutedBase = Color.FromHex("#62677b");

    public const float PanelRadius = 40f;
    public const float ButtonRadius = 30f;
    /// <summary>How far a button's top stands above its base; a press closes the gap.</summary>
    public const float ButtonDepth = 12f;

    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);

    /// <summary>The root of a screen: fills the interface, carries the screen component and its opacity group.</summary>
    public static T Screen<T>(Transform? parent, ScreenEntry entry) where T : BaseScreenUi, new()
    {
        var go = new GameObject(entry.Name, parent);
        go.AddComponent<RectTransform>().Stretch();
        var group = go.AddComponent<OpacityGroup>();
        var screen = go.AddComponent<T>();
        screen.fadeGroup = group;
        return screen;
    }

    /// <summary>A full-screen veil that dims what lies behind a dialog and keeps presses from reaching it.</summary>
    public static Picture Veil(Transform parent, Color? color = null)
    {
        var p = new GameObject("Veil", parent).AddComponent<Picture>();
        p.Color = color ?? Shade;
        p.RectTransform.Stretch();
        return p;
    }

    public static Picture Panel(Transform parent, string name, Color color, float radius = PanelRadius)
    {
        var p = new GameObject(name, parent).AddComponent<Picture>();
        p.Color = color;
        p.CornerRadius = radius;
        return p;
    }

    /// <summary>A paper card with a soft shadow under it.</summary>
    public static Picture Card(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 offset)
    {
        var shadow = Panel(parent, name + "Shadow", new Color(0f, 0f, 0f, 0.22f), PanelRadius + 4f);
        shadow.RaycastTarget = false;
        shadow.RectTransform.Place(anchor, size + new Vector2(8f, 8f), offset + new Vector2(0f, -12f));
        var card = Panel(parent, name, Paper);
        card.BorderWidth = 4f;
        card.BorderColor = PaperEdge;
        card.RectTransform.Place(anchor, size, offset);
        return card;
    }

    public static Label Text(Transform parent, string name, string text, float size, Color color,
        TextAlignment alignment = TextAlignment.Center, bool bold = false)
    {
        var l = new GameObject(name, parent).AddComponent<Label>();
        l.Text = text;
        l.FontSize = size;
        l.Color = color;
        l.Alignment = alignment;
        l.Bold = bold;
        return l;
    }

    /// <summary>A label whose text comes from the localization table, refreshed each time it is shown.</summary>
    public static Label LocText(Transform parent, string name, string locId, float size, Color color,
        TextAlignment alignment = TextAlignment.Center, bool bold = false)
    {
        var l = Text(parent, name, "", size, color, alignment, bold);
        Localize(l, locId);
        return l;
    }

    public static void Localize(Label label, string locId)
    {
        var loc = label.GameObject.AddComponent<LocalizerText>();
        loc.text = label;
        loc.locId = locId;
    }

    public static Picture Icon(Transform parent, string name, Texture texture, Color color, Vector2 anchor, Vector2 size, Vector2 offset)
    {
        var p = new GameObject(name, parent).AddComponent<Picture>();
        p.Texture = texture;
        p.Color = color;
        p.RaycastTarget = false;
        p.PreserveAspect = true;
        p.RectTransform.Place(anchor, size, offset);
        return p;
    }

    /// <summary>
    /// A chunky button: a darker base with the coloured top standing on it. Pressing moves the top down onto
    /// the base (<see cref="CustomButton"/>); the click goes to <paramref name="onClick"/>.
    /// </summary>
    public static (Button Button, Picture Face) ChunkyButton(Transform parent, string name, Vector2 anchor, Vector2 size,
        Vector2 offset, Color face, Color baseColor, Action onClick, Vector2? pivot = null)
    {
        var root = new GameObject(name, parent);
        var rect = root.AddComponent<RectTransform>();
        rect.Place(anchor, size + new Vector2(0f, ButtonDepth), offset, pivot);
        var hit = root.AddComponent<Picture>();
        hit.Color = Color.Clear; // the whole button takes presses, the gap under the top included

        var bottom = Panel(root.Transform, "Bottom", baseColor, ButtonRadius);
        bottom.RaycastTarget = false;
        bottom.RectTransform.Place(Bottom, size, Vector2.Zero);

        var top = Panel(root.Transform, "Top", face, ButtonRadius);
        top.RaycastTarget = false;
        top.RectTransform.Place(Bottom, size, new Vector2(0f, ButtonDepth));
        // A lighter upper half gives the top a little shine.
        var shine = Panel(top.Transform, "Shine", new Color(1f, 1f, 1f, 0.14f), ButtonRadius - 6f);
        shine.RaycastTarget = false;
        shine.RectTransform.Place(Top, new Vector2(size.X - 20f, size.Y * 0.42f), new Vector2(0f, -8f));

        var button = root.AddComponent<Button>();
        button.TargetGraphic = top;
        button.Transition = ButtonTransition.ColorTint;
        button.OnClick.AddListener(onClick);

        var press = root.AddComponent<CustomButton>();
        press.top = top.Transform;
        press.bottom = bottom.Transform;
        button.OnPressed.AddListener(press.Down);
        button.OnReleased.AddListener(press.Up);
        return (button, top);
    }

    /// <summary>A chunky button with a centred caption on its top.</summary>
    public static (Button Button, Label Caption) CaptionButton(Transform parent, string name, Vector2 anchor, Vector2 size,
        Vector2 offset, Color face, Color baseColor, Action onClick, string? locId, float fontSize = 44f, Vector2? pivot = null)
    {
        var (button, top) = ChunkyButton(parent, name, anchor, size, offset, face, baseColor, onClick, pivot);
        var caption = locId != null
            ? LocText(top.Transform, "Caption", locId, fontSize, Color.White, bold: true)
            : Text(top.Transform, "Caption", "", fontSize, Color.White, bold: true);
        caption.RectTransform.Stretch(16f, 6f, 16f, 6f);
        caption.AutoSize = true;
        caption.FontSizeMax = fontSize;
        caption.FontSizeMin = fontSize * 0.5f;
        caption.Wrap = false;
        return (button, caption);
    }

    /// <summary>A round chunky button with a picture or a single glyph on its top.</summary>
    public static (Button Button, Picture Face) RoundButton(Transform parent, string name, Vector2 anchor, float diameter,
        Vector2 offset, Color face, Color baseColor, Action onClick, Texture? icon = null, string? glyph = null,
        Vector2? pivot = null)
    {
        var (button, top) = ChunkyButton(parent, name, anchor, new Vector2(diameter, diameter), offset, face, baseColor, onClick, pivot);
        top.CornerRadius = diameter * 0.5f;
        button.GameObject.Transform.Find("Bottom")!.GameObject.GetComponent<Picture>()!.CornerRadius = diameter * 0.5f;
        if (icon != null) Icon(top.Transform, "Icon", icon, Color.White, Centre, new Vector2(diameter * 0.56f, diameter * 0.56f), Vector2.Zero);
        if (glyph != null)
        {
            var g = Text(top.Transform, "Glyph", glyph, diameter * 0.72f, Color.White, bold: true);
            g.RectTransform.Stretch(0f, diameter * 0.05f, 0f, 0f);
        }
        return (button, top);
    }

    /// <summary>The round × in a dialog's corner that Escape also presses.</summary>
    public static Button CloseButton(Transform card, Action onClick) =>
        RoundButton(card, GameUi.CLOSE_BUTTON, TopRight, 84f, new Vector2(18f, 18f), Stop, StopBase, onClick,
            glyph: "\u00d7", pivot: new Vector2(0.5f, 0.5f)).Button;
}
