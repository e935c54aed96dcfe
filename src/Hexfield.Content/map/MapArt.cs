/*
 * Turns the layout's area kinds into meshes, materials and small scene objects, with the top of an
 * area at y = 0. The mesh methods hold no state: MapLooks passes one seeded Random per area
 * through decoration, flower spots and cloud in turn, so adding or dropping a draw in one changes
 * what the later ones give. MapWorld then picks floors here and has the flowers and gift boxes
 * made into objects under or beside each area. Colour is mostly baked into the vertices, which
 * lets different meshes share the Painted material.
 */
using System.Numerics;
using Hexfield.Engine;
using Hexfield.Game;

namespace Hexfield.Content;

/// <summary>The low-poly look of the world map: area slabs, trees, rocks, flowers, gifts, clouds and the walk-range marker.</summary>
public static class MapArt
{
    /// <summary>
    /// 1.94 units against a step of 2, which leaves a narrow gap between neighbouring slabs.
    /// </summary>
    public const float AreaWidth = MapLayout.Step * 0.97f;
    public const float SlabHeight = 0.28f;
    /// <summary>
    /// MapWorld hangs the soil so that its top is at -0.26, 0.02 inside the slab that ends at
    /// -0.28; changing either height keeps that overlap, because the offset is worked out from
    /// both.
    /// </summary>
    public const float SoilHeight = 0.5f;
    public const float WaterTop = -0.2f;
    /// <summary>
    /// Lower than the underside of the water slabs, which are 0.1 thick and reach from -0.2 down to
    /// -0.3, so the sea plane does not cut through them.
    /// </summary>
    public const float SeaLevel = -0.34f;
    public const float CloudHeight = 0.75f;

    public static readonly Color GrassColor = Color.FromHex("#7cc95a");
    public static readonly Color SandColor = Color.FromHex("#f2d58c");
    public static readonly Color ForestFloor = Color.FromHex("#5fae4e");
    public static readonly Color RockFloor = Color.FromHex("#a9aea3");
    public static readonly Color WaterColor = Color.FromHex("#62c3e6");
    public static readonly Color SeaColor = Color.FromHex("#3f9fd8");
    public static readonly Color SoilColor = Color.FromHex("#a4774f");
    public static readonly Color CloudColor = Color.FromHex("#fbfcff");

    /// <summary>
    /// The length is the bound of the colour draw in FlowerSpots, so adding a colour can repaint
    /// flowers all over the map, though it leaves their places alone.
    /// </summary>
    private static readonly Color[] PetalColors =
    [
        Color.FromHex("#ff8fb1"), Color.FromHex("#ffffff"), Color.FromHex("#b99bff"), Color.FromHex("#ffb347"), Color.FromHex("#ff6f6f"),
    ];
    private static readonly Color[] GiftColors =
    [
        Color.FromHex("#e94f64"), Color.FromHex("#4f8ff0"), Color.FromHex("#9b5de5"), Color.FromHex("#2fbf8f"),
    ];

    private static Matrix4x4 P(Vector3 at, Vector3 euler = default, Vector3? scale = null) => MeshBuilder.Place(at, euler, scale);

    // ---- shared meshes and materials ----

    public static readonly Mesh Slab = MeshBuilder.HexPrism(AreaWidth, AreaWidth, SlabHeight, 0.07f);
    public static readonly Mesh Soil = MeshBuilder.HexPrism(AreaWidth * 0.96f, AreaWidth * 0.96f, SoilHeight, 0.05f);
    public static readonly Mesh WaterSlab = MeshBuilder.HexPrism(MapLayout.Step * 1.001f, MapLayout.Step * 1.001f, 0.1f, 0f);

    public static readonly Material Grass = new("Map/Grass", GrassColor);
    public static readonly Material SandMat = new("Map/Sand", SandColor);
    public static readonly Material ForestMat = new("Map/Forest", ForestFloor);
    public static readonly Material RockMat = new("Map/Rock", RockFloor);
    public static readonly Material WaterMat = new("Map/Water", WaterColor);
    public static readonly Material SeaMat = new("Map/Sea", SeaColor);
    public static readonly Material SoilMat = new("Map/Soil", SoilColor);
    public static readonly Material CloudMat = new("Map/Cloud", CloudColor);
    /// <summary>Vertex colours as they are.</summary>
    public static readonly Material Painted = new("Map/Painted", Color.White);
    public static readonly Material MarkerMat = new("Map/Marker", new Color(1f, 1f, 1f, 0.9f), Shading.Unlit) { Transparent = true };

