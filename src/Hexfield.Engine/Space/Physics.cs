/*
 * Answers ray and sphere queries by walking the current scene index's collider list, which
 * colliders join when enabled and leave when disabled. Counts filters each one by layer and
 * destruction, then the shape itself decides: RaycastShape for rays, ClosestPoint through Touches
 * for spheres. Rays skip the Ignore Raycast layer by default, overlaps do not. The NonAlloc forms
 * fill the caller's array and return a count; entries past that count keep their old contents.
 */
using System.Numerics;

namespace Hexfield.Engine;

/// <summary>Ray casts and overlap queries against the live colliders.</summary>
public static class Physics
{
    public const int AllLayers = ~0;
    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << LayerMask.IgnoreRaycast);

    private static bool Counts(Collider c, int layerMask) =>
        LayerMask.Contains(layerMask, c.GameObject.Layer) && !c.IsDestroyed;

    /// <summary>The nearest hit along the ray within maxDistance.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var cols = SceneIndex.Current.Colliders;
        hit = default;
        bool found = false;
        float best = maxDistance;
        for (int i = 0; i < cols.Count; i++)
        {
            var c = cols[i];
            if (!Counts(c, layerMask)) continue;
            // Passing the best distance so far lets shapes reject farther hits themselves. The
            // found test admits a first hit at exactly maxDistance; after that only a strictly
            // nearer one wins, so on a tie the earlier collider in the list stays.
            if (c.RaycastShape(ray, best, out float t, out var n) && (!found || t < best))
            {
                found = true;
                best = t;
                hit = new RaycastHit(c, ray.GetPoint(t), n, t);
            }
        }
        return found;
    }

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(ray, out _, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask);

    /// <summary>Every hit along the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var list = new List<RaycastHit>();
        var cols = SceneIndex.Current.Colliders;
        for (int i = 0; i < cols.Count; i++)
        {
            var c = cols[i];
            if (Counts(c, layerMask) && c.RaycastShape(ray, maxDistance, out float t, out var n))
                list.Add(new RaycastHit(c, ray.GetPoint(t), n, t));
        }
        // List.Sort is not stable, so hits at equal distance may come out in either order.
        list.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return list.ToArray();
    }

    /// <summary>Like <see cref="RaycastAll"/> into a caller's buffer (nearest first); returns how many it holds.</summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        int count = 0;
        var cols = SceneIndex.Current.Colliders;
        for (int i = 0; i < cols.Count; i++)
        {
            var c = cols[i];
            if (!Counts(c, layerMask) || !c.RaycastShape(ray, maxDistance, out float t, out var n)) continue;
            var h = new RaycastHit(c, ray.GetPoint(t), n, t);
            // Insertion into the sorted buffer; the farthest falls off when full.
            int at = count < results.Length ? count : results.Length - 1;
            // When full, a hit no nearer than the last entry is dropped, so ties keep the earlier
            // one.
            if (count == results.Length && results[at].Distance <= t) continue;
            // Shifts farther hits up one place to open a gap. With a full buffer of 3 and 7, a hit
            // at 5 overwrites the 7 and leaves 3, 5.
            while (at > 0 && results[at - 1].Distance > t) { results[at] = results[at - 1]; at--; }
            results[at] = h;
            if (count < results.Length) count++;
        }
        return count;
    }

    /// <summary>Every collider that touches the sphere, in the index's order.</summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers)
    {
        var list = new List<Collider>();
        var cols = SceneIndex.Current.Colliders;
        for (int i = 0; i < cols.Count; i++)
        {
            var c = cols[i];
            if (Counts(c, layerMask) && Touches(c, center, radius)) list.Add(c);
        }
        return list.ToArray();
    }

    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers)
    {
        int count = 0;
        var cols = SceneIndex.Current.Colliders;
        // Stops once the buffer is full, so it holds the first matches in list order, not the
        // nearest.
        for (int i = 0; i < cols.Count && count < results.Length; i++)
        {
            var c = cols[i];
            if (Counts(c, layerMask) && Touches(c, center, radius)) results[count++] = c;
        }
        return count;
    }

    /// <summary>
    /// Compares squared distances to avoid a root; a shape exactly at the radius counts as
    /// touching.
    /// </summary>
    private static bool Touches(Collider c, Vector3 center, float radius) =>
        Vector3.DistanceSquared(c.ClosestPoint(center), center) <= radius * radius;
}
