using System.Numerics;
using Hexfield.Engine;
using Hexfield.Game;

namespace Hexfield.Content;

/// <summary>
/// The play aids: the team palette with its colour-blind set, the capture preview and the marks of the
/// bots' last moves in the match scene, and the look of those marks.
/// </summary>
public static class AidsContent
{
    public const string ORIGIN_MARK = "Aids/OriginMark";
    /// <summary>The dark rim round the capture preview's "+N".</summary>
    public static readonly Color CaptureCountRim = Color.FromHex("#120e1a");
    public const string LANDING_MARK = "Aids/LandingMark";

    /// <summary>
    /// Team colours that stay apart for the common red–green and blue–yellow deficiencies (after the widely
    /// used eight-colour set for colour-blind readers): yellow, red, blue, bluish green, reddish purple,
    /// orange. The set's vermilion is a true red here, so "Red" still names what the player sees; it also
    /// stands further from the orange team for a red-blind eye.
    /// </summary>
    public static readonly Color[] ColorBlindTeams =
    [
        Palette.NoTeam,
        Color.FromHex("#f0e442"),
        Color.FromHex("#d7261e"),
        Color.FromHex("#0072b2"),
        Color.FromHex("#009e73"),
        Color.FromHex("#cc79a7"),
        Color.FromHex("#e69f00"),
    ];

    /// <summary>
    /// The move markers beside that set: a spring green and a violet, picked to stay clear of every team colour
    /// above (and of each other and the pale cell face) under the same deficiencies.
    /// </summary>
    /// <summary>The hint's rings pulse from white to this warm gold, the player's side of the palette.</summary>
    public static readonly Color HintGold = Color.FromHex("#ffb300");
    public static readonly Color ColorBlindCloneMarker = Color.FromHex("#00ff99");
    public static readonly Color ColorBlindJumpMarker = Color.FromHex("#9955ff");

