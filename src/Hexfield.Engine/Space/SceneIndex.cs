namespace Hexfield.Engine;

/// <summary>A component kept in a <see cref="SlotList{T}"/> remembers where it sits, so removal is O(1).</summary>
public interface ISlotted
{
    int Slot { get; set; }
}

/// <summary>An unordered list with constant-time add and remove, walked by index without allocating.</summary>
public sealed class SlotList<T> where T : class, ISlotted
{
    private readonly List<T> _items = new();

    public int Count => _items.Count;
    /// <summary>How many it holds without growing: the most it has held.</summary>
    public int Capacity => _items.Capacity;
    public T this[int i] => _items[i];

    public void Add(T item)
    {
        if (item.Slot >= 0) return;
        item.Slot = _items.Count;
        _items.Add(item);
    }

    public void Remove(T item)
    {
        int i = item.Slot;
        if (i < 0 || i >= _items.Count || !ReferenceEquals(_items[i], item)) return;
        int last = _items.Count - 1;
        var moved = _items[last];
        _items[i] = moved;
        moved.Slot = i;
        _items.RemoveAt(last);
        item.Slot = -1;
    }
}

/// <summary>
/// The live (active and enabled) cameras, colliders, renderers, lights and effects of the world.
/// Components join when enabled and leave when disabled, so queries and the backend never walk the
/// whole object tree.
/// </summary>
public sealed class SceneIndex
{
    public SlotList<Camera> Cameras { get; } = new();
    public SlotList<Collider> Colliders { get; } = new();
    public SlotList<MeshRenderer> Renderers { get; } = new();
    public SlotList<ParticleBurst> Particles { get; } = new();
    public SlotList<Light> Lights { get; } = new();
    public SlotList<Outline> Outlines { get; } = new();
    public SlotList<WorldLabel> Labels { get; } = new();

    /// <summary>Bumped whenever a collider joins or leaves (callers may cache against it).</summary>
    public int ColliderVersion { get; internal set; }

    internal int CameraCounter;

    public static SceneIndex Current => Runtime.Current.Service<SceneIndex>();
}
