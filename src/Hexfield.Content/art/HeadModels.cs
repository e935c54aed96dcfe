using System.Numerics;
using Hexfield.Engine;

namespace Hexfield.Content;

/// <summary>
/// Head models built from primitives. Each sits on a character's head mount, the middle of its round body
/// (radius <see cref="R"/>), and faces −z like the body: ears on top, a snout or beak on the face. They are
/// chunky on purpose, so a head reads at the size of a board piece.
/// </summary>
public static class HeadModels
{
    private const float R = CharacterArt.BODY_RADIUS;

    private static readonly Color Brown = Color.FromHex("#8a5a3c");
    private static readonly Color Tan = Color.FromHex("#e2bf95");
    private static readonly Color Black = Color.FromHex("#26262e");
    private static readonly Color White = Color.FromHex("#fbfbf7");
    private static readonly Color Pink = Color.FromHex("#f59db4");
    private static readonly Color DeepPink = Color.FromHex("#e5738f");
    private static readonly Color Ginger = Color.FromHex("#f08a3c");
    private static readonly Color Fox = Color.FromHex("#e8642a");
    private static readonly Color FrogGreen = Color.FromHex("#5ccf63");
    private static readonly Color Beak = Color.FromHex("#ff9a1f");
    private static readonly Color Feather = Color.FromHex("#ffe066");
    private static readonly Color MouseGrey = Color.FromHex("#a3a7b5");
    private static readonly Color KoalaGrey = Color.FromHex("#8f97a6");
    private static readonly Color Gold = Color.FromHex("#ffc928");
    private static readonly Color Ruby = Color.FromHex("#e0304a");

    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>A point on the body's surface: x across, y up (both as fractions of the radius), on the front (−z) or back.</summary>
    private static Vector3 Surface(float x, float y, float lift = 0f, bool front = true)
    {
        float zz = MathF.Sqrt(MathF.Max(0f, 1f - x * x - y * y));
        return new Vector3(x * R, y * R, (front ? -zz : zz) * R) * (1f + lift);
    }

    /// <summary>The mesh of a head by id; ids without a model of their own get a plain cap.</summary>
    public static Mesh Build(string id)
    {
        var b = new MeshBuilder();
        switch (id)
        {
            case "bear": Bear(b); break;
            case "cat": Cat(b); break;
            case "bunny": Bunny(b); break;
            case "frog": Frog(b); break;
            case "fox": FoxHead(b); break;
            case "panda": Panda(b); break;
            case "pig": Pig(b); break;
            case "chick": Chick(b); break;
            case "mouse": Mouse(b); break;
            case "koala": Koala(b); break;
            case "crown": Crown(b); break;
            default: b.Ball(V(0, R * 0.75f, 0), new Vector3(R * 0.8f, R * 0.35f, R * 0.8f), Palette.NoTeam); break;
        }
        return b.Build("Head_" + id);
    }

    // Round brown ears with tan insides, a tan muzzle and a black nose.
    private static void Bear(MeshBuilder b)
    {
        b.Pair((m, s) => m.Ball(V(0.15f * s, 0.165f, 0.01f), new Vector3(0.075f, 0.075f, 0.05f), Brown));
        b.Pair((m, s) => m.Ball(V(0.15f * s, 0.16f, -0.03f), new Vector3(0.042f, 0.042f, 0.02f), Tan, default, 10, 6));
        b.Ball(Surface(0, -0.3f, -0.12f), new Vector3(0.095f, 0.07f, 0.06f), Tan);
        b.Ball(Surface(0, -0.18f, 0.12f), new Vector3(0.034f, 0.026f, 0.024f), Black, default, 10, 6);
    }

    // Pointed ginger ears with pink insides, a pink nose and whiskers.
    private static void Cat(MeshBuilder b)
    {
        b.Pair((m, s) => m.Cone(V(0.12f * s, 0.15f, 0f), 0.075f, 0.15f, Ginger, new Vector3(0, 0, -22f * s), 4, new Vector3(1f, 1f, 0.55f)));
        b.Pair((m, s) => m.Cone(V(0.12f * s, 0.155f, -0.022f), 0.045f, 0.1f, Pink, new Vector3(0, 0, -22f * s), 4, new Vector3(1f, 1f, 0.3f)));
        b.Ball(Surface(0, -0.3f, -0.1f), new Vector3(0.08f, 0.05f, 0.05f), White);
        b.Ball(Surface(0, -0.18f, 0.09f), new Vector3(0.025f, 0.018f, 0.018f), DeepPink, default, 8, 4);
        for (int i = -1; i <= 1; i++)
            b.Pair((m, s) => m.Block(Surface(0.42f * s, -0.3f + i * 0.08f, 0.05f) + V(0.05f * s, 0, 0), new Vector3(0.12f, 0.008f, 0.008f), Black, new Vector3(0, 0, i * 12f * s)));
    }

