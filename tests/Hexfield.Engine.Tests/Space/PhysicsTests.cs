/*
 * Tests ray casts and sphere overlaps against box, sphere and hexagonal colliders: the order of
 * hits, filtering by layer and state, and the outline of the hexagon. Put places one collider on a
 * new object, and the tests then query the whole scene through Physics or a single shape through
 * its own Raycast. Scene-wide queries would also find colliders left by earlier tests, so the
 * constructor resets the runtime first. The expected distances rest on the default sizes: 0.5 from
 * centre to surface for box and sphere, and 0.1 from centre to top for the hexagon.
 */
using System.Numerics;

namespace Hexfield.Engine.Tests.Space;

[Collection("Runtime")]
public class PhysicsTests
{
    public PhysicsTests() => Runtime.Reset();

    /// <summary>
    /// The collider keeps its default shape; a test that needs another size or rotation sets it on
    /// the returned collider.
    /// </summary>
    private static T Put<T>(string name, Vector3 position, int layer = 0) where T : Collider, new()
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        return go.AddComponent<T>();
    }

    /// <summary>
    /// Starts at y = 10 on the axis, so a hit distance is 10 minus the height of the surface.
    /// </summary>
    private static readonly Ray Down = new(new Vector3(0, 10, 0), -Vector3.UnitY);

    [Fact]
    public void Nearest_hit_first_with_point_normal_and_distance_for_each_shape()
    {
        // Created from the farthest to the nearest, so the expected order hex, sphere, box can
        // only come from sorting by distance.
        var box = Put<BoxCollider>("box", new Vector3(0, 0, 0));
        var sphere = Put<SphereCollider>("sphere", new Vector3(0, 3, 0));
        var hex = Put<HexCollider>("hex", new Vector3(0, 6, 0));

        Assert.True(Physics.Raycast(Down, out var hit));
        Assert.Same(hex, hit.Collider);
        Assert.Equal(10f - 6.1f, hit.Distance, 4);
        Assert.Equal(Vector3.UnitY, hit.Normal);

        var all = Physics.RaycastAll(Down);
        Assert.Equal(new Collider[] { hex, sphere, box }, all.Select(h => h.Collider));
        Assert.Equal(10f - 3.5f, all[1].Distance, 4);
        Assert.Equal(9.5f, all[2].Distance, 4);

        // Too short for the three hits: the nearest two are kept, and the count returned is the
        // number written.
        var buffer = new RaycastHit[2];
        Assert.Equal(2, Physics.RaycastNonAlloc(Down, buffer));
        Assert.Same(hex, buffer[0].Collider);
        Assert.Same(sphere, buffer[1].Collider);

        // The nearest surface is 3.9 away, so a limit of 3.8 leaves nothing to hit.
        Assert.False(Physics.Raycast(Down, out _, maxDistance: 3.8f));
    }

    [Fact]
    public void Inactive_disabled_and_masked_colliders_are_ignored()
    {
        var near = Put<BoxCollider>("near", new Vector3(0, 5, 0));
        var mid = Put<BoxCollider>("mid", new Vector3(0, 3, 0), layer: 8);
        var far = Put<BoxCollider>("far", new Vector3(0, 0, 0), layer: LayerMask.IgnoreRaycast);

        near.GameObject.SetActive(false);
        Assert.True(Physics.Raycast(Down, out var hit));
        Assert.Same(mid, hit.Collider);

        // Without layer 8 only the "Ignore Raycast" box is left, which the default mask leaves out.
        Assert.False(Physics.Raycast(Down, out _, layerMask: Physics.DefaultRaycastLayers & ~(1 << 8)));
        // A mask holds one bit per layer. This one has each bit set but that of layer 8, so unlike
        // the default mask it takes in the "Ignore Raycast" layer.
        Assert.True(Physics.Raycast(Down, out hit, layerMask: ~(1 << 8)));
        Assert.Same(far, hit.Collider);

        mid.Enabled = false;
        Assert.False(Physics.Raycast(Down, out _));
        Assert.True(Physics.Raycast(Down, out hit, layerMask: Physics.AllLayers));
        Assert.Same(far, hit.Collider);

        // Made active again before it is destroyed, so that the destruction is what hides it: at y
        // = 5 it would otherwise be hit before far.
        near.GameObject.SetActive(true);
        GameObject.DestroyImmediate(near.GameObject);
        Assert.True(Physics.Raycast(Down, out hit, layerMask: Physics.AllLayers));
        Assert.Same(far, hit.Collider);
    }

    [Fact]
    public void Hex_collider_matches_the_board_cell_outline()
    {
        // The points below are x and z on the ground. The slanted edges follow |x| + 2|z| = 1:
        // (0.45, 0.25) gives 0.95 and hits, (0.45, 0.3) gives 1.05 and misses.
        var hex = Put<HexCollider>("cell", Vector3.Zero);
        // Pointy top, 1 across the flats, 1 corner to corner: these points are inside…
        var inside = new[] { new Vector2(0.49f, 0f), new Vector2(0f, 0.49f), new Vector2(0.45f, 0.25f), new Vector2(-0.3f, -0.3f) };
        // …and these outside (beyond a flat, beyond the slanted edges near the corners).
        var outside = new[] { new Vector2(0.51f, 0f), new Vector2(0f, 0.51f), new Vector2(0.45f, 0.3f), new Vector2(-0.4f, -0.35f) };
        foreach (var p in inside)
            Assert.True(hex.Raycast(new Ray(new Vector3(p.X, 5, p.Y), -Vector3.UnitY), out _), $"{p} should hit");
        foreach (var p in outside)
            Assert.False(hex.Raycast(new Ray(new Vector3(p.X, 5, p.Y), -Vector3.UnitY), out _), $"{p} should miss");

        // A side hit reports the outward normal of the slanted face.
        Assert.True(hex.Raycast(new Ray(new Vector3(2, 0, 2), new Vector3(-1, 0, -1)), out var side));
        Assert.True(side.Normal.X > 0 && side.Normal.Z > 0 && MathF.Abs(side.Normal.Y) < 1e-5f);

        // Flat-topped and scaled: corners now along x, reaching 1.0 at scale 2.
        hex.PointyTop = false;
        // Scaling by 2 moves the flats to z = ±1, so the ray at z = 1.05 passes just outside.
        hex.Transform.LocalScale = new Vector3(2, 1, 2);
        Assert.True(hex.Raycast(new Ray(new Vector3(0.95f, 5, 0), -Vector3.UnitY), out _));
        Assert.False(hex.Raycast(new Ray(new Vector3(0f, 5, 1.05f), -Vector3.UnitY), out _));
    }

    [Fact]
    public void Rotated_box_and_ray_starting_inside()
    {
        var box = Put<BoxCollider>("box", Vector3.Zero);
        box.Size = new Vector3(4, 1, 1);
        box.Transform.EulerAngles = new Vector3(0, 90, 0); // long side now along z
        // After the turn the box reaches 2 along z and 0.5 along x, so 1.8 hits on one axis and
        // misses on the other.
        Assert.True(Physics.Raycast(new Ray(new Vector3(0, 5, 1.8f), -Vector3.UnitY), out _));
        Assert.False(Physics.Raycast(new Ray(new Vector3(1.8f, 5, 0), -Vector3.UnitY), out _));
        // Starts at the centre of the box: a ray does not report a shape it starts inside.
        Assert.False(Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitY), out _));
    }

    [Fact]
    public void Overlap_sphere_finds_touching_shapes_in_order_and_respects_the_mask()
    {
        // Seen from a's centre, c's edge is nearer than b's, yet b comes before c in the expected
        // list: the order is that of creation, not of distance.
        var a = Put<HexCollider>("a", new Vector3(0, 0, 0));
        var b = Put<HexCollider>("b", new Vector3(1, 0, 0));
        var c = Put<HexCollider>("c", new Vector3(0.5f, 0, 0.75f));
        var far = Put<SphereCollider>("far", new Vector3(5, 0, 0));
        var boxFar = Put<BoxCollider>("boxFar", new Vector3(0, 3, 0), layer: 9);

        // Neighbouring cells share edges: a small sphere at a's centre reaching 0.5 touches b and c.
        Assert.Equal(new Collider[] { a, b, c }, Physics.OverlapSphere(Vector3.Zero, 0.5f));
        // The slanted edges lie √0.2 ≈ 0.447 from the centre, the flat ones 0.5.
        Assert.Equal(new Collider[] { a, c }, Physics.OverlapSphere(Vector3.Zero, 0.46f));
        // 0.44 falls short of the slanted edges at 0.447, so only the cell around the centre is
        // left.
        Assert.Equal(new Collider[] { a }, Physics.OverlapSphere(Vector3.Zero, 0.44f));
        Assert.Contains(far, Physics.OverlapSphere(new Vector3(4.6f, 0, 0), 0.11f));
        // The surface of far is at x = 4.5, which is 0.1 from this centre and beyond a radius of
        // 0.09.
        Assert.DoesNotContain(far, Physics.OverlapSphere(new Vector3(4.4f, 0, 0), 0.09f));
        // Box top face at 2.5; the sphere reaches 2.6.
        Assert.Contains(boxFar, Physics.OverlapSphere(new Vector3(0, 2, 0), 0.6f));
        // Mask 1 is layer 0 alone, and boxFar is on layer 9.
        Assert.DoesNotContain(boxFar, Physics.OverlapSphere(new Vector3(0, 2, 0), 0.6f, layerMask: 1));
        // The sphere reaches a, b and c; with room for two, the count stops at 2.
        var buffer = new Collider[2];
        Assert.Equal(2, Physics.OverlapSphereNonAlloc(new Vector3(0.5f, 0, 0.3f), 1f, buffer));
    }
}
