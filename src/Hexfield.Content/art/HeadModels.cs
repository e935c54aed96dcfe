using System.Numerics;
using Hexfield.Engine;

namespace Hexfield.Content;

/// <summary>Head models built from primitives: each sits on a character's head mount.</summary>
public static class HeadModels
{
    private static Matrix4x4 P(float x, float y, float z, float s) => MeshBuilder.Place(new Vector3(x, y, z), default, new Vector3(s));
    private static Matrix4x4 P(float x, float y, float z, Vector3 euler, Vector3 scale) => MeshBuilder.Place(new Vector3(x, y, z), euler, scale);

    private static MeshBuilder Ears(MeshBuilder b, Color c, float spread, float y, float size) =>
        b.At(P(-spread, y, 0, size), c).AddCapsule(0.5f, 1f, 10, 6).At(P(spread, y, 0, size), c).AddCapsule(0.5f, 1f, 10, 6);

    /// <summary>The mesh of a head by id; unknown ids get a plain cap.</summary>
    public static Mesh Build(string id)
    {
        var b = new MeshBuilder();
        switch (id)
        {
            case "bear":
                Ears(b, Color.FromHex("#8d5a3b"), 0.14f, 0.06f, 0.11f);
                b.At(P(0, -0.05f, 0.19f, 0.1f), Color.FromHex("#d8b08c")).AddCapsule(0.5f, 1f, 10, 6);
                break;
            case "cat":
                b.At(P(-0.12f, 0.02f, 0, new Vector3(0, 0, 20), new Vector3(0.12f, 0.16f, 0.08f)), Color.FromHex("#ff9f43")).AddCone(0.5f, 1f, 4);
                b.At(P(0.12f, 0.02f, 0, new Vector3(0, 0, -20), new Vector3(0.12f, 0.16f, 0.08f)), Color.FromHex("#ff9f43")).AddCone(0.5f, 1f, 4);
                break;
            case "bunny":
                b.At(P(-0.07f, 0.12f, 0, new Vector3(0, 0, 8), new Vector3(0.07f, 0.3f, 0.05f)), Color.White).AddCapsule(0.5f, 1f, 10, 6);
                b.At(P(0.07f, 0.12f, 0, new Vector3(0, 0, -8), new Vector3(0.07f, 0.3f, 0.05f)), Color.White).AddCapsule(0.5f, 1f, 10, 6);
                break;
            case "fox":
                b.At(P(-0.11f, 0.04f, 0, new Vector3(0, 0, 15), new Vector3(0.11f, 0.2f, 0.06f)), Color.FromHex("#e8692c")).AddCone(0.5f, 1f, 3);
                b.At(P(0.11f, 0.04f, 0, new Vector3(0, 0, -15), new Vector3(0.11f, 0.2f, 0.06f)), Color.FromHex("#e8692c")).AddCone(0.5f, 1f, 3);
                b.At(P(0, -0.06f, 0.19f, 0.07f), Color.White).AddCapsule(0.5f, 1f, 8, 4);
                break;
            case "panda":
                Ears(b, Palette.Eye, 0.14f, 0.06f, 0.1f);
                b.At(P(-0.07f, -0.08f, 0.16f, 0.08f), Palette.Eye).AddCapsule(0.5f, 1f, 8, 4);
                b.At(P(0.07f, -0.08f, 0.16f, 0.08f), Palette.Eye).AddCapsule(0.5f, 1f, 8, 4);
                break;
            case "pig":
                Ears(b, Color.FromHex("#f5a3b5"), 0.13f, 0.03f, 0.08f);
                b.At(P(0, -0.07f, 0.2f, new Vector3(90, 0, 0), new Vector3(0.12f, 0.04f, 0.09f)), Color.FromHex("#f08aa3")).AddCylinder(0.5f, 1f, 12);
                break;
            case "frog":
                b.At(P(-0.09f, 0.04f, 0.06f, 0.1f), Color.FromHex("#5cc96b")).AddCapsule(0.5f, 1f, 10, 6);
                b.At(P(0.09f, 0.04f, 0.06f, 0.1f), Color.FromHex("#5cc96b")).AddCapsule(0.5f, 1f, 10, 6);
                b.At(P(-0.09f, 0.06f, 0.1f, 0.045f), Palette.Eye).AddCapsule(0.5f, 1f, 8, 4);
                b.At(P(0.09f, 0.06f, 0.1f, 0.045f), Palette.Eye).AddCapsule(0.5f, 1f, 8, 4);
                break;
            case "chick":
                b.At(P(0, 0.06f, 0, new Vector3(0, 0, 0), new Vector3(0.05f, 0.1f, 0.05f)), Color.FromHex("#ffd23f")).AddCone(0.5f, 1f, 6);
                b.At(P(0, -0.08f, 0.2f, new Vector3(90, 0, 0), new Vector3(0.07f, 0.08f, 0.05f)), Color.FromHex("#ff8c1a")).AddCone(0.5f, 1f, 4);
                break;
            case "mouse":
                Ears(b, Color.FromHex("#a9a9b8"), 0.16f, 0.07f, 0.14f);
                b.At(P(0, -0.06f, 0.2f, 0.04f), Color.FromHex("#f08aa3")).AddCapsule(0.5f, 1f, 8, 4);
                break;
            case "koala":
                Ears(b, Color.FromHex("#8e95a3"), 0.17f, 0.0f, 0.15f);
                b.At(P(0, -0.07f, 0.19f, new Vector3(0, 0, 0), new Vector3(0.07f, 0.09f, 0.06f)), Palette.Eye).AddCapsule(0.5f, 1f, 8, 4);
                break;
            case "crown":
                b.At(P(0, 0.04f, 0, new Vector3(0, 0, 0), new Vector3(0.22f, 0.08f, 0.22f)), Color.FromHex("#ffcf33")).AddCylinder(0.5f, 1f, 10);
                for (int i = 0; i < 5; i++)
                {
                    float a = i * MathF.Tau / 5f;
                    b.At(P(MathF.Sin(a) * 0.09f, 0.12f, MathF.Cos(a) * 0.09f, new Vector3(0, 0, 0), new Vector3(0.05f, 0.08f, 0.05f)), Color.FromHex("#ffcf33")).AddCone(0.5f, 1f, 4);
                }
                break;
            default:
                b.At(P(0, 0.02f, 0, new Vector3(0, 0, 0), new Vector3(0.3f, 0.1f, 0.3f)), Palette.NoTeam).AddCapsule(0.5f, 1f, 10, 6);
                break;
        }
        return b.Build("Head_" + id);
    }

    public static Template Template(string id)
    {
        var mesh = Build(id);
        var material = new Material("Head_" + id, Color.White);
        return new Template("Head_" + id, parent =>
        {
            var go = new GameObject("Head_" + id, parent);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.SharedMaterial = material;
            return go;
        });
    }
}
