using System.Numerics;

namespace Hexfield.Engine;

/// <summary>
/// A shape that ray casts and overlap queries find. Only colliders that are active and enabled count.
/// Shapes follow their transform's position, rotation and scale (scale along the object's own axes).
/// A ray that starts inside a shape does not hit it.
/// </summary>
public abstract class Collider : Component, ISlotted
{
    int ISlotted.Slot { get; set; } = -1;

    /// <summary>Centre of the shape in the object's own space.</summary>
    public Vector3 Center { get; set; }

    protected override void OnEnable()
    {
        var index = SceneIndex.Current;
        index.Colliders.Add(this);
        index.ColliderVersion++;
    }

    protected override void OnDisable()
    {
        var index = SceneIndex.Current;
        index.Colliders.Remove(this);
        index.ColliderVersion++;
    }

    protected Vector3 WorldCenter => Transform.TransformPoint(Center);
    protected Vector3 AbsScale => Vector3.Abs(Transform.LossyScale);

    /// <summary>Ray cast against this shape alone.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        if (RaycastShape(ray, maxDistance, out float t, out var normal))
        {
            hit = new RaycastHit(this, ray.GetPoint(t), normal, t);
            return true;
        }
        hit = default;
        return false;
    }

    /// <summary>The point of the shape nearest to a world point (the point itself when inside).</summary>
    public abstract Vector3 ClosestPoint(Vector3 world);

    /// <summary>World-space box around the shape.</summary>
    public abstract Bounds Bounds { get; }

    internal abstract bool RaycastShape(in Ray ray, float maxDistance, out float distance, out Vector3 normal);

    /// <summary>Brings a world ray into the shape's unscaled frame (rotation and centre only).</summary>
    protected void ToShapeFrame(in Ray ray, out Vector3 origin, out Vector3 direction, out Quaternion rotation)
    {
        rotation = Transform.Rotation;
        var inv = Quaternion.Conjugate(rotation);
        origin = MathX.Rotate(ray.Origin - WorldCenter, inv);
        direction = MathX.Rotate(ray.Direction, inv);
    }

    /// <summary>Clips a ray against one slab of a convex shape (Cyrus–Beck); false when the ray misses it.</summary>
    internal static bool ClipAgainst(Vector3 n, float h, Vector3 o, Vector3 d, ref float tEnter, ref float tExit, ref Vector3 enterNormal)
    {
        float denom = Vector3.Dot(n, d);
        float num = h - Vector3.Dot(n, o);
        if (MathF.Abs(denom) < 1e-12f) return num >= 0f;
        float t = num / denom;
        if (denom < 0f)
        {
            if (t > tEnter) { tEnter = t; enterNormal = n; }
        }
        else if (t < tExit) tExit = t;
        return tEnter <= tExit;
    }
}

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;

    private Vector3 HalfSize => Size * 0.5f * AbsScale;

    internal override bool RaycastShape(in Ray ray, float maxDistance, out float distance, out Vector3 normal)
    {
        ToShapeFrame(ray, out var o, out var d, out var rot);
        var h = HalfSize;
        float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
        var n = Vector3.Zero;
        distance = 0f;
        normal = Vector3.Zero;
        if (!ClipAgainst(Vector3.UnitX, h.X, o, d, ref tEnter, ref tExit, ref n)) return false;
        if (!ClipAgainst(-Vector3.UnitX, h.X, o, d, ref tEnter, ref tExit, ref n)) return false;
        if (!ClipAgainst(Vector3.UnitY, h.Y, o, d, ref tEnter, ref tExit, ref n)) return false;
        if (!ClipAgainst(-Vector3.UnitY, h.Y, o, d, ref tEnter, ref tExit, ref n)) return false;
        if (!ClipAgainst(Vector3.UnitZ, h.Z, o, d, ref tEnter, ref tExit, ref n)) return false;
        if (!ClipAgainst(-Vector3.UnitZ, h.Z, o, d, ref tEnter, ref tExit, ref n)) return false;
        if (tEnter < 0f || tEnter > maxDistance) return false;
        distance = tEnter;
        normal = MathX.Rotate(n, rot);
        return true;
    }

    public override Vector3 ClosestPoint(Vector3 world)
    {
        var rot = Transform.Rotation;
        var c = WorldCenter;
        var local = MathX.Rotate(world - c, Quaternion.Conjugate(rot));
        var h = HalfSize;
        local = Vector3.Clamp(local, -h, h);
        return c + MathX.Rotate(local, rot);
    }

    public override Bounds Bounds =>
        new Bounds(Vector3.Zero, HalfSize * 2f).Transformed(Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(WorldCenter));
}

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Collider.Center"/>, scaled by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    private float WorldRadius
    {
        get
        {
            var s = AbsScale;
            return Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }

    internal override bool RaycastShape(in Ray ray, float maxDistance, out float distance, out Vector3 normal)
    {
        var c = WorldCenter;
        float r = WorldRadius;
        var oc = ray.Origin - c;
        float b = Vector3.Dot(oc, ray.Direction);
        float cc = oc.LengthSquared() - r * r;
        distance = 0f;
        normal = Vector3.Zero;
        if (cc <= 0f) return false; // starts inside
        float disc = b * b - cc;
        if (disc < 0f) return false;
        float t = -b - MathF.Sqrt(disc);
        if (t < 0f || t > maxDistance) return false;
        distance = t;
        normal = Vector3.Normalize(ray.GetPoint(t) - c);
        return true;
    }

    public override Vector3 ClosestPoint(Vector3 world)
    {
        var c = WorldCenter;
        var d = world - c;
        float r = WorldRadius;
        return d.LengthSquared() <= r * r ? world : c + Vector3.Normalize(d) * r;
    }

    public override Bounds Bounds => new(WorldCenter, new Vector3(WorldRadius * 2f));
}

