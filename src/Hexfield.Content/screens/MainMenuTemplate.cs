using System.Numerics;
using Hexfield.Engine;
using Hexfield.Game;
using static Hexfield.Content.UiKit;

namespace Hexfield.Content;

/// <summary>The main menu over the map: the name of the game, along the bottom settings, battle and characters, and the way home.</summary>
public static class MainMenuTemplate
{
    public const string HomeButton = "HomeButton";

    public static GameObject Build(Transform? parent)
    {
        var menu = Screen<MainMenuUi>(parent, ScreenTable.MainMenu);
        var root = menu.Transform;

        // The game's name in the top-left corner, on a soft pill so it reads over any part of the map.
        var title = Panel(root, "Title", new Color(1f, 1f, 1f, 0.82f), 48f);
        title.RaycastTarget = false;
        title.RectTransform.Place(TopLeft, new Vector2(430f, 104f), new Vector2(36f, -32f));
        Icon(title.Transform, "Logo", Icons.Hexagon, Team1, new Vector2(0f, 0.5f), new Vector2(76f, 76f), new Vector2(22f, 0f));
        var name = Text(title.Transform, "Name", "Hexfield", 60f, Ink, TextAlignment.Left, bold: true);
        name.RectTransform.Stretch(114f, 0f, 16f, 0f);

        CaptionButton(root, "SettingsButton", BottomLeft, new Vector2(240f, 112f), new Vector2(36f, 40f),
            Calm, CalmBase, menu._OnSettingsPressed, "Menu.Settings", 40f);

        // Under the name, away from the bottom row's buttons: back to the avatar (also Home).
        RoundButton(root, HomeButton, TopLeft, 104f, new Vector2(36f, -160f), Team1,
            Color.FromHex("#b8901c"), menu._OnHomePressed, Icons.Target);

        CaptionButton(root, "CustomizationButton", BottomRight, new Vector2(240f, 112f), new Vector2(-36f, 40f),
            Team6, Color.FromHex("#b5621a"), menu._OnCustomizationPressed, "Menu.Customize", 40f);

        var (play, caption) = CaptionButton(root, "PlayButton", Bottom, new Vector2(420f, 190f), new Vector2(0f, 40f),
            Go, GoBase, menu._OnPlayPressed, null, 64f);
        caption.LineSpacing = 0.95f;
        var setter = play.GameObject.AddComponent<BattleButtonTextLevelSetter>();
        setter.label = caption;

        menu.playButton = play.GameObject;
        menu._battleButtonTextSetter = setter;
        return menu.GameObject;
    }
}
