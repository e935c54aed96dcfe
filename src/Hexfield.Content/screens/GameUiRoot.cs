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

        // Presses no control takes reach the board and the map through the registry.
        canvas.PointerDown += ui._OnInputDown;
        canvas.PointerUp += ui._OnInputUp;
        return ui;
    }
}
