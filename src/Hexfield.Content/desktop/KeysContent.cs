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
        Span<Vector2> outer = stackalloc Vector2[6];
        Span<Vector2> middle = stackalloc Vector2[6];
        Span<Vector2> inner = stackalloc Vector2[6];
        HexShape.Corners(1.1f * cellWidth, 1.1f * cellWidth, true, outer);
        HexShape.Corners(0.98f * cellWidth, 0.98f * cellWidth, true, middle);
        HexShape.Corners(0.84f * cellWidth, 0.84f * cellWidth, true, inner);
        var b = new MeshBuilder();
        for (int i = 0; i < 6; i++)
        {
            int j = (i + 1) % 6;
            b.Tint = FocusOuter;
            Band(b, outer[i], outer[j], middle[j], middle[i]);
            b.Tint = FocusInner;
            Band(b, middle[i], middle[j], inner[j], inner[i]);
        }
        var mesh = b.Build("KeysCursor");
        var material = new Material("KeysCursor", Color.White, Shading.Unlit);
        var template = new Template(CURSOR, parent =>
        {
            var go = new GameObject(CURSOR, parent);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.SharedMaterial = material;
            r.CastShadows = false;
            r.ReceiveShadows = false;
            return go;
        });
        Made[cellWidth] = template;
        return template;
    }

    // A flat quad facing up, on both sides so its winding never matters.
    private static void Band(MeshBuilder b, Vector2 a, Vector2 c, Vector2 d, Vector2 e)
    {
        int i0 = b.AddVertex(new Vector3(a.X, 0f, a.Y), Vector3.UnitY, Vector2.Zero);
        int i1 = b.AddVertex(new Vector3(c.X, 0f, c.Y), Vector3.UnitY, Vector2.Zero);
        int i2 = b.AddVertex(new Vector3(d.X, 0f, d.Y), Vector3.UnitY, Vector2.Zero);
        int i3 = b.AddVertex(new Vector3(e.X, 0f, e.Y), Vector3.UnitY, Vector2.Zero);
        b.AddTriangle(i0, i1, i2); b.AddTriangle(i0, i2, i1);
        b.AddTriangle(i0, i2, i3); b.AddTriangle(i0, i3, i2);
    }
}
