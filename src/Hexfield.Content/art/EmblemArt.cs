using System.Numerics;
using Hexfield.Engine;
using Hexfield.Game;

namespace Hexfield.Content;

/// <summary>
/// The team emblems: a star, a ring, a triangle, a square, a diamond and a cross, one per team, lying on the
/// front of each piece top where the character does not hide it. They are drawn with the team's own top
/// material in a dark shade, so they keep the team's colour and stay readable in black and white.
/// </summary>
public static class EmblemArt
{
    public enum Shape { Star, Ring, Triangle, Square, Diamond, Cross }

    /// <summary>Emblem centre on the top's face, towards the camera: the character stands on the middle.</summary>
    public const float CENTRE_Z = -0.265f;
    /// <summary>Half the emblem's width in world units.</summary>
    public const float SIZE = 0.115f;
    /// <summary>The face is seen at a slant; this much longer along z reads as round on screen.</summary>
    public const float DEPTH_STRETCH = 1.0f;
    /// <summary>Above the top's lighter inset, so the two never fight.</summary>
    public const float LIFT = 0.008f;
    /// <summary>How dark the emblem is against its own top.</summary>
    public const float SHADE = 0.3f;

    public static Shape ShapeOf(int team) => (Shape)((team - 1) % 6);

    /// <summary>Gives every top made from the sheet's top template the emblem of whatever team material it wears.</summary>
    public static void Dress(GridStyleSheet gss)
    {
        var set = new EmblemSet();
        var styles = new[] { gss.team1, gss.team2, gss.team3, gss.team4, gss.team5, gss.team6 };
        for (int i = 0; i < styles.Length; i++)
            if (styles[i].hexTopMat is { } m) set.Add(m, Mesh(ShapeOf(i + 1)));

        var inner = gss.hexTopTemplate!;
        float faceY = gss.hexTopHeight * 0.5f + LIFT;
        gss.hexTopTemplate = new Template(inner.Name, parent =>
        {
            var go = inner.Instantiate(parent);
            var emblemObject = new GameObject("Emblem", new Vector3(0f, faceY, 0f), go.Transform);
            var rend = emblemObject.AddComponent<MeshRenderer>();
            rend.CastShadows = false;
            var emblem = emblemObject.AddComponent<TopEmblem>();
            emblem.top = go.GetComponent<HexagonTileTop>();
            emblem.rend = rend;
            emblem.emblems = set;
            return go;
        });
    }

    /// <summary>The flat emblem, centred where it sits on the face, in the plane y = 0.</summary>
    public static Mesh Mesh(Shape shape)
    {
        var b = new MeshBuilder();
        b.At(Matrix4x4.Identity, new Color(SHADE, SHADE, SHADE));
        if (shape == Shape.Ring) Annulus(b, RING_OUTER, RING_INNER, 32);
        else Fan(b, Outline(shape));
        var mesh = b.Build("Emblem_" + shape);
        if (shape == Shape.Ring)
        {
            // A big board's far rings are a few pixels across: eight sides stay within a third of a pixel of
            // the circle below the size they take over at, and cost a quarter of the triangles.
            var coarse = new MeshBuilder();
            coarse.At(Matrix4x4.Identity, new Color(SHADE, SHADE, SHADE));
            Annulus(coarse, RING_OUTER, RING_INNER, 8);
            mesh.Coarse = coarse.Build("Emblem_RingCoarse");
            mesh.CoarseBelow = RING_COARSE_BELOW;
        }
        return mesh;
    }

    /// <summary>Pixels across the ring's bounds below which it draws with eight sides.</summary>
    public const float RING_COARSE_BELOW = 10f;

    public const float RING_OUTER = 1f, RING_INNER = 0.58f;

    /// <summary>
    /// The emblem's outline in emblem units (up is away from the camera on a top, up on screen in the
    /// interface); the ring has none and is the band between <see cref="RING_OUTER"/> and <see cref="RING_INNER"/>.
    /// </summary>
    public static Vector2[] Outline(Shape shape) => shape switch
    {
        Shape.Star => Star(),
        Shape.Triangle => Regular(3, 1.2f, 90f, -0.12f),
        Shape.Square => Regular(4, 1.12f, 45f, 0f),
        Shape.Diamond => [new(0f, 1.2f), new(-0.8f, 0f), new(0f, -1.2f), new(0.8f, 0f)],
        Shape.Cross => Cross(0.32f),
        _ => [],
    };

    private static Vector2[] Star()
    {
        var p = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI * 0.5f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? 1.12f : 0.48f;
            p[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r - 0.06f);
        }
        return p;
    }

    private static Vector2[] Regular(int corners, float radius, float startDegrees, float shiftY)
    {
        var p = new Vector2[corners];
        for (int i = 0; i < corners; i++)
        {
            float a = (startDegrees + i * 360f / corners) * MathX.Deg2Rad;
            p[i] = new Vector2(MathF.Cos(a) * radius, MathF.Sin(a) * radius + shiftY);
        }
        return p;
    }

    private static Vector2[] Cross(float arm) =>
    [
        new(arm, 1f), new(-arm, 1f), new(-arm, arm), new(-1f, arm), new(-1f, -arm), new(-arm, -arm),
        new(-arm, -1f), new(arm, -1f), new(arm, -arm), new(1f, -arm), new(1f, arm), new(arm, arm),
    ];

    // Emblem space: x right, y away from the camera; one unit is SIZE.
    private static Vector3 At(Vector2 p) => new(p.X * SIZE, 0f, CENTRE_Z + p.Y * SIZE * DEPTH_STRETCH);

    /// <summary>A polygon every point of which the centre sees, as a fan; both faces, so winding never matters.</summary>
    private static void Fan(MeshBuilder b, Vector2[] outline)
    {
        int centre = b.AddVertex(At(Vector2.Zero), Vector3.UnitY, new Vector2(0.5f, 0.5f));
        int first = b.VertexCount;
        foreach (var p in outline) b.AddVertex(At(p), Vector3.UnitY, new Vector2(0.5f, 0.5f));
        for (int i = 0; i < outline.Length; i++)
        {
            int a = first + i, c = first + (i + 1) % outline.Length;
            b.AddTriangle(centre, a, c);
            b.AddTriangle(centre, c, a);
        }
    }

    private static void Annulus(MeshBuilder b, float outer, float inner, int segments)
    {
        int first = b.VertexCount;
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            b.AddVertex(At(d * outer), Vector3.UnitY, new Vector2(0.5f, 0.5f));
            b.AddVertex(At(d * inner), Vector3.UnitY, new Vector2(0.5f, 0.5f));
        }
        for (int i = 0; i < segments; i++)
        {
            int o0 = first + 2 * i, i0 = o0 + 1;
            int o1 = first + 2 * ((i + 1) % segments), i1 = o1 + 1;
            b.AddTriangle(o0, o1, i1); b.AddTriangle(o0, i1, o1);
            b.AddTriangle(o0, i1, i0); b.AddTriangle(o0, i0, i1);
        }
    }
}
