using System.Numerics;
using Hexfield.Engine;
using Hexfield.Game;
using static Hexfield.Content.UiKit;

namespace Hexfield.Content;

/// <summary>The in-match banner at the top, and the match's buttons in the bottom corners, clear of the board.</summary>
public static class HudTemplate
{
    public static GameObject Build(Transform? parent)
    {
        var hud = Screen<HudUi>(parent, "HudUi");
        var root = hud.Transform;
        hud.yellow = Team1;
        hud.red = Team2;
        hud.blue = Team3;
        hud.green = Team4;

        var shadow = Panel(root, "BannerShadow", new Color(0f, 0f, 0f, 0.2f), 60f);
        shadow.RaycastTarget = false;
        shadow.RectTransform.Place(Top, new Vector2(580f, 116f), new Vector2(0f, -40f), pivot: new Vector2(0.5f, 1f));
        var banner = Panel(root, "TeamBanner", Team1, 58f);
        banner.RaycastTarget = false;
        banner.BorderWidth = 6f;
        banner.BorderColor = Color.White;
        banner.RectTransform.Place(Top, new Vector2(560f, 112f), new Vector2(0f, -30f), pivot: new Vector2(0.5f, 1f));
        var text = Text(banner.Transform, "TeamBannerText", "", 54f, Color.White, bold: true);
        text.FontSharedMaterial = ScreenFonts.Outline;
        text.RectTransform.Stretch(24f, 4f, 24f, 4f);
        text.AutoSize = true;
        text.FontSizeMax = 54f;
        text.FontSizeMin = 28f;
        text.Wrap = false;
        hud.teamBanner = banner;
        hud.teamBannerText = text;

        CaptionButton(root, "LeaveButton", BottomLeft, new Vector2(300f, 100f), new Vector2(36f, 36f),
            Stop, StopBase, hud._OnBackPressed, "Gameplay.Leave", 40f);
        CaptionButton(root, "HowToPlayButton", BottomLeft, new Vector2(300f, 100f), new Vector2(36f, 160f),
            Calm, CalmBase, hud._ShowHowTo, "Gameplay.HowToPlay", 40f);
        CaptionButton(root, "EditLevelButton", BottomRight, new Vector2(260f, 84f), new Vector2(-36f, 36f),
            Muted, MutedBase, hud._DebugEditLevel, "Gameplay.EditLevel", 34f);
        return hud.GameObject;
    }
}