    /// <summary>
    /// Start, meadow, plain grass and the numbered gift areas all fall through to grass, so '6'
    /// gets the same floor as '.'. MapWorld gives the start area the player's material instead of
    /// asking here.
    /// </summary>
    public static Material FloorOf(char kind) => kind switch
    {
        MapLayout.Sand => SandMat,
        MapLayout.Forest => ForestMat,
        MapLayout.Rocks => RockMat,
        MapLayout.Water => WaterMat,
        _ => Grass,
    };

    // ---- decorations ----

    /// <summary>Three or four trees of two shades, placed by the area's own random numbers.</summary>
    public static Mesh Trees(Random rnd)
    {
        // Each tree takes three draws, in the order angle, radius, size.
        var b = new MeshBuilder();
        int n = 3 + rnd.Next(2);
        for (int i = 0; i < n; i++)
        {
            // Even spacing plus a jitter under 0.8 radians keeps the trees in order round the
            // circle: with four of them the spacing is 1.57, so two neighbours stay at least 0.77
            // apart.
            float a = i * MathF.Tau / n + (float)rnd.NextDouble() * 0.8f;
            float r = 0.35f + (float)rnd.NextDouble() * 0.3f;
            var at = new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
            float s = 0.8f + (float)rnd.NextDouble() * 0.45f;
            var leaf = i % 2 == 0 ? Color.FromHex("#3f9f55") : Color.FromHex("#58b964");
            // Offsets and sizes are both multiplied by s, so the whole tree grows from its foot at
            // y = 0 and the crown stays seated on the trunk.
            b.At(P(at + new Vector3(0, 0.15f * s, 0), default, new Vector3(0.09f * s, 0.3f * s, 0.09f * s)), Color.FromHex("#8a5a3a")).AddCylinder(0.5f, 1f, 6, false);
            b.At(P(at + new Vector3(0, 0.3f * s, 0), default, new Vector3(0.62f * s, 0.55f * s, 0.62f * s)), leaf).AddCone(0.5f, 1f, 7);
            b.At(P(at + new Vector3(0, 0.62f * s, 0), default, new Vector3(0.45f * s, 0.45f * s, 0.45f * s)), leaf).AddCone(0.5f, 1f, 7);
        }
        return b.Build("Trees");
    }

