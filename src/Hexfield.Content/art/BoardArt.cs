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

    /// <summary>A bevelled hexagon: a darker rim with a light face, its top surface at y = 0.</summary>
    public static Template Cell(Material floor)
    {
        var mesh = new MeshBuilder()
            .At(MeshBuilder.Place(new Vector3(0, -CELL_HEIGHT * 0.5f, 0)), Palette.CellSide).AddHexPrism(CELL_WIDTH, CELL_WIDTH, CELL_HEIGHT, 0.06f)
            .At(MeshBuilder.Place(new Vector3(0, 0.002f, 0)), Palette.Cell).AddHexPrism(CELL_WIDTH - 0.14f, CELL_WIDTH - 0.14f, 0.004f, 0f)
            .Build("HexCell");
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

    /// <summary>A thick hexagonal piece in its team's material, with a burst of chips in the same colour.</summary>
    public static Template Top(float height)
    {
        var mesh = new MeshBuilder()
            .At(MeshBuilder.Place(Vector3.Zero)).AddHexPrism(TOP_WIDTH, TOP_WIDTH, height, 0.06f)
            // A lighter inset on the face catches the light and tells the top from its sides at a glance.
            .At(MeshBuilder.Place(new Vector3(0, height * 0.5f + 0.002f, 0)), new Color(1.12f, 1.12f, 1.12f)).AddHexPrism(TOP_WIDTH - 0.2f, TOP_WIDTH - 0.2f, 0.004f, 0f)
            .Build("HexTop");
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

    /// <summary>The character of a team (see <see cref="CharacterArt"/>).</summary>
    public static Template Character(int team) => CharacterArt.Template(team);
}
