using Hexfield.Engine;

namespace Hexfield.Content;

/// <summary>
/// The meshes of the map that follow from the layout alone: each area's trees or rocks, flowers and cloud
/// (from the area's own random numbers), the slabs and the border clouds. They never change, so they are made
/// once per process, and start-up makes them on a worker thread while the window opens; the map's build waits
/// for them if it gets there first.
/// </summary>
public sealed class MapLooks
{
    /// <summary>What one area shows, in the order of <see cref="MapLayout.Cells"/>.</summary>
    public sealed record Area(Mesh? Decoration, MapArt.FlowerSpot[] Flowers, Mesh Cloud, float CloudYaw);

    private static readonly Lazy<MapLooks> Made = new(Make, LazyThreadSafetyMode.ExecutionAndPublication);

    public required Mesh Slab { get; init; }
    public required Mesh Water { get; init; }
    public required Area[] Areas { get; init; }
    public required Mesh[] BorderClouds { get; init; }

    /// <summary>The looks, made now unless they are made already or being made (then this waits).</summary>
    public static MapLooks Get() => Made.Value;

    /// <summary>Starts making the looks on a worker thread.</summary>
    public static void MakeInBackground()
    {
        if (!Made.IsValueCreated) Task.Run(() => Made.Value);
    }

    private static MapLooks Make()
    {
        var slab = new MeshBuilder().At(MeshBuilder.Place(new System.Numerics.Vector3(0, -MapArt.SlabHeight * 0.5f, 0)))
            .AddHexPrism(MapArt.AreaWidth, MapArt.AreaWidth, MapArt.SlabHeight, 0.07f).Build("AreaSlab");
        var water = new MeshBuilder().At(MeshBuilder.Place(new System.Numerics.Vector3(0, MapArt.WaterTop - 0.05f, 0)))
            .AddHexPrism(MapLayout.Step * 1.002f, MapLayout.Step * 1.002f, 0.1f, 0f).Build("WaterSlab");
        var areas = new List<Area>();
        foreach (var cell in MapLayout.Cells())
        {
            // The same draws in the same order as each area has always taken them, so the map looks the same.
            var rnd = new Random(cell.Col * 7919 + cell.Row * 104729 + 17);
            var decoration = cell.Kind switch
            {
                MapLayout.Forest => MapArt.Trees(rnd),
                MapLayout.Rocks => MapArt.Boulders(rnd),
                _ => null,
            };
            int flowers = cell.Kind switch
            {
                MapLayout.Meadow => 4 + rnd.Next(3),
                MapLayout.Grass => rnd.Next(3) == 0 ? 1 : 0,
                MapLayout.Start => 2,
                _ => 0,
            };
            var spots = MapArt.FlowerSpots(rnd, flowers);
            var cloud = MapArt.Cloud(rnd);
            areas.Add(new Area(decoration, spots, cloud, rnd.Next(360)));
        }
        var looks = new MapLooks { Slab = slab, Water = water, Areas = [.. areas], BorderClouds = MapWorld.BorderCloudMeshes() };
        // The outline hull's normals are worked out here too, so the first upload of the map only copies.
        foreach (var mesh in looks.Meshes()) mesh.SmoothNormals();
        return looks;
    }

    private IEnumerable<Mesh> Meshes()
    {
        yield return Slab;
        yield return Water;
        foreach (var m in MapArt.SharedMeshes) yield return m;
        foreach (var a in Areas)
        {
            if (a.Decoration != null) yield return a.Decoration;
            yield return a.Cloud;
        }
        foreach (var m in BorderClouds) yield return m;
    }
}
