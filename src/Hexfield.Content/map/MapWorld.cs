using System.Numerics;
using Hexfield.Engine;
using Hexfield.Game;

namespace Hexfield.Content;

/// <summary>Builds the map's objects from the layout: the areas with their looks, the camera rig, light and sea.</summary>
public static class MapWorld
{
    public const float StartHeight = 10.5f;
    public const float Pitch = 72f;
    public const float FieldOfView = 45f;
    public const float MinHeight = 5f;
    public const float MaxHeight = 15f;

    /// <summary>The camera may slide this far; the focus places it 3 units towards -z of an area.</summary>
    public static Rect CameraBounds()
    {
        float maxX = (MapLayout.Columns - 1) * MapLayout.Step;
        float maxZ = (MapLayout.Rows - 1) * 0.75f * MapLayout.Step;
        return Rect.MinMax(3f, -4f, maxX - 2f, maxZ - 6f);
    }

    public static MapCamera CameraRig()
    {
        var rig = new GameObject("MapCamera") { Tag = Camera.MainCameraTag };
        rig.Transform.Position = new Vector3(6f, StartHeight, 0f);
        rig.Transform.Rotation = MathX.FromEuler(Pitch, 0f, 0f);
        var cam = rig.AddComponent<Camera>();
        cam.FieldOfView = FieldOfView;
        cam.FarClipPlane = 200f;
        cam.BackgroundColor = Color.FromHex("#8fd3f2");
        cam.BackgroundBottomColor = Color.FromHex("#d9f1fb");
        var mapCam = rig.AddComponent<MapCamera>();
        mapCam.cam = cam;
        mapCam.minHeight = MinHeight;
        mapCam.maxHeight = MaxHeight;
        mapCam.bounds = CameraBounds();
        var b = mapCam.bounds;
        mapCam.topLeft = new Vector3(b.XMin, 0f, b.YMax);
        mapCam.topRight = new Vector3(b.XMax, 0f, b.YMax);
        mapCam.bottomLeft = new Vector3(b.XMin, 0f, b.YMin);
        mapCam.bottomRight = new Vector3(b.XMax, 0f, b.YMin);
        return mapCam;
    }

    public static void LightAndSea()
    {
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = MathX.LookRotation(Vector3.Normalize(new Vector3(0.45f, -1f, 0.6f)), Vector3.UnitY);
        sun.ShadowStrength = 0.45f;
        sun.Intensity = 0.74f;
        RenderSettings.AmbientColor = new Color(0.44f, 0.46f, 0.52f);
        RenderSettings.ShadowDistance = 60f;

        float w = MapLayout.Columns * MapLayout.Step, d = MapLayout.Rows * 0.75f * MapLayout.Step;
        var sea = new GameObject("Sea", new Vector3(w * 0.5f, MapArt.SeaLevel, d * 0.5f)).AddComponent<MeshRenderer>();
        sea.Mesh = MeshBuilder.Quad(w + 120f, d + 120f);
        sea.SharedMaterial = MapArt.SeaMat;
        sea.CastShadows = false;
        AmbientArt.Flow(sea, new Vector2(w + 120f, d + 120f));
        AmbientArt.ShadowGuard(sun.GameObject);
    }

