using System.Numerics;
using Hexfield.Engine;
using Hexfield.Game;

namespace Hexfield.Content;

/// <summary>The board's pieces: a cell, a piece top, and a small round character per team.</summary>
public static class BoardArt
{
    public const string CELL_TEMPLATE = "Board/HexCell";
    public const string TOP_TEMPLATE = "Board/HexTop";
    public const string CHARACTER_TEMPLATE = "Board/Character_{0}";
    public const float CELL_HEIGHT = 0.3f;
    public const float TOP_HEIGHT = 0.25f;

    public static Material TopMaterial(int team) => new($"Top_{team}", Palette.Of(team));

    public static Template Cell(Material floor)
    {
        var mesh = new MeshBuilder()
            .At(MeshBuilder.Place(new Vector3(0, -CELL_HEIGHT * 0.5f, 0)), Palette.CellSide).AddHexPrism(0.97f, 0.97f, CELL_HEIGHT, 0.04f)
            .At(MeshBuilder.Place(new Vector3(0, 0.001f, 0)), Palette.Cell).AddHexPrism(0.9f, 0.9f, 0.002f, 0f)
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

    public static Template Top(float height)
    {
        var mesh = MeshBuilder.HexPrism(0.78f, 0.78f, height, 0.05f);
        return new Template(TOP_TEMPLATE, parent =>
        {
            var go = new GameObject("HexTop", parent);
            var top = go.AddComponent<HexagonTileTop>();
            var rend = go.AddComponent<MeshRenderer>();
            rend.Mesh = mesh;
            top.rend = rend;
            top.particle = go.AddComponent<ParticleBurst>();
            top.particleRend = top.particle;
            return go;
        });
    }

    /// <summary>A round body in the team's colour with eyes; the head model sits on its mount.</summary>
    public static Template Character(int team)
    {
        var body = new MeshBuilder()
            .At(MeshBuilder.Place(new Vector3(0, 0.2f, 0)), Palette.Of(team)).AddCapsule(0.2f, 0.4f, 16, 8)
            .At(MeshBuilder.Place(new Vector3(-0.07f, 0.26f, 0.17f), default, new Vector3(0.06f)), Palette.Eye).AddCapsule(0.5f, 1f, 8, 4)
            .At(MeshBuilder.Place(new Vector3(0.07f, 0.26f, 0.17f), default, new Vector3(0.06f)), Palette.Eye).AddCapsule(0.5f, 1f, 8, 4)
            .Build($"Body_{team}");
        var skin = new Material($"Character_{team}", Color.White);
        return new Template(string.Format(CHARACTER_TEMPLATE, team), parent =>
        {
            var go = new GameObject($"Character_{team}", parent);
            go.AddComponent<HexagonCharacter>();
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = body;
            r.SharedMaterial = skin;
            new GameObject("HeadMount", new Vector3(0, 0.36f, 0), go.Transform);
            return go;
        });
    }
}
