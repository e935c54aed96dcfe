/*
 * Builds the score display in code: a bar with one pill-shaped segment per team and a call-out
 * pill hung beneath it. Build creates the bar, calls Segment for each team index from 1, then
 * hands the call-out's parts to the ScoreBar component it returns. The segments and the call-out
 * leave here inactive, so they stay out of sight until other code activates them. DropInPortrait
 * attaches the component that shifts the bar, and the call-out with it, in a tall window.
 */
using System.Numerics;
using Hexfield.Engine;
using Hexfield.Game;
using static Hexfield.Content.UiKit;

namespace Hexfield.Content;

/// <summary>The score under the turn banner, and the call-out below it.</summary>
public static class ScoreBarTemplate
{
    public static readonly Vector2 BarSize = new(540f, 54f);
    /// <summary>Just under the banner's shadow.</summary>
    public static readonly Vector2 BarOffset = new(0f, -162f);
    public static readonly Vector2 CalloutSize = new(560f, 84f);
    /// <summary>
    /// Extra drop in a tall window: with BarOffset at -162 the bar sits at -162 - 140 = -302 there.
    /// </summary>
    private const float PortraitDrop = 140f;

    /// <summary>
    /// The emblems array is indexed by team number, so it must reach index ScoreBar.TEAMS - 1 and
    /// also index 2, which the call-out starts with; slot 0 is not read.
    /// </summary>
    public static ScoreBar Build(Transform root, Texture?[] emblems)
    {
        // A direct child of the screen, so the match camera frames the board clear of it.
        var barObject = new GameObject("ScoreBar", root);
        var rect = barObject.AddComponent<RectTransform>();
        rect.Place(Top, BarSize, BarOffset, pivot: new Vector2(0.5f, 1f));
        DropInPortrait(barObject, BarOffset);
        var bar = barObject.AddComponent<ScoreBar>();
        for (int t = 1; t < ScoreBar.TEAMS; t++)
        {
            bar.emblems[t] = emblems[t];
            bar.segments[t] = Segment(barObject.Transform, t, emblems[t]);
        }

        // Under the bar, not beside it: a passing call-out is no reason to frame the board smaller.
        var callout = new GameObject("ScoreCallout", barObject.Transform);
        // Hung by its top edge, 22 units below the bar's bottom edge.
        callout.AddComponent<RectTransform>().Place(Bottom, CalloutSize, new Vector2(0f, -22f), pivot: new Vector2(0.5f, 1f));
        var group = callout.AddComponent<OpacityGroup>();
        group.BlocksInput = false;
        var shadow = Panel(callout.Transform, "Shadow", new Color(0f, 0f, 0f, 0.25f), 42f);
        shadow.RaycastTarget = false;
        shadow.RectTransform.Stretch(-4f, -10f, -4f, 2f);
        var pill = Panel(callout.Transform, "Pill", Ink, 42f);
        pill.RaycastTarget = false;
        pill.BorderWidth = 5f;
        pill.BorderColor = Color.White;
        pill.RectTransform.Stretch();
        var emblem = Icon(pill.Transform, "Emblem", emblems[2]!, Team2, new Vector2(0f, 0.5f), new Vector2(52f, 52f), new Vector2(50f, 0f));
        var text = Text(pill.Transform, "Text", "", 44f, Color.White, bold: true);
        // Equal insets left and right keep the text centred and leave 560 - 2 * 84 = 392 units, in
        // which a single line may shrink from 44 down to 24.
        text.RectTransform.Stretch(84f, 4f, 84f, 4f);
        text.AutoSize = true;
        text.FontSizeMax = 44f;
        text.FontSizeMin = 24f;
        text.Wrap = false;
        bar.callout = callout;
        bar.calloutGroup = group;
        bar.calloutText = text;
        bar.calloutEmblem = emblem;
        callout.SetActive(false);
        return bar;
    }

    private static ScoreSegment Segment(Transform bar, int team, Texture? emblem)
    {
        var go = new GameObject("Team" + team, bar);
        var rect = go.AddComponent<RectTransform>();
        // Every segment starts at this same top-centre spot; nothing here spreads them along the
        // bar.
        rect.Place(Top, new Vector2(124f, BarSize.Y), Vector2.Zero, pivot: new Vector2(0.5f, 1f));
        var segment = go.AddComponent<ScoreSegment>();
        var colour = Palette.Of(team);
        // A radius of half the height (27 of 54) rounds the ends fully, and follows BarSize.Y if
        // that changes.
        var face = Panel(go.Transform, "Face", colour, BarSize.Y * 0.5f);
        face.RaycastTarget = false;
        face.BorderWidth = 4f;
        face.BorderColor = Color.White;
        face.RectTransform.Stretch();
        var icon = Icon(go.Transform, "Emblem", emblem!, ScoreBar.Shade(colour), new Vector2(0f, 0.5f), new Vector2(32f, 32f), new Vector2(28f, 0f));
        var count = Text(go.Transform, "Count", "0", 38f, Color.White, bold: true);
        count.FontSharedMaterial = ScreenFonts.Outline;
        count.RectTransform.Stretch(44f, 2f, 10f, 2f);
        count.AutoSize = true;
        count.FontSizeMax = 38f;
        count.FontSizeMin = 18f;
        count.Wrap = false;
        segment.face = face;
        segment.emblem = icon;
        segment.count = count;
        go.SetActive(false);
        return segment;
    }

    /// <summary>
    /// PortraitOffset checks the position every frame and puts it back, so setting AnchoredPosition
    /// elsewhere does not last; change its two offsets instead.
    /// </summary>
    private static void DropInPortrait(GameObject element, Vector2 landscape)
    {
        var move = element.AddComponent<PortraitOffset>();
        move.landscape = landscape;
        move.portrait = landscape + new Vector2(0f, -PortraitDrop);
    }
}