    /// <summary>Every area of the layout, in authored order.</summary>
    public static List<MapHexagon> Areas(Material playerTop)
    {
        var looks = MapLooks.Get();
        var list = new List<MapHexagon>();
        int gifts = 0;
        foreach (var cell in MapLayout.Cells())
        {
            var look = looks.Areas[list.Count];
            var go = new GameObject($"Area {cell.Col} {cell.Row}", MapLayout.Position(cell.Col, cell.Row));
            var hex = go.AddComponent<MapHexagon>();
            hex.col = cell.Col;
            hex.row = cell.Row;
            hex.isEmpty = cell.IsScenery;
            hex.levelNumber = list.Count + 1;

            var rend = go.AddComponent<MeshRenderer>();
            hex.rend = rend;
            bool isWater = cell.Kind == MapLayout.Water;
            rend.Mesh = isWater ? looks.Water : looks.Slab;
            rend.SharedMaterial = cell.Kind == MapLayout.Start ? playerTop : MapArt.FloorOf(cell.Kind);
            if (isWater)
            {
                rend.CastShadows = false;
                AmbientArt.Ripple(rend);
            }
            else Child(go, "Soil", new Vector3(0, -MapArt.SlabHeight - MapArt.SoilHeight * 0.5f + 0.02f, 0), MapArt.Soil, MapArt.SoilMat);

            var coll = go.AddComponent<HexCollider>();
            coll.Width = MapLayout.Step;
            coll.Depth = MapLayout.Step;
            coll.Height = 0.8f;
            coll.Center = new Vector3(0f, -0.4f, 0f);
            hex.coll = coll;

            switch (cell.Kind)
            {
                case MapLayout.Forest: Child(go, "Trees", Vector3.Zero, look.Decoration!, MapArt.Painted); break;
                case MapLayout.Rocks: Child(go, "Rocks", Vector3.Zero, look.Decoration!, MapArt.Painted); break;
                case MapLayout.Start: hex.team = HexTeam.TEAM_1; break;
            }
            if (cell.Gift is { } gift)
            {
                hex.giftBox = MapArt.GiftBox(go.Transform, gift, gifts++);
                hex.hasReward = true;
            }
            if (look.Flowers.Length > 0) hex.flowers = MapArt.PlantFlowers(go.Transform, look.Flowers);

            var cloud = Child(go, "Cloud", new Vector3(0f, MapArt.CloudHeight, 0f), look.Cloud, MapArt.CloudMat);
            NoShadows(cloud);
            cloud.Transform.LocalRotation = MathX.FromEuler(0f, look.CloudYaw, 0f);
            hex.cloud = cloud;
            list.Add(hex);
        }
        return list;
    }

    /// <summary>
    /// Clouds past the edge of the world that never lift, so the map fades into sky. They never change, so
    /// they are drawn as merged meshes rather than one object each; each mesh holds one stretch of the border, so
    /// the stretches off screen are left out of a frame (the map's camera sees little of the border).
    /// </summary>
    public static void BorderClouds()
    {
        var meshes = MapLooks.Get().BorderClouds;
        for (int i = 0; i < meshes.Length; i++)
            NoShadows(Child(null, "BorderClouds " + i, Vector3.Zero, meshes[i], MapArt.CloudMat));
    }

    /// <summary>Border cells along each side and row that share a mesh.</summary>
    internal const int BorderStretch = 4;

    /// <summary>The border clouds merged by stretches of the border (16-bit indices hold each).</summary>
    internal static Mesh[] BorderCloudMeshes()
    {
        int cols = MapLayout.Columns, rows = MapLayout.Rows;
        var stretches = new SortedDictionary<(int, int), MeshBuilder>();
        for (int row = -2; row < rows + 2; row++)
        {
            for (int col = -2; col < cols + 2; col++)
            {
                if (row >= 0 && row < rows && col >= 0 && col < cols) continue;
                var rnd = new Random(col * 31 + row * 977 + 5);
                var at = MapLayout.Position(col, row) + new Vector3(0f, MapArt.CloudHeight + 0.2f, 0f);
                var key = (Math.DivRem(row + 2, BorderStretch).Quotient, Math.DivRem(col + 2, BorderStretch).Quotient);
                if (!stretches.TryGetValue(key, out var b)) stretches[key] = b = new MeshBuilder();
                b.At(MeshBuilder.Place(at, new Vector3(0f, rnd.Next(360), 0f), new Vector3(1.2f))).AddMesh(MapArt.Cloud(rnd));
            }
        }
        return [.. stretches.Values.Select(b => b.Build("BorderClouds"))];
    }

    // Clouds float above everything: they neither cast nor take shadows, which also keeps them cheap to draw.
    private static void NoShadows(GameObject cloud)
    {
        var r = cloud.GetComponent<MeshRenderer>()!;
        r.CastShadows = false;
        r.ReceiveShadows = false;
    }

    private static GameObject Child(GameObject? parent, string name, Vector3 at, Mesh mesh, Material mat)
    {
        var go = new GameObject(name, at, parent?.Transform);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = mat;
        return go;
    }
}
