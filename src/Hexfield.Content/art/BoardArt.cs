using System.Numerics;
using Hexfield.Engine;
using Hexfield.Game;

namespace Hexfield.Content;

/// <summary>The board's pieces: a cell, a piece top with its burst, and a small round character per team.</summary>
public static class BoardArt
{
    public const string CELL_TEMPLATE = "Board/HexCell";
    public const string TOP_TEMPLATE = "Board/HexTop";
    public const string CHARACTER_TEMPLATE = "Board/Character_{0}";
    public const float CELL_HEIGHT = 0.3f;
    public const float CELL_WIDTH = 0.96f;
    public const float TOP_HEIGHT = 0.25f;
    public const float TOP_WIDTH = 0.8f;

    /// <summary>One shared material per team: every top of a team draws with it, and a flip swaps it.</summary>
    public static Material TopMaterial(int team) => new($"Top_{team}", Palette.Of(team));

    private const float CELL_BEVEL = 0.06f;
    private const float CELL_FACE_WIDTH = CELL_WIDTH - 0.14f;

    /// <summary>
    /// Below this many pixels across (its bounds: about two thirds of that for the cell itself), a cell draws
    /// its coarse stand-in: the bevel is then about a pixel wide.
    /// </summary>
    public const float CELL_COARSE_BELOW = 32f;

    /// <summary>A bevelled hexagon: a darker rim with a light face, its top surface at y = 0.</summary>
    public static Template Cell(Material floor)
    {
        // The face first: it hides the rim's cap under it, which then costs no shading.
        var mesh = new MeshBuilder()
            .At(MeshBuilder.Place(new Vector3(0, 0.002f, 0)), Palette.Cell).AddHexPrism(CELL_FACE_WIDTH, CELL_FACE_WIDTH, 0.004f, 0f)
            .At(MeshBuilder.Place(new Vector3(0, -CELL_HEIGHT * 0.5f, 0)), Palette.CellSide).AddHexPrism(CELL_WIDTH, CELL_WIDTH, CELL_HEIGHT, CELL_BEVEL)
            .Build("HexCell");
        mesh.Coarse = CoarseCell();
        mesh.CoarseBelow = CELL_COARSE_BELOW;
        return new Template(CELL_TEMPLATE, parent =>
        {
            var go = new GameObject("HexCell", parent);
            go.AddComponent<HexagonTile>();
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.SharedMaterial = floor;
            return go;
        });
    }

    /// <summary>
    /// The cell for a few pixels across: the face, one sloped band where the rim's cap and chamfer are, the
    /// walls and the underside (the shadow map keeps the back faces); no thin faces that would cost shading for
    /// less than a pixel.
    /// </summary>
    private static Mesh CoarseCell()
    {
        Span<Vector2> face = stackalloc Vector2[6], outer = stackalloc Vector2[6];
        HexShape.Corners(CELL_FACE_WIDTH, CELL_FACE_WIDTH, true, face);
        HexShape.Corners(CELL_WIDTH, CELL_WIDTH, true, outer);
        var b = new MeshBuilder();
        Span<Vector3> pts = stackalloc Vector3[6];
        Span<Vector2> uvs = stackalloc Vector2[6];
        var inside = new Vector3(0f, -CELL_HEIGHT * 0.5f, 0f);
        b.Tint = Palette.Cell;
        for (int i = 0; i < 6; i++)
        {
            pts[i] = new Vector3(face[i].X, 0.004f, face[i].Y);
            uvs[i] = new Vector2(face[i].X / CELL_FACE_WIDTH + 0.5f, face[i].Y / CELL_FACE_WIDTH + 0.5f);
        }
        b.AddFlatFace(pts, uvs, inside);
        b.Tint = Palette.CellSide;
        Span<Vector3> quad = stackalloc Vector3[4];
        Span<Vector2> quv = [new(0f, 1f), new(1f, 1f), new(1f, 0f), new(0f, 0f)];
        for (int i = 0; i < 6; i++)
        {
            int j = (i + 1) % 6;
            quad[0] = new Vector3(face[i].X, 0f, face[i].Y);
            quad[1] = new Vector3(face[j].X, 0f, face[j].Y);
            quad[2] = new Vector3(outer[j].X, -CELL_BEVEL, outer[j].Y);
            quad[3] = new Vector3(outer[i].X, -CELL_BEVEL, outer[i].Y);
            b.AddFlatFace(quad, quv, inside);
            quad[0] = quad[3];
            quad[1] = quad[2];
            quad[2] = new Vector3(outer[j].X, -CELL_HEIGHT, outer[j].Y);
            quad[3] = new Vector3(outer[i].X, -CELL_HEIGHT, outer[i].Y);
            b.AddFlatFace(quad, quv, inside);
        }
        for (int i = 0; i < 6; i++) pts[i] = new Vector3(outer[i].X, -CELL_HEIGHT, outer[i].Y);
        b.AddFlatFace(pts, uvs, inside);
        return b.Build("HexCellCoarse");
    }

    /// <summary>Below this many pixels across its bounds a top draws without its chamfer, then about a pixel wide.</summary>
    public const float TOP_COARSE_BELOW = 24f;

    /// <summary>A thick hexagonal piece in its team's material, with a burst of chips in the same colour.</summary>
    public static Template Top(float height)
    {
        var mesh = TopMesh(height, 0.06f, "HexTop");
        mesh.Coarse = TopMesh(height, 0f, "HexTopCoarse");
        mesh.CoarseBelow = TOP_COARSE_BELOW;
        var chip = MeshBuilder.HexPrism(0.5f, 0.5f, 0.25f, 0f);
        return new Template(TOP_TEMPLATE, parent =>
        {
            var go = new GameObject("HexTop", parent);
            var top = go.AddComponent<HexagonTileTop>();
            var rend = go.AddComponent<MeshRenderer>();
            rend.Mesh = mesh;
            top.rend = rend;
            var burst = go.AddComponent<ParticleBurst>();
            burst.Count = 10;
            burst.MinSpeed = 1.6f;
            burst.MaxSpeed = 2.8f;
            burst.MinLifetime = 0.35f;
            burst.MaxLifetime = 0.65f;
            burst.SpreadAngle = 65f;
            burst.Radius = TOP_WIDTH * 0.4f;
            burst.StartSize = 0.11f;
            burst.EndSize = 0.02f;
            burst.Gravity = 1.6f;
            burst.StartColor = new Color(1.1f, 1.1f, 1.1f);
            burst.EndColor = Color.White.WithAlpha(0f);
            burst.ParticleMesh = chip;
            burst.CastShadows = false;
            top.particle = burst;
            top.particleRend = burst;
            return go;
        });
    }

    private static Mesh TopMesh(float height, float bevel, string name) => new MeshBuilder()
        .At(MeshBuilder.Place(Vector3.Zero)).AddHexPrism(TOP_WIDTH, TOP_WIDTH, height, bevel)
        // A lighter inset on the face catches the light and tells the top from its sides at a glance.
        .At(MeshBuilder.Place(new Vector3(0, height * 0.5f + 0.002f, 0)), new Color(1.12f, 1.12f, 1.12f)).AddHexPrism(TOP_WIDTH - 0.2f, TOP_WIDTH - 0.2f, 0.004f, 0f)
        .Build(name);

    /// <summary>The character of a team (see <see cref="CharacterArt"/>).</summary>
    public static Template Character(int team) => CharacterArt.Template(team);
}