/// <summary>
/// A flat hexagonal prism, the shape of a board cell or a map area: the <see cref="HexShape"/> outline in
/// the object's xz plane, <see cref="Height"/> tall, centred on <see cref="Collider.Center"/>.
/// </summary>
public sealed class HexCollider : Collider
{
    public float Width { get; set; } = HexShape.BoardWidth;
    public float Depth { get; set; } = HexShape.BoardDepth;
    public float Height { get; set; } = 0.2f;
    public bool PointyTop { get; set; } = true;

    private void ScaledCorners(Span<Vector2> c, out float halfHeight)
    {
        var s = AbsScale;
        HexShape.Corners(Width, Depth, PointyTop, c);
        for (int i = 0; i < 6; i++) c[i] = new Vector2(c[i].X * s.X, c[i].Y * s.Z);
        halfHeight = Height * 0.5f * s.Y;
    }

    internal override bool RaycastShape(in Ray ray, float maxDistance, out float distance, out Vector3 normal)
    {
        ToShapeFrame(ray, out var o, out var d, out var rot);
        Span<Vector2> c = stackalloc Vector2[6];
        ScaledCorners(c, out float hh);
        float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
        var n = Vector3.Zero;
        distance = 0f;
        normal = Vector3.Zero;
        if (!ClipAgainst(Vector3.UnitY, hh, o, d, ref tEnter, ref tExit, ref n)) return false;
        if (!ClipAgainst(-Vector3.UnitY, hh, o, d, ref tEnter, ref tExit, ref n)) return false;
        for (int i = 0; i < 6; i++)
        {
            var a = c[i];
            var b = c[(i + 1) % 6];
            // Corners run clockwise from above, so the outside lies to the left of each edge: (-dz, dx).
            var side = Vector3.Normalize(new Vector3(-(b.Y - a.Y), 0f, b.X - a.X));
            float h = side.X * a.X + side.Z * a.Y;
            if (!ClipAgainst(side, h, o, d, ref tEnter, ref tExit, ref n)) return false;
        }
        if (tEnter < 0f || tEnter > maxDistance) return false;
        distance = tEnter;
        normal = MathX.Rotate(n, rot);
        return true;
    }

    public override Vector3 ClosestPoint(Vector3 world)
    {
        var rot = Transform.Rotation;
        var center = WorldCenter;
        var local = MathX.Rotate(world - center, Quaternion.Conjugate(rot));
        Span<Vector2> c = stackalloc Vector2[6];
        ScaledCorners(c, out float hh);
        var flat = HexShape.ClosestPoint(c, new Vector2(local.X, local.Z));
        var q = new Vector3(flat.X, Math.Clamp(local.Y, -hh, hh), flat.Y);
        return center + MathX.Rotate(q, rot);
    }

    public override Bounds Bounds
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[6];
            ScaledCorners(c, out float hh);
            float maxX = 0f, maxZ = 0f;
            for (int i = 0; i < 6; i++) { maxX = MathF.Max(maxX, MathF.Abs(c[i].X)); maxZ = MathF.Max(maxZ, MathF.Abs(c[i].Y)); }
            return new Bounds(Vector3.Zero, new Vector3(maxX * 2f, hh * 2f, maxZ * 2f))
                .Transformed(Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(WorldCenter));
        }
    }
}
