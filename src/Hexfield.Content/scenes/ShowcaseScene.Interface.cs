/*
 * Lays out the showcase scene's 2D interface: a canvas with a rich-text panel, a half-transparent
 * panel, a button and a status label. Build calls BuildInterface after BuildWorld, and everything
 * here is created under the one canvas. Panel and TextIn create and style an element but leave its
 * placement to the caller. The only behaviour is the button's listener, which rewrites the status
 * label and logs a line.
 */
using System.Numerics;
using Hexfield.Engine;

namespace Hexfield.Content;

public static partial class ShowcaseScene
{
    public const string TextPanelName = "TextPanel";
    public const string GlassPanelName = "GlassPanel";
    public const string ButtonName = "ShowcaseButton";
    public const string StatusName = "ButtonStatus";
    /// <summary>
    /// Logged with the same text on every press; the running count appears only in the status
    /// label.
    /// </summary>
    public const string PressedLogLine = "showcase: button pressed";

    public static readonly Color PanelColor = new(0.99f, 0.97f, 0.92f);
    public static readonly Color TextColor = new(0.14f, 0.15f, 0.22f);
    public static readonly Color GlassColor = new(0.08f, 0.12f, 0.32f);
    public const float GlassAlpha = 0.5f;
    /// <summary>The lower part of the glass panel holds no text, so its pixels show the blend alone.</summary>
    public const float GlassTextHeight = 90f;

    // Accented letters of each language the game speaks, with colour tags on the language names.
    public const string RichSample =
        "<color=#c0392b>Français</color> : déjà vu, garçon, où, être, Noël, cœur\n" +
        "<color=#2471a3>Deutsch</color> : Größe, Mädchen, Übermut, schön, Straße\n" +
        "<color=#1e8449>Español</color> : niño, ¿qué?, ¡olé!, acción, pingüino\n" +
        "<color=#b9770e>Italiano</color> : città, perché, più, così, caffè\n" +
        "<color=#7d3c98>Português</color> : coração, não, avô, você, lições";

    private static void BuildInterface()
    {
        var canvas = new GameObject("ShowcaseCanvas").AddComponent<Canvas>();
        // The sizes and offsets below are in units of this 1920 by 1080 layout, not window pixels.
        canvas.ReferenceResolution = new Vector2(1920f, 1080f);

        var panel = Panel(canvas.Transform, TextPanelName, PanelColor);
        panel.RectTransform.Place(new Vector2(0f, 1f), new Vector2(900f, 280f), new Vector2(40f, -40f));
        var text = TextIn(panel.Transform, "Sample", RichSample, TextColor, 34f);
        // The margins leave 836 by 232 units for the sample's five lines, which take 170 at size
        // 34 before line spacing.
        text.RectTransform.Stretch(32f, 24f, 32f, 24f);

        var glassRoot = new GameObject(GlassPanelName, canvas.Transform);
        // The opacity comes from a group on the panel's root, while GlassColor itself carries no
        // alpha.
        glassRoot.AddComponent<OpacityGroup>().Alpha = GlassAlpha;
        var glass = glassRoot.AddComponent<Picture>();
        glass.Color = GlassColor;
        glass.CornerRadius = 28f;
        glass.RectTransform.Place(new Vector2(1f, 1f), new Vector2(520f, 280f), new Vector2(-40f, -40f));
        var glassText = TextIn(glassRoot.Transform, "GlassTitle", "Half-transparent", Color.White, 40f);
        glassText.Alignment = TextAlignment.Center;
        // Hangs from the top edge, so 280 - 90 = 190 units below the title stay free of text.
        glassText.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(480f, GlassTextHeight), Vector2.Zero, pivot: new Vector2(0.5f, 1f));

        var buttonGo = new GameObject(ButtonName, canvas.Transform);
        var face = buttonGo.AddComponent<Picture>();
        face.Color = new Color(0.20f, 0.66f, 0.40f);
        face.CornerRadius = 36f;
        // With its pivot at the middle, the button spans -410 to -30 from the screen's centre
        // line; the status label starts at 0, leaving a gap of 30.
        face.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(380f, 110f), new Vector2(-220f, 60f), pivot: new Vector2(0.5f, 0f));
        var button = buttonGo.AddComponent<Button>();
        button.TargetGraphic = face;
        var caption = TextIn(buttonGo.Transform, "Caption", "Press me", Color.White, 44f);
        caption.Alignment = TextAlignment.Center;
        caption.RectTransform.Stretch();

        var status = TextIn(canvas.Transform, StatusName, "Not pressed yet", TextColor, 40f);
        status.Alignment = TextAlignment.Left;
        status.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(520f, 110f), new Vector2(0f, 60f), pivot: new Vector2(0f, 0f));

        // A local captured by the listener, so each build of the interface counts from zero again.
        int presses = 0;
        button.OnClick.AddListener(() =>
        {
            presses++;
            // The first press reads "once"; the second reads "2 times".
            status.Text = presses == 1 ? "Pressed <color=#1e8449>once</color>" : $"Pressed <color=#1e8449>{presses} times</color>";
            Log.Info(PressedLogLine);
        });
    }

    /// <summary>
    /// Returns the picture unplaced, so the caller must set its rectangle.
    /// </summary>
    private static Picture Panel(Transform parent, string name, Color color)
    {
        var p = new GameObject(name, parent).AddComponent<Picture>();
        p.Color = color;
        p.CornerRadius = 28f;
        return p;
    }

    /// <summary>
    /// Alignment and rectangle are left to the caller, which sets them on the returned label.
    /// </summary>
    private static Label TextIn(Transform parent, string name, string text, Color color, float size)
    {
        var l = new GameObject(name, parent).AddComponent<Label>();
        l.Text = text;
        l.Color = color;
        l.FontSize = size;
        return l;
    }
}
