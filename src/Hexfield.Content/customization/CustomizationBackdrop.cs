using System.Numerics;
using Hexfield.Engine;

namespace Hexfield.Content;

/// <summary>
/// The room around the turntable: a round floor that fades from cream near the podium to a warm haze at its
/// rim, and a wall of sky standing on that rim in the same haze, deepening to peach as it rises. Floor and
/// wall meet in one colour, so there is no hard horizon wherever the camera turns.
/// </summary>
internal static class CustomizationBackdrop
{
    public const float Radius = 70f;
    private const float WallHeight = 60f;
    private static readonly Color Near = Color.FromHex("#fdf4e3");
    private static readonly Color Haze = Color.FromHex("#f8d9bb");
    private static readonly Color High = Color.FromHex("#f2b78c");

    private static Mesh? _floor, _wall;
    private static Material? _floorMaterial, _wallMaterial;

    /// <summary>Builds the floor and the wall; the floor is lit by <paramref name="sun"/>, so it still takes the podium's shadow.</summary>
    public static void Build(Light sun, Color ambient)
    {
        var floor = new GameObject("Floor").AddComponent<MeshRenderer>();
        floor.Mesh = _floor ??= FloorMesh(LightOnFloor(sun, ambient));
        floor.SharedMaterial = _floorMaterial ??= new Material("CustomizationFloor", Color.White);

        var wall = new GameObject("SkyWall").AddComponent<MeshRenderer>();
        wall.Mesh = _wall ??= WallMesh();
        wall.SharedMaterial = _wallMaterial ??= new Material("CustomizationSky", Color.White, Shading.Unlit);
        wall.CastShadows = false;
    }

    // What the lit shading multiplies an upward face by in full sun: the floor's colours are divided by it,
    // so on screen the floor's rim shows exactly the wall's unlit haze.
    private static Vector3 LightOnFloor(Light sun, Color ambient)
    {
        var dir = Vector3.Normalize(sun.Direction);
        float wrap = 0.5f + 0.5f * Vector3.Dot(Vector3.UnitY, -dir);
        var c = sun.Color * sun.Intensity;
        return new Vector3(ambient.R, ambient.G, ambient.B) + new Vector3(c.R, c.G, c.B) * (wrap * wrap);
    }

    private static Color Unlight(Color c, Vector3 light) =>
        new(MathF.Min(1f, c.R / light.X), MathF.Min(1f, c.G / light.Y), MathF.Min(1f, c.B / light.Z));

    private static Mesh FloorMesh(Vector3 light)
    {
        const int segments = 72;
        float[] radii = [0f, 3f, 6f, 9f, 13f, 18f, 24f, 32f, 42f, 55f, Radius];
        var b = new MeshBuilder();
        var rings = new int[radii.Length][];
        for (int r = 0; r < radii.Length; r++)
        {
            float t = MathX.Clamp01((radii[r] - 4f) / 30f);
            b.Tint = Unlight(Color.Lerp(Near, Haze, t * t * (3f - 2f * t)), light);
            rings[r] = new int[segments];
            for (int s = 0; s < segments; s++)
            {
                float a = s * MathF.PI * 2f / segments;
                rings[r][s] = b.AddVertex(new Vector3(MathF.Cos(a) * radii[r], -0.02f, MathF.Sin(a) * radii[r]), Vector3.UnitY, Vector2.Zero);
            }
        }
        for (int r = 0; r + 1 < radii.Length; r++)
            for (int s = 0; s < segments; s++)
            {
                int n = (s + 1) % segments;
                TwoSided(b, rings[r][s], rings[r + 1][s], rings[r + 1][n]);
                TwoSided(b, rings[r][s], rings[r + 1][n], rings[r][n]);
            }
        return b.Build("CustomizationFloor");
    }

    private static Mesh WallMesh()
    {
        const int segments = 72;
        float[] heights = [-1f, 2f, 5f, 9f, 14f, 20f, 28f, WallHeight];
        var b = new MeshBuilder();
        var rings = new int[heights.Length][];
        for (int h = 0; h < heights.Length; h++)
        {
            float t = MathX.Clamp01(heights[h] / 22f);
            b.Tint = Color.Lerp(Haze, High, MathF.Sqrt(t));
            rings[h] = new int[segments];
            for (int s = 0; s < segments; s++)
            {
                float a = s * MathF.PI * 2f / segments;
                var p = new Vector3(MathF.Cos(a) * Radius, heights[h], MathF.Sin(a) * Radius);
                rings[h][s] = b.AddVertex(p, -Vector3.Normalize(p with { Y = 0f }), Vector2.Zero);
            }
        }
        for (int h = 0; h + 1 < heights.Length; h++)
            for (int s = 0; s < segments; s++)
            {
                int n = (s + 1) % segments;
                TwoSided(b, rings[h][s], rings[h + 1][s], rings[h + 1][n]);
                TwoSided(b, rings[h][s], rings[h + 1][n], rings[h][n]);
            }
        return b.Build("CustomizationSky");
    }

    // Both windings, so the face shows whichever side the camera sees (the wall is seen from inside).
    private static void TwoSided(MeshBuilder b, int i, int j, int k)
    {
        b.AddTriangle(i, k, j);
        b.AddTriangle(i, j, k);
    }
}
