using System.Numerics;
using Hexfield.Engine;
using Hexfield.Game;

namespace Hexfield.Content;

/// <summary>The interface root of the start-up scene: the canvas, the screen registry and the node the screens go under.</summary>
public static class GameUiRoot
{
    public const float ReferenceWidth = 1920f, ReferenceHeight = 1080f;

    public static GameUi Build()
    {
        var go = new GameObject("GameUi");
        var canvas = go.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(ReferenceWidth, ReferenceHeight);
        // Halfway between matching width and height keeps 16:9 and 9:16 windows equally readable.
        canvas.MatchWidthOrHeight = 0.5f;
        var ui = go.AddComponent<GameUi>();
        ui.canvasRect = canvas.RectTransform;
        go.AddComponent<DesktopKeys>().gameUi = ui;

        var screens = new GameObject("Screens", go.Transform);
        screens.AddComponent<RectTransform>().Stretch();
        ui.screensParent = screens.Transform;

        BuildSaveNotice(go.Transform);

        // Presses no control takes reach the board and the map through the registry.
        canvas.PointerDown += ui._OnInputDown;
        canvas.PointerUp += ui._OnInputUp;
        return ui;
    }

    public const string SaveNoticeName = "SaveNotice";

    // Over the screens (built after them), under the top bar and the match's banner, clear of every button.
    private static void BuildSaveNotice(Transform parent)
    {
        var root = new GameObject(SaveNoticeName, parent);
        root.AddComponent<RectTransform>().Stretch();
        var notice = root.AddComponent<SaveNoticeUi>();
        var card = UiKit.Panel(root.Transform, "Note", new Color(0.15f, 0.16f, 0.23f, 0.92f), 24f);
        card.RaycastTarget = false;
        card.RectTransform.Place(UiKit.Top, new Vector2(1040f, 64f), new Vector2(0f, -170f));
        var label = UiKit.LocText(card.Transform, "Text", SaveNoticeUi.OTHER_TEXT, 30f, UiKit.Paper);
        label.RaycastTarget = false;
        label.RectTransform.Stretch();
        notice.note = card.GameObject;
        notice.text = label.GetComponent<LocalizerText>();
    }
}