    /// <summary>
    /// Two or three tilted stones from the area's random numbers, around a fixed peak in the
    /// middle.
    /// </summary>
    public static Mesh Boulders(Random rnd)
    {
        var b = new MeshBuilder();
        int n = 2 + rnd.Next(2);
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.Tau / n + (float)rnd.NextDouble();
            float r = 0.2f + (float)rnd.NextDouble() * 0.4f;
            float s = 0.35f + (float)rnd.NextDouble() * 0.35f;
            var shade = i % 2 == 0 ? Color.FromHex("#9aa1ab") : Color.FromHex("#c3c8cf");
            // The factor 57 roughly turns radians into degrees, so each stone's yaw follows its
            // place on the circle and no further draw is needed.
            b.At(P(new Vector3(MathF.Cos(a) * r, s * 0.3f, MathF.Sin(a) * r), new Vector3(0, a * 57f, 8f), new Vector3(s, s * 0.8f, s * 0.9f)), shade).AddCapsule(0.5f, 1f, 6, 3);
        }
        // A snowy peak on the biggest stone.
        b.At(P(new Vector3(0, 0.35f, 0), new Vector3(0, 20, 0), new Vector3(0.7f, 0.75f, 0.7f)), Color.FromHex("#a9afb8")).AddCone(0.5f, 1f, 5);
        // The cap has the same 20° yaw and five sides as the grey cone under it, so their facets
        // line up. Neither cone uses a random number.
        b.At(P(new Vector3(0, 0.62f, 0), new Vector3(0, 20, 0), new Vector3(0.3f, 0.22f, 0.3f)), Color.FromHex("#f4f6fa")).AddCone(0.5f, 1f, 5);
        return b.Build("Rocks");
    }

    /// <summary>
    /// Builds one flower around its stem, with the given colour baked into the petals only; stem
    /// and centre look the same on all of them.
    /// </summary>
    public static Mesh Flower(Color petals)
    {
        var b = new MeshBuilder();
        b.At(P(new Vector3(0, 0.09f, 0), default, new Vector3(0.025f, 0.18f, 0.025f)), Color.FromHex("#4e9e3f")).AddCylinder(0.5f, 1f, 5, false);
        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.Tau / 5f;
            // Petal centres on this circle are about 0.065 apart and each petal is 0.075 wide, so
            // the five run into one another as a closed ring.
            b.At(P(new Vector3(MathF.Cos(a) * 0.055f, 0.2f, MathF.Sin(a) * 0.055f), default, new Vector3(0.075f, 0.04f, 0.075f)), petals).AddCapsule(0.5f, 1f, 6, 3);
        }
        b.At(P(new Vector3(0, 0.215f, 0), default, new Vector3(0.05f)), Color.FromHex("#ffd23f")).AddCapsule(0.5f, 1f, 6, 3);
        return b.Build("Flower");
    }

    /// <summary>
    /// One mesh per petal colour, at the same index. Static initializers run in textual order, so
    /// this must stay below PetalColors; above it, the array would still be null and the type would
    /// fail to load.
    /// </summary>
    private static readonly Mesh[] FlowerMeshes = Array.ConvertAll(PetalColors, Flower);

    /// <summary>The meshes every map shares.</summary>
    internal static IEnumerable<Mesh> SharedMeshes => [Soil, .. FlowerMeshes];

    /// <summary>Where a flower stands on its area and which flower it is.</summary>
    public readonly record struct FlowerSpot(Vector3 Offset, int Flower);

    /// <summary>Places for <paramref name="count"/> flowers over an area's top, by the area's random numbers.</summary>
    public static FlowerSpot[] FlowerSpots(Random rnd, int count)
    {
        // A count of zero gives an empty array and takes no draws, so the area's cloud then
        // follows directly on the earlier numbers.
        var spots = new FlowerSpot[count];
        for (int i = 0; i < count; i++)
        {
            float a = (float)rnd.NextDouble() * MathF.Tau;
            // Between 0.25 and 0.75 from the centre, inside the slab's half width of 0.97.
            float r = 0.25f + (float)rnd.NextDouble() * 0.5f;
            spots[i] = new FlowerSpot(new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r), rnd.Next(FlowerMeshes.Length));
        }
        return spots;
    }

    /// <summary>
    /// The flowers of an area, each its own object so the map can show or hide them. They stand beside the
    /// area in the tree rather than under it, so the outline of a pressed area leaves them out.
    /// </summary>
    public static List<GameObject> PlantFlowers(Transform area, IReadOnlyList<FlowerSpot> spots)
    {
        var list = new List<GameObject>(spots.Count);
        foreach (var spot in spots)
        {
            // The area's position is read once here, and as a sibling the flower does not follow
            // an area that moves later. The returned list is the caller's handle on them.
            var go = new GameObject("Flower", area.Position + spot.Offset, area.Parent);
            go.Transform.LocalScale = new Vector3(1.6f);
            var rend = go.AddComponent<MeshRenderer>();
            rend.Mesh = FlowerMeshes[spot.Flower];
            rend.SharedMaterial = Painted;
            rend.CastShadows = false;
            list.Add(go);
        }
        return list;
    }

    /// <summary>A wrapped box with a ribbon and a bow, hopping and spinning.</summary>
    public static Giftbox GiftBox(Transform area, string itemId, int variant)
    {
        // Wraps round the four papers: MapWorld counts gifts from 0, so the fifth (variant 4) is
        // red again. The variant must not be negative, since the remainder would then be a
        // negative index.
        var paper = GiftColors[variant % GiftColors.Length];
        var ribbon = Color.FromHex("#ffd54a");
        // Each gift gets a mesh of its own because the paper colour is in the vertices. The ribbon
        // bands are slightly larger than the box (0.52 against 0.5, 0.46 against 0.42), so they
        // stand out from its faces instead of flickering in the same plane.
        var mesh = new MeshBuilder()
            .At(P(Vector3.Zero), paper).AddBox(new Vector3(0.5f, 0.42f, 0.5f))
            .At(P(new Vector3(0, 0.23f, 0)), paper * 1.08f).AddBox(new Vector3(0.56f, 0.1f, 0.56f))
            .At(P(Vector3.Zero), ribbon).AddBox(new Vector3(0.12f, 0.46f, 0.52f))
            .At(P(Vector3.Zero), ribbon).AddBox(new Vector3(0.52f, 0.46f, 0.12f))
            .At(P(new Vector3(0, 0.28f, 0)), ribbon).AddBox(new Vector3(0.13f, 0.13f, 0.6f))
            .At(P(new Vector3(-0.1f, 0.34f, 0), new Vector3(0, 0, 35), new Vector3(0.18f, 0.12f, 0.12f)), ribbon).AddCapsule(0.5f, 1f, 8, 4)
            .At(P(new Vector3(0.1f, 0.34f, 0), new Vector3(0, 0, -35), new Vector3(0.18f, 0.12f, 0.12f)), ribbon).AddCapsule(0.5f, 1f, 8, 4)
            .Build("GiftBox");
        var go = new GameObject("GiftBox", area);
        go.Transform.LocalPosition = new Vector3(0f, 0.32f, 0f);
        go.Transform.LocalScale = new Vector3(1.25f);
        var rend = go.AddComponent<MeshRenderer>();
        rend.Mesh = mesh;
        rend.SharedMaterial = Painted;
        var gift = go.AddComponent<Giftbox>();
        gift.itemId = itemId;
        var hop = go.AddComponent<JumpAndSpinAnimation>();
        hop.jumpheight = 0.45f;
        hop.jumpTime = 0.5f;
        return gift;
    }

    /// <summary>A bank of puffs a little larger than the area, so neighbouring clouds close up.</summary>
    public static Mesh Cloud(Random rnd)
    {
        // The origin is the middle of the central puff, not the cloud's underside, so callers
        // place it by its centre height.
        var b = new MeshBuilder();
        b.At(P(new Vector3(0, 0f, 0), default, new Vector3(2.1f, 0.7f, 2.1f)), Color.White).AddCapsule(0.5f, 1f, 9, 4);
        int n = 5 + rnd.Next(3);
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.Tau / n + (float)rnd.NextDouble() * 0.6f;
            // A ring puff reaches from about 0.93 to at most 1.5 units out, while half a step is
            // 1, which is how neighbouring clouds come to overlap.
            float r = 0.55f + (float)rnd.NextDouble() * 0.35f;
            float s = 0.75f + (float)rnd.NextDouble() * 0.45f;
            var shade = Color.Lerp(Color.White, Color.FromHex("#e8eef8"), (float)rnd.NextDouble());
            // The height is drawn inside this expression, after angle, radius, size and shade;
            // moving it earlier would reshuffle the clouds.
            b.At(P(new Vector3(MathF.Cos(a) * r, 0.12f + (float)rnd.NextDouble() * 0.25f, MathF.Sin(a) * r), default, new Vector3(s, s * 0.7f, s)), shade).AddCapsule(0.5f, 1f, 8, 4);
        }
        b.At(P(new Vector3((float)rnd.NextDouble() * 0.4f - 0.2f, 0.42f, (float)rnd.NextDouble() * 0.4f - 0.2f), default, new Vector3(1.05f, 0.75f, 1.05f)), Color.White).AddCapsule(0.5f, 1f, 9, 4);
        return b.Build("Cloud");
    }

    // ---- the walk-range marker ----

    public const string MARKER_TEMPLATE = "Map/HexagonSelect";

    /// <summary>
    /// A hexagonal ring lying on the area's top. The map turns each marker 30° about the vertical axis, so the
    /// ring is built turned back by as much and ends up along the area's edges.
    /// </summary>
    public static Template Marker()
    {
        // Built once, outside the factory, so all markers made from the template share this mesh.
        // The 0.035 lifts the ring off the slab's top, where it would otherwise flicker against
        // the surface.
        var ring = RingMesh(AreaWidth * 0.9f, AreaWidth * 0.72f, 0.035f);
        return new Template(MARKER_TEMPLATE, parent =>
        {
            var go = new GameObject("HexagonSelect", parent);
            var inner = new GameObject("Ring", go.Transform);
            // The counter-turn sits on a child so that the root's rotation stays free for the map
            // to set.
            inner.Transform.LocalRotation = MathX.FromEuler(0f, -Game.MapScene.MARKER_TURN, 0f);
            var rend = inner.AddComponent<MeshRenderer>();
            rend.Mesh = ring;
            rend.SharedMaterial = MarkerMat;
            rend.CastShadows = false;
            return go;
        });
    }

    private static Mesh RingMesh(float outer, float inner, float y)
    {
        Span<Vector2> o = stackalloc Vector2[6];
        Span<Vector2> i = stackalloc Vector2[6];
        // Both hexagons are made with the same orientation, so corner k of the inner one lies on
        // the same ray as corner k of the outer one and the quads between them come out even.
        HexShape.Corners(outer, outer, true, o);
        HexShape.Corners(inner, inner, true, i);
        var b = new MeshBuilder();
        Span<Vector3> quad = stackalloc Vector3[4];
        Span<Vector2> uv = stackalloc Vector2[4];
        // A point on the ring's axis, one unit under its plane, handed to each face as the
        // reference for its underside.
        var below = new Vector3(0f, y - 1f, 0f);
        for (int k = 0; k < 6; k++)
        {
            // Wraps the last side back to the first corner: k = 5 joins corners 5 and 0 and closes
            // the ring.
            int n = (k + 1) % 6;
            // The corners go round the quad's edge, two outer and then two inner in reverse;
            // listing the inner pair the other way would cross the quad over itself.
            quad[0] = new Vector3(o[k].X, y, o[k].Y);
            quad[1] = new Vector3(o[n].X, y, o[n].Y);
            quad[2] = new Vector3(i[n].X, y, i[n].Y);
            quad[3] = new Vector3(i[k].X, y, i[k].Y);
            b.AddFlatFace(quad, uv, below);
        }
        return b.Build("MarkerRing");
    }
}
