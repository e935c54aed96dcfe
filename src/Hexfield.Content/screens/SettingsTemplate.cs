using System.Numerics;
using Hexfield.Engine;
using Hexfield.Game;
using static Hexfield.Content.UiKit;

namespace Hexfield.Content;

/// <summary>The settings dialog: a title, a row of name and on/off toggle for each setting, and the close button.</summary>
public static class SettingsTemplate
{
    private const float CardWidth = 780f;
    /// <summary>From the card's top edge to the first row's top, and from one row to the next.</summary>
    private const float RowsTop = 186f, RowPitch = 150f, RowHeight = 128f, BottomMargin = 40f;

    public static GameObject Build(Transform? parent)
    {
        var settings = Screen<SettingsUi>(parent, ScreenTable.Settings);
        var root = settings.Transform;
        Veil(root);

        // The colour-blind palette switch keeps its own state (see TeamPalette).
        var colorBlind = settings.GameObject.AddComponent<ColorBlindToggle>();

        // One row per toggle; the card grows with the rows, so another toggle is one more line here.
        (string Name, string LocId, Action Toggle)[] rows =
        [
            ("Music", "Settings.Music", settings._OnMusicToggle),
            ("Sound", "Settings.Sound", settings._OnSFXToggle),
            ("Vibration", "Settings.Vibration", settings._OnVibrationToggle),
            ("ColorBlind", "Settings.ColorBlind", colorBlind._OnToggle),
        ];
        var cardSize = new Vector2(CardWidth, RowsTop + (rows.Length - 1) * RowPitch + RowHeight + BottomMargin);
        var card = Card(root, "Card", Centre, cardSize, Vector2.Zero).Transform;

        // A round gear badge on the card's top edge, the title under it: long titles have the whole width.
        var badge = Panel(card, "GearBadge", Calm, 60f);
        badge.RaycastTarget = false;
        badge.BorderWidth = 6f;
        badge.BorderColor = Paper;
        badge.RectTransform.Place(Top, new Vector2(120f, 120f), Vector2.Zero, pivot: new Vector2(0.5f, 0.5f));
        Icon(badge.Transform, "Gear", Icons.Gear, Color.White, Centre, new Vector2(76f, 76f), Vector2.Zero);
        var title = LocText(card, "Title", "Settings.Title", 62f, Ink, bold: true);
        title.RectTransform.Place(Top, new Vector2(CardWidth - 220f, 90f), new Vector2(0f, -72f));
        title.AutoSize = true;
        title.FontSizeMax = 62f;
        title.FontSizeMin = 34f;
        title.Wrap = false;
        CloseButton(card, settings._OnClose);

        var labels = new Label[rows.Length];
        for (int i = 0; i < rows.Length; i++) labels[i] = Row(card, rows[i].Name, rows[i].LocId, i, rows[i].Toggle);
        settings.musicText = labels[0];
        settings.sfxText = labels[1];
        settings.vibrationText = labels[2];
        colorBlind.label = labels[3];
        return settings.GameObject;
    }

    private static Label Row(Transform card, string name, string locId, int index, Action onToggle)
    {
        float y = -RowsTop - index * RowPitch;
        var strip = Panel(card, name + "Row", new Color(0.93f, 0.89f, 0.80f, 0.6f), 30f);
        strip.RaycastTarget = false;
        strip.RectTransform.Place(Top, new Vector2(CardWidth - 80f, RowHeight), new Vector2(0f, y));

        var label = LocText(strip.Transform, "Name", locId, 48f, Ink, TextAlignment.Left);
        label.RectTransform.Stretch(34f, 0f, 300f, 0f);
        label.AutoSize = true;
        label.FontSizeMax = 48f;
        label.FontSizeMin = 26f;
        label.Wrap = false;

        var (button, caption) = CaptionButton(strip.Transform, name + "Toggle", new Vector2(1f, 0.5f), new Vector2(240f, 96f),
            new Vector2(-22f, 0f), Go, GoBase, onToggle, null, 46f, pivot: new Vector2(1f, 0.5f));
        var look = button.GameObject.AddComponent<ToggleFace>();
        look.caption = caption;
        look.face = button.GameObject.Transform.Find("Top")!.GameObject.GetComponent<Picture>();
        look.baseFace = button.GameObject.Transform.Find("Bottom")!.GameObject.GetComponent<Picture>();
        return caption;
    }
}
