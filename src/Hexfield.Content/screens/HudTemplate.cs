using System.Numerics;
using Hexfield.Engine;
using Hexfield.Game;
using static Hexfield.Content.UiKit;

namespace Hexfield.Content;

/// <summary>The in-match banner at the top, and the match's leave, how-to-play and edit-level buttons.</summary>
public static class HudTemplate
{
    private const float ButtonSize = 104f;
    private const float PortraitDrop = 140f;

    public static GameObject Build(Transform? parent)
    {
        var hud = Screen<HudUi>(parent, ScreenTable.Hud);
        var root = hud.Transform;
        hud.yellow = Team1;
        hud.red = Team2;
        hud.blue = Team3;
        hud.green = Team4;

        var shadow = Panel(root, "BannerShadow", new Color(0f, 0f, 0f, 0.2f), 60f);
        shadow.RaycastTarget = false;
        shadow.RectTransform.Place(Top, new Vector2(580f, 116f), new Vector2(0f, -40f), pivot: new Vector2(0.5f, 1f));
        DropInPortrait(shadow.GameObject, new Vector2(0f, -40f));
        var banner = Panel(root, "TeamBanner", Team1, 58f);
        banner.RaycastTarget = false;
        banner.BorderWidth = 6f;
        banner.BorderColor = Color.White;
        banner.RectTransform.Place(Top, new Vector2(560f, 112f), new Vector2(0f, -30f), pivot: new Vector2(0.5f, 1f));
        DropInPortrait(banner.GameObject, new Vector2(0f, -30f));
        var text = Text(banner.Transform, "TeamBannerText", "", 54f, Color.White, bold: true);
        text.FontSharedMaterial = ScreenFonts.Outline;
        // Room on the left for the emblem, and as much on the right so the name stays centred.
        text.RectTransform.Stretch(88f, 4f, 88f, 4f);
        text.AutoSize = true;
        text.FontSizeMax = 54f;
        text.FontSizeMin = 28f;
        text.Wrap = false;
        hud.teamBanner = banner;
        hud.teamBannerText = text;
        for (int t = 1; t < ScoreBar.TEAMS; t++) hud.emblems[t] = Icons.Emblem(EmblemArt.ShapeOf(t));
        hud.teamBannerEmblem = Icon(banner.Transform, "TeamBannerEmblem", hud.emblems[1]!, ScoreBar.Shade(Team1), new Vector2(0f, 0.5f),
            new Vector2(60f, 60f), new Vector2(52f, 0f));
        hud.scoreBar = ScoreBarTemplate.Build(root, hud.emblems);

        // Round buttons down the left edge: clear of the board in a wide window and of the banner in a tall one.
        var column = new Vector2(0f, -(ButtonSize + ButtonDepth + 26f));
        RoundButton(root, "LeaveButton", TopLeft, ButtonSize, new Vector2(36f, -36f), Stop, StopBase, hud._OnBackPressed, Icons.Back);
        RoundButton(root, "HowToPlayButton", TopLeft, ButtonSize, new Vector2(36f, -36f) + column, Calm, CalmBase, hud._ShowHowTo,
            glyph: "?");
        RoundButton(root, "EditLevelButton", TopLeft, ButtonSize, new Vector2(36f, -36f) + column * 2f, Muted, MutedBase,
            hud._DebugEditLevel, Icons.Pencil);
        return hud.GameObject;
    }

    // A tall window's top row is too narrow for the banner and the coin counter side by side.
    private static void DropInPortrait(GameObject element, Vector2 landscape)
    {
        var move = element.AddComponent<PortraitOffset>();
        move.landscape = landscape;
        move.portrait = landscape + new Vector2(0f, -PortraitDrop);
    }
}
