using System.Numerics;
using Hexfield.Engine;
using Hexfield.Game;
using static Hexfield.Content.UiKit;

namespace Hexfield.Content;

/// <summary>The settings dialog: a title, three rows of name and on/off toggle, and the close button.</summary>
public static class SettingsTemplate
{
    private static readonly Vector2 CardSize = new(780f, 860f);

    public static GameObject Build(Transform? parent)
    {
        var settings = Screen<SettingsUi>(parent, "SettingsUi");
        var root = settings.Transform;
        Veil(root);
        var card = Card(root, "Card", Centre, CardSize, Vector2.Zero).Transform;

        Icon(card, "Gear", Icons.Gear, Calm, Top, new Vector2(86f, 86f), new Vector2(-190f, -44f));
        var title = LocText(card, "Title", "Settings.Title", 66f, Ink, bold: true);
        title.RectTransform.Place(Top, new Vector2(460f, 110f), new Vector2(50f, -32f));
        CloseButton(card, settings._OnClose);

        settings.musicText = Row(card, "Music", "Settings.Music", 0, settings._OnMusicToggle);
        settings.sfxText = Row(card, "Sound", "Settings.Sound", 1, settings._OnSFXToggle);
        settings.vibrationText = Row(card, "Vibration", "Settings.Vibration", 2, settings._OnVibrationToggle);
        // The colour-blind palette switch keeps its own state (see TeamPalette).
        var colorBlind = settings.GameObject.AddComponent<ColorBlindToggle>();
        colorBlind.label = Row(card, "ColorBlind", "Settings.ColorBlind", 3, colorBlind._OnToggle);
        return settings.GameObject;
    }

    private static Label Row(Transform card, string name, string locId, int index, Action onToggle)
    {
        float y = -190f - index * 160f;
        var strip = Panel(card, name + "Row", new Color(0.93f, 0.89f, 0.80f, 0.6f), 30f);
        strip.RaycastTarget = false;
        strip.RectTransform.Place(Top, new Vector2(CardSize.X - 80f, 132f), new Vector2(0f, y));

        var label = LocText(strip.Transform, "Name", locId, 48f, Ink, TextAlignment.Left);
        label.RectTransform.Stretch(34f, 0f, 300f, 0f);
        label.AutoSize = true;
        label.FontSizeMax = 48f;
        label.FontSizeMin = 26f;
        label.Wrap = false;

        var (_, caption) = CaptionButton(strip.Transform, name + "Toggle", new Vector2(1f, 0.5f), new Vector2(240f, 96f),
            new Vector2(-22f, 0f), Go, GoBase, onToggle, null, 46f, pivot: new Vector2(1f, 0.5f));
        return caption;
    }
}
