using System.Numerics;
using Hexfield.Engine;
using Hexfield.Game;
using static Hexfield.Content.UiKit;

namespace Hexfield.Content;

/// <summary>
/// The settings dialog: a title, a row per setting (its name and its control) and the close button. The
/// two sound rows carry a volume slider beside their on/off toggle; the language row a chooser with two arrows.
/// </summary>
public static class SettingsTemplate
{
    private const float CardWidth = 1000f;
    /// <summary>From the card's top edge to the first row's top, and from one row to the next.</summary>
    private const float RowsTop = 176f, RowPitch = 124f, RowHeight = 106f, BottomMargin = 40f;
    private const float StripWidth = CardWidth - 80f;
    private static readonly Vector2 ToggleSize = new(220f, 86f);
    private const float SliderWidth = 300f, SliderHeight = 86f, TrackHeight = 18f, KnobSize = 50f;

    public const string MusicSlider = "MusicSlider", SoundSlider = "SoundSlider";
    public const string LanguageChooser = "LanguageChooser", FullscreenToggle = "FullscreenToggle";

    private enum Kind { Toggle, Volume, Language }

    public static GameObject Build(Transform? parent)
    {
        var settings = Screen<SettingsUi>(parent, ScreenTable.Settings);
        var root = settings.Transform;
        Veil(root);

        // The colour-blind palette switch keeps its own state (see TeamPalette).
        var colorBlind = settings.GameObject.AddComponent<ColorBlindToggle>();
        settings.colorBlind = colorBlind;

        // One row per setting; the card grows with the rows, so another setting is one more line here.
        (string Name, string LocId, Kind Kind, Action Toggle)[] rows =
        [
            ("Music", "Settings.Music", Kind.Volume, settings._OnMusicToggle),
            ("Sound", "Settings.Sound", Kind.Volume, settings._OnSFXToggle),
            ("Vibration", "Settings.Vibration", Kind.Toggle, settings._OnVibrationToggle),
            ("ColorBlind", "Settings.ColorBlind", Kind.Toggle, colorBlind._OnToggle),
            ("Language", "Settings.Language", Kind.Language, () => settings._OnLanguageStep(1)),
            ("Fullscreen", "Settings.Fullscreen", Kind.Toggle, settings._OnFullscreenToggle),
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

        // Which build this is, for a player's bug report: small, at the card's foot, the same in every language.
        // It sits in the margin under the last row, so the card keeps its size.
        var version = Text(card, "Version", $"Hexfield {AppVersion.Text}", 22f, SoftInk);
        version.RectTransform.Place(Bottom, new Vector2(StripWidth, BottomMargin - 8f), new Vector2(0f, 4f));

        var labels = new Label[rows.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            var (name, locId, kind, toggle) = rows[i];
            var strip = Strip(card, name, locId, i, kind == Kind.Volume ? SliderWidth + 40f : 0f);
            labels[i] = kind == Kind.Language ? Chooser(strip, settings) : Toggle(strip, name, toggle);
        }
        settings.musicText = labels[0];
        settings.sfxText = labels[1];
        settings.vibrationText = labels[2];
        colorBlind.label = labels[3];
        settings.languageText = labels[4];
        settings.fullscreenText = labels[5];
        settings.musicSlider = Volume(card.Find("MusicRow")!, MusicSlider);
        settings.musicSlider.OnChanged += settings._OnMusicSlider;
        settings.sfxSlider = Volume(card.Find("SoundRow")!, SoundSlider);
        settings.sfxSlider.OnChanged += settings._OnSFXSlider;
        // The keys start on the first row, not on the close button above it.
        settings.GameObject.AddComponent<FocusScope>().Initial = settings.musicSlider;
        return settings.GameObject;
    }

    private static Transform Strip(Transform card, string name, string locId, int index, float extra)
    {
        float y = -RowsTop - index * RowPitch;
        var strip = Panel(card, name + "Row", new Color(0.93f, 0.89f, 0.80f, 0.6f), 30f);
        strip.RaycastTarget = false;
        strip.RectTransform.Place(Top, new Vector2(StripWidth, RowHeight), new Vector2(0f, y));

        var label = LocText(strip.Transform, "Name", locId, 46f, Ink, TextAlignment.Left);
        label.RectTransform.Stretch(34f, 0f, ToggleSize.X + 60f + extra, 0f);
        label.AutoSize = true;
        label.FontSizeMax = 46f;
        label.FontSizeMin = 24f;
        label.Wrap = false;
        return strip.Transform;
    }

    private static Label Toggle(Transform strip, string name, Action onToggle)
    {
        var (button, caption) = CaptionButton(strip, name + "Toggle", new Vector2(1f, 0.5f), ToggleSize,
            new Vector2(-22f, 0f), Go, GoBase, onToggle, null, 42f, pivot: new Vector2(1f, 0.5f));
        var look = button.GameObject.AddComponent<ToggleFace>();
        look.caption = caption;
        look.face = button.GameObject.Transform.Find("Top")!.GameObject.GetComponent<Picture>();
        look.baseFace = button.GameObject.Transform.Find("Bottom")!.GameObject.GetComponent<Picture>();
        return caption;
    }

    // A track with a green fill up to the value and a round knob on it, left of the row's toggle.
    private static Slider Volume(Transform strip, string name)
    {
        var go = new GameObject(name, strip);
        var rt = go.AddComponent<RectTransform>();
        rt.Place(new Vector2(1f, 0.5f), new Vector2(SliderWidth, SliderHeight), new Vector2(-22f - ToggleSize.X - 34f, 0f), pivot: new Vector2(1f, 0.5f));
        var slider = go.AddComponent<Slider>();
        slider.Step = 0.1f;

        var track = Panel(go.Transform, "Track", PaperEdge, TrackHeight * 0.5f);
        track.RectTransform.SetAnchors(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f));
        track.RectTransform.SizeDelta = new Vector2(0f, TrackHeight);
        var fill = Panel(go.Transform, "Fill", Go, TrackHeight * 0.5f);
        fill.RectTransform.SetAnchors(new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f));
        fill.RectTransform.Pivot = new Vector2(0f, 0.5f);
        fill.RectTransform.SizeDelta = new Vector2(0f, TrackHeight);
        var knob = Panel(go.Transform, "Knob", Color.White, KnobSize * 0.5f);
        knob.BorderWidth = 5f;
        knob.BorderColor = GoBase;
        knob.RectTransform.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        knob.RectTransform.SizeDelta = new Vector2(KnobSize, KnobSize);
        slider.Fill = fill.RectTransform;
        slider.Handle = knob.RectTransform;
        return slider;
    }

    // "‹ Deutsch ›": the whole box is one stop for the keys; the arrows are for the mouse.
    private static Label Chooser(Transform strip, SettingsUi settings)
    {
        const float width = 400f, arrow = 80f;
        var box = Panel(strip, LanguageChooser, Paper, 40f);
        box.BorderWidth = 4f;
        box.BorderColor = PaperEdge;
        box.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(width, ToggleSize.Y), new Vector2(-22f, 0f), pivot: new Vector2(1f, 0.5f));
        box.GameObject.AddComponent<LanguageChooser>().settings = settings;

        var previous = RoundButton(box.Transform, "PreviousLanguage", new Vector2(0f, 0.5f), arrow, new Vector2(arrow * 0.5f, 0f),
            Calm, CalmBase, () => settings._OnLanguageStep(-1), glyph: "\u2039", pivot: new Vector2(0.5f, 0.5f)).Button;
        var next = RoundButton(box.Transform, "NextLanguage", new Vector2(1f, 0.5f), arrow, new Vector2(-arrow * 0.5f, 0f),
            Calm, CalmBase, () => settings._OnLanguageStep(1), glyph: "\u203a", pivot: new Vector2(0.5f, 0.5f)).Button;
        previous.Focusable = false;
        next.Focusable = false;

        var name = Text(box.Transform, "Value", "", 40f, Ink, bold: true);
        name.RectTransform.Stretch(arrow + 6f, 0f, arrow + 6f, 0f);
        name.AutoSize = true;
        name.FontSizeMax = 40f;
        name.FontSizeMin = 22f;
        name.Wrap = false;
        return name;
    }
}
