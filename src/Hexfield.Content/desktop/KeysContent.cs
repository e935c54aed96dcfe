using System.Numerics;
using Hexfield.Engine;
using Hexfield.Game;

namespace Hexfield.Content;

/// <summary>
/// The keyboard's and the pad's cursors on the boards — match, map and editor — and the look they share:
/// a thick two-tone hexagon frame, dark outside and white inside, that reads on every team colour, on an
/// empty cell and on grass, in both palettes, and looks like neither a move marker nor a last-move mark.
/// </summary>
public static class KeysContent
{
    public const string CURSOR = "Keys/Cursor";

    public static readonly Color FocusInner = Color.White;
    public static readonly Color FocusOuter = Color.FromHex("#141a38");

    /// <summary>The interface's focus ring in the same two tones.</summary>
    public static void StyleFocusRing()
    {
        var ring = FocusSystem.Current.Ring;
        ring.Inner = FocusInner;
        ring.Outer = FocusOuter;
        ring.Width = 5f;
        ring.Gap = 5f;
        ring.CornerRadius = 24f;
    }

    public static BoardCursor AddToMatch(LevelManager match, Player player, HexagonGrid grid)
    {
        var cursor = new GameObject(BoardCursor.NAME).AddComponent<BoardCursor>();
        cursor.player = player;
        cursor.hexGrid = grid;
        cursor.match = match;
        cursor.cursorTemplate = Cursor(1f);
        cursor.lift = BoardArt.TOP_HEIGHT + 0.03f;
        return cursor;
    }

    public static MapCursor AddToMap(Game.MapScene scene, MapCamera mapCam)
    {
        var cursor = new GameObject(MapCursor.NAME).AddComponent<MapCursor>();
        cursor.mapScene = scene;
        cursor.mapCam = mapCam;
        cursor.cursorTemplate = Cursor(MapLayout.Step);
        cursor.lift = 0.06f;
        return cursor;
    }

    public static EditorCursor AddToEditor(GridBuilder builder)
    {
        var cursor = new GameObject(EditorCursor.NAME).AddComponent<EditorCursor>();
        cursor.builder = builder;
        cursor.cursorTemplate = Cursor(1f);
        cursor.lift = BoardArt.TOP_HEIGHT + 0.03f;
        return cursor;
    }

    private static readonly Dictionary<float, Template> Made = new();

    /// <summary>The frame for a cell of the given width.</summary>
    public static Template Cursor(float cellWidth)
    {
        if (Made.TryGetValue(cellWidth, out var known)) return known;
        var mesh = AidsContent.TwoToneRing("KeysCursor", 1.1f * cellWidth, 0.98f * cellWidth, 0.84f * cellWidth, 0f, FocusOuter, FocusInner);
        var template = AidsContent.FlatTemplate(CURSOR, mesh, new Material("KeysCursor", Color.White, Shading.Unlit));
        Made[cellWidth] = template;
        return template;
    }
}