    // Long white ears with pink insides, a pink nose and two front teeth.
    private static void Bunny(MeshBuilder b)
    {
        b.Pair((m, s) => m.Ball(V(0.075f * s, 0.33f, 0.01f), new Vector3(0.05f, 0.15f, 0.035f), White, new Vector3(0, 0, -8f * s)));
        b.Pair((m, s) => m.Ball(V(0.077f * s, 0.325f, -0.018f), new Vector3(0.028f, 0.11f, 0.015f), Pink, new Vector3(0, 0, -8f * s), 10, 6));
        b.Ball(Surface(0, -0.22f, 0.05f), new Vector3(0.026f, 0.02f, 0.02f), DeepPink, default, 8, 4);
        b.Block(Surface(0, -0.42f, 0.02f), new Vector3(0.045f, 0.04f, 0.02f), White);
    }

    // Big bulging eyes on top and a wide grin.
    private static void Frog(MeshBuilder b)
    {
        b.Pair((m, s) => m.Ball(V(0.105f * s, 0.17f, -0.05f), new Vector3(0.075f), FrogGreen));
        b.Pair((m, s) => m.Ball(V(0.105f * s, 0.18f, -0.1f), new Vector3(0.05f, 0.05f, 0.035f), White, default, 10, 6));
        b.Pair((m, s) => m.Ball(V(0.105f * s, 0.18f, -0.133f), new Vector3(0.025f, 0.03f, 0.012f), Black, default, 8, 4));
        b.Ball(Surface(0, -0.38f, 0.01f), new Vector3(0.12f, 0.014f, 0.02f), Black, default, 10, 4);
        b.Pair((m, s) => m.Ball(Surface(0.3f * s, -0.22f, 0.03f), new Vector3(0.035f, 0.022f, 0.02f), FrogGreen, default, 8, 4));
    }

    // Tall pointed ears with black tips and a long white-tipped snout with a black nose.
    private static void FoxHead(MeshBuilder b)
    {
        b.Pair((m, s) => m.Cone(V(0.115f * s, 0.15f, 0.01f), 0.075f, 0.2f, Fox, new Vector3(0, 0, -14f * s), 4, new Vector3(1f, 1f, 0.5f)));
        b.Pair((m, s) => m.Cone(V(0.115f * s + 0.035f * s, 0.3f, 0.005f), 0.032f, 0.065f, Black, new Vector3(0, 0, -14f * s), 4, new Vector3(1f, 1f, 0.5f)));
        b.Cone(Surface(0, -0.28f, -0.25f), 0.085f, 0.17f, Fox, new Vector3(-90f, 0, 0), 8, new Vector3(1f, 1f, 0.7f));
        b.Ball(Surface(0, -0.34f, -0.08f), new Vector3(0.09f, 0.05f, 0.06f), White);
        b.Ball(Surface(0, -0.28f, 0.55f), new Vector3(0.026f, 0.022f, 0.022f), Black, default, 8, 4);
    }

    // Black ears, black patches round the eyes, a white muzzle.
    private static void Panda(MeshBuilder b)
    {
        b.Pair((m, s) => m.Ball(V(0.15f * s, 0.165f, 0.01f), new Vector3(0.07f, 0.07f, 0.05f), Black));
        b.Pair((m, s) => m.Ball(Surface(0.34f * s, 0.16f, -0.1f), new Vector3(0.06f, 0.075f, 0.04f), Black, new Vector3(0, 0, 25f * s), 10, 6));
        b.Ball(Surface(0, -0.33f, -0.1f), new Vector3(0.085f, 0.06f, 0.05f), White);
        b.Ball(Surface(0, -0.2f, 0.1f), new Vector3(0.03f, 0.022f, 0.02f), Black, default, 8, 4);
    }