    /// <summary>The palette of the default style sheet; its figures' team colours are followed from their first use.</summary>
    public static TeamPalette Register(TemplateRegistry assets, GridStyleSheet gss)
    {
        var palette = new TeamPalette { gss = gss, colorBlind = (Color[])ColorBlindTeams.Clone() };
        var styles = new[] { gss.noTeam, gss.team1, gss.team2, gss.team3, gss.team4, gss.team5, gss.team6 };
        for (int t = 0; t < styles.Length; t++)
        {
            palette.standard[t] = styles[t].hexTopMat?.Color ?? Palette.Of(t);
            if (t == 0 || styles[t].characterTemplate is not { } inner) continue;
            var team = (HexTeam)t;
            styles[t].characterTemplate = new Template(inner.Name, parent =>
            {
                var go = inner.Instantiate(parent);
                foreach (var r in go.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
                    if (r.Mesh != null) palette.Track(r.Mesh, team);
                return go;
            });
        }
        palette.Follow(MarkerArt.CloneMaterial, Palette.CloneMarker, ColorBlindCloneMarker);
        palette.Follow(MarkerArt.JumpMaterial, Palette.JumpMarker, ColorBlindJumpMarker);
        assets.Register(TeamPalette.PATH, palette);
        return palette;
    }

    /// <summary>The tutorial's coloured words and pictures follow the palette, in the colours of the board.</summary>
    public static void AddToTutorial(TutorialUi tutorial, TutorialLesson lesson)
    {
        var colours = tutorial.GameObject.AddComponent<TutorialColours>();
        colours.tutorial = tutorial;
        colours.lesson = lesson;
        colours.colorBlindPlayer = ColorBlindTeams[(int)HexTeam.TEAM_1];
        colours.colorBlindEnemy = ColorBlindTeams[(int)HexTeam.TEAM_2];
        colours.colorBlindClone = ColorBlindCloneMarker;
        colours.colorBlindJump = ColorBlindJumpMarker;
    }

    /// <summary>On the start-up scene's manager object: the stored palette choice is applied from the start.</summary>
    public static void AddToMain(GameObject root) => root.AddComponent<ColorBlindMode>();

    /// <summary>The capture preview and the last-move marks of a match.</summary>
    public static void AddToMatch(LevelManager match, Player player, HexagonGrid grid)
    {
        var root = new GameObject("PlayAids");
        var preview = root.AddComponent<CapturePreview>();
        preview.player = player;
        preview.hexGrid = grid;
        var label = new GameObject("CaptureCount", root.Transform).AddComponent<WorldLabel>();
        label.SizeInPixels = true;
        label.Size = 48f;
        label.Color = Color.White;
        label.Shadowed = true;
        // White on a dark rim reads over the pale cells and over every team's top alike.
        label.OutlineColor = CaptureCountRim;
        label.OutlineWidth = 3f;
        preview.countLabel = label;
        preview.ringTemplate = CaptureRing();

        root.AddComponent<MatchScore>().match = match;

        var selection = root.AddComponent<SelectionMark>();
        selection.player = player;
        selection.ringTemplate = SelectionRing();

        var marks = root.AddComponent<LastMoveMarks>();
        marks.match = match;
        marks.originMarkTemplate = OriginMark();
        marks.landingMarkTemplate = LandingMark();

        var hint = root.AddComponent<MoveHint>();
        hint.ringTemplate = HintRing();
        hint.color = Color.White;
        hint.pulseColor = HintGold;
        hint.pulse = 0.16f;
        match.hint = hint;
    }

    private static Material? _markMaterial;
    private static Material MarkMaterial => _markMaterial ??= new Material("LastMoveMark", Color.White, Shading.Unlit);

    /// <summary>Where a piece left from: the six corners of the cell's rim.</summary>
    public static Template OriginMark() => Mark(ORIGIN_MARK, RimMesh(corners: true, 0.006f));

    /// <summary>Where a piece landed: the whole rim of the cell, round its top.</summary>
    public static Template LandingMark() => Mark(LANDING_MARK, RimMesh(corners: false, 0.008f));

    private static Template Mark(string name, Mesh mesh) => FlatTemplate(name, mesh, MarkMaterial);

    /// <summary>An object showing one flat unlit mesh that casts and takes no shadow.</summary>
    public static Template FlatTemplate(string name, Mesh mesh, Material material) => new(name, parent =>
    {
        var go = new GameObject(name, parent);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        r.CastShadows = false;
        r.ReceiveShadows = false;
        return go;
    });

    /// <summary>
    /// A hexagon frame in two tones at height <paramref name="y"/>: <paramref name="edge"/> between the outer and
    /// middle radii, <paramref name="face"/> between the middle and inner ones.
    /// </summary>
    public static Mesh TwoToneRing(string name, float outerR, float middleR, float innerR, float y, Color edge, Color face)
    {
        Span<Vector2> outer = stackalloc Vector2[6];
        Span<Vector2> middle = stackalloc Vector2[6];
        Span<Vector2> inner = stackalloc Vector2[6];
        HexShape.Corners(outerR, outerR, true, outer);
        HexShape.Corners(middleR, middleR, true, middle);
        HexShape.Corners(innerR, innerR, true, inner);
        var b = new MeshBuilder();
        for (int i = 0; i < 6; i++)
        {
            int j = (i + 1) % 6;
            b.Tint = edge;
            Band(b, y, outer[i], outer[j], middle[j], middle[i]);
            b.Tint = face;
            Band(b, y, middle[i], middle[j], inner[j], inner[i]);
        }
        return b.Build(name);
    }

    public const string CAPTURE_RING = "Aids/CaptureRing";

    /// <summary>
    /// Round a piece the hovered move would turn: a bright band at the foot of its top with a darker edge,
    /// in the mover's colour (the renderer's tint).
    /// </summary>
    public static Template CaptureRing() => Ring(CAPTURE_RING);

    public const string HINT_RING = "Aids/HintRing";

    /// <summary>The same ring on the two cells of a hint, tinted and pulsed by the hint.</summary>
    public static Template HintRing() => Ring(HINT_RING);

    private static Template Ring(string name) => FlatTemplate(name,
        TwoToneRing(name, 1.0f, 0.93f, 0.8f, 0.014f, new Color(0.55f, 0.55f, 0.55f), Color.White),
        new Material(name, Color.White, Shading.Unlit));

    public const string SELECTION_RING = "Aids/SelectionRing";

    /// <summary>Round the selected piece: a wide white band just outside the cell's rim, edged in dark.</summary>
    public static Template SelectionRing() => FlatTemplate(SELECTION_RING,
        TwoToneRing("SelectionRing", 1.08f, 1.01f, 0.84f, 0.02f, new Color(0.16f, 0.14f, 0.2f), Color.White),
        new Material("SelectionRing", Color.White, Shading.Unlit));

    public const float RIM_OUTER = 0.97f;
    public const float RIM_INNER = 0.8f;
    /// <summary>How far along each edge a corner piece reaches, from its corner.</summary>
    public const float CORNER_REACH = 0.32f;

    /// <summary>A flat band between two hexagons just above the cell's face, whole or only at the corners.</summary>
    public static Mesh RimMesh(bool corners, float lift)
    {
        Span<Vector2> outer = stackalloc Vector2[6];
        Span<Vector2> inner = stackalloc Vector2[6];
        HexShape.Corners(RIM_OUTER, RIM_OUTER, true, outer);
        HexShape.Corners(RIM_INNER, RIM_INNER, true, inner);
        var b = new MeshBuilder();
        for (int i = 0; i < 6; i++)
        {
            int j = (i + 1) % 6;
            if (!corners)
            {
                Band(b, lift, outer[i], outer[j], inner[j], inner[i]);
                continue;
            }
            // A piece of the band on each side of every corner.
            var oa = MathX.Lerp(outer[i], outer[j], CORNER_REACH);
            var ia = MathX.Lerp(inner[i], inner[j], CORNER_REACH);
            var ob = MathX.Lerp(outer[j], outer[i], CORNER_REACH);
            var ib = MathX.Lerp(inner[j], inner[i], CORNER_REACH);
            Band(b, lift, outer[i], oa, ia, inner[i]);
            Band(b, lift, ob, outer[j], inner[j], ib);
        }
        return b.Build("LastMoveRim");
    }

    // A flat quad facing up, on both sides so its winding never matters.
    private static void Band(MeshBuilder b, float y, Vector2 a, Vector2 c, Vector2 d, Vector2 e)
    {
        int i0 = b.AddVertex(new Vector3(a.X, y, a.Y), Vector3.UnitY, Vector2.Zero);
        int i1 = b.AddVertex(new Vector3(c.X, y, c.Y), Vector3.UnitY, Vector2.Zero);
        int i2 = b.AddVertex(new Vector3(d.X, y, d.Y), Vector3.UnitY, Vector2.Zero);
        int i3 = b.AddVertex(new Vector3(e.X, y, e.Y), Vector3.UnitY, Vector2.Zero);
        b.AddTriangle(i0, i1, i2); b.AddTriangle(i0, i2, i1);
        b.AddTriangle(i0, i2, i3); b.AddTriangle(i0, i3, i2);
    }
}