    // Floppy pink ears and a big round snout with nostrils.
    private static void Pig(MeshBuilder b)
    {
        b.Pair((m, s) => m.Cone(V(0.13f * s, 0.15f, 0f), 0.07f, 0.12f, Pink, new Vector3(-35f, 0, -25f * s), 4, new Vector3(1f, 1f, 0.45f)));
        b.Cylinder(Surface(0, -0.22f, 0.05f), 0.075f, 0.07f, Pink, new Vector3(90f, 0, 0), 16, new Vector3(1f, 1f, 0.8f));
        b.Pair((m, s) => m.Ball(Surface(0, -0.22f, 0.05f) + V(0.028f * s, 0, -0.036f), new Vector3(0.014f, 0.02f, 0.008f), DeepPink, default, 8, 4));
    }

    // A feather tuft on top and an orange beak.
    private static void Chick(MeshBuilder b)
    {
        b.Ball(V(0, 0.25f, 0), new Vector3(0.03f, 0.07f, 0.03f), Feather, new Vector3(0, 0, 0));
        b.Pair((m, s) => m.Ball(V(0.04f * s, 0.235f, 0.01f), new Vector3(0.025f, 0.06f, 0.025f), Feather, new Vector3(0, 0, -30f * s)));
        b.Cone(Surface(0, -0.18f, -0.1f), 0.06f, 0.11f, Beak, new Vector3(-90f, 0, 0), 4, new Vector3(1f, 1f, 0.75f));
        b.Pair((m, s) => m.Ball(V(R * 0.98f * s, -0.03f, 0.02f), new Vector3(0.03f, 0.08f, 0.06f), Palette.Light(Feather, 0.2f), new Vector3(0, 0, 20f * s)));
    }

    // Big round grey ears with pink insides, a pink nose and whiskers.
    private static void Mouse(MeshBuilder b)
    {
        b.Pair((m, s) => m.Ball(V(0.16f * s, 0.18f, 0.02f), new Vector3(0.1f, 0.1f, 0.025f), MouseGrey, new Vector3(0, 0, -15f * s)));
        b.Pair((m, s) => m.Ball(V(0.16f * s, 0.18f, -0.002f), new Vector3(0.065f, 0.065f, 0.012f), Pink, new Vector3(0, 0, -15f * s), 10, 6));
        b.Ball(Surface(0, -0.22f, 0.06f), new Vector3(0.028f), DeepPink, default, 8, 4);
        for (int i = -1; i <= 1; i += 2)
            b.Pair((m, s) => m.Block(Surface(0.38f * s, -0.26f + i * 0.04f, 0.05f) + V(0.05f * s, 0, 0), new Vector3(0.12f, 0.007f, 0.007f), Black, new Vector3(0, 0, i * 10f * s)));
    }

    // Wide fluffy grey ears with white insides and a big dark nose.
    private static void Koala(MeshBuilder b)
    {
        b.Pair((m, s) => m.Ball(V(0.19f * s, 0.11f, 0f), new Vector3(0.1f, 0.095f, 0.06f), KoalaGrey));
        b.Pair((m, s) => m.Ball(V(0.19f * s, 0.11f, -0.035f), new Vector3(0.062f, 0.06f, 0.03f), White, default, 10, 6));
        b.Ball(Surface(0, -0.2f, 0.04f), new Vector3(0.045f, 0.06f, 0.035f), Black, default, 10, 6);
    }

    // A gold crown with a ruby.
    private static void Crown(MeshBuilder b)
    {
        b.Cylinder(V(0, R * 0.86f, 0), 0.12f, 0.07f, Gold, default, 10);
        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.Tau / 5f;
            b.Cone(V(MathF.Sin(a) * 0.095f, R * 0.86f + 0.035f, MathF.Cos(a) * 0.095f), 0.035f, 0.08f, Gold, default, 4);
        }
        b.Ball(V(0, R * 0.86f, -0.12f), new Vector3(0.025f, 0.025f, 0.015f), Ruby, default, 8, 4);
    }

    public static Template Template(string id)
    {
        var mesh = Soon.Make(() =>
        {
            var full = Build(id);
            return ArtKit.WithCoarse(full, () => Build(id), CharacterArt.COARSE_BELOW * full.Bounds.Extents.Length() / CharacterArt.BODY_REACH);
        });
        return new Template("Head_" + id, parent =>
        {
            var go = new GameObject("Head_" + id, parent);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = mesh.Value;
            r.SharedMaterial = CharacterArt.Skin;
            return go;
        });
    }
}
