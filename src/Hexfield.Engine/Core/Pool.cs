using System.Numerics;

namespace Hexfield.Engine;

/// <summary>
/// Recycles objects made from templates. A taken object is active again (its components hear OnEnable);
/// a given-back one is deactivated (OnDisable) and parked until the next take.
/// </summary>
public sealed class ObjectPool : IFrameSystem
{
    private sealed class Bin
    {
        public readonly Stack<GameObject> Free = new();
        public int Created;
        public int InUse;
        public int HighWater;
    }

    private readonly Dictionary<Template, Bin> _bins = new();
    private readonly Dictionary<GameObject, Template> _origin = new();
    private readonly List<(GameObject Obj, float At)> _delayed = new();

    public int Order => 900;

    public GameObject Spawn(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var bin = BinOf(template);
        GameObject? go = null;
        while (bin.Free.Count > 0)
        {
            var candidate = bin.Free.Pop();
            if (!candidate.IsDestroyed) { go = candidate; break; }
            if (_origin.Remove(candidate)) bin.Created--;
        }
        if (go == null)
        {
            go = template.Instantiate(position, rotation, parent);
            bin.Created++;
            _origin[go] = template;
            go.SetActive(true);
        }
        else
        {
            go.Transform.SetParent(parent, false);
            go.Transform.Position = position;
            go.Transform.Rotation = rotation;
            go.SetActive(true);
        }
        bin.InUse++;
        bin.HighWater = Math.Max(bin.HighWater, bin.Created);
        return go;
    }

    /// <summary>
    /// Makes parked objects until the template has at least <paramref name="count"/> (in use or parked), so the
    /// spawns that follow find them ready instead of building them mid-frame. Each wakes as a fresh object does
    /// (Awake, OnEnable), is handed to <paramref name="prepare"/> while up, and is parked (OnDisable); its Start
    /// waits for the spawn that first brings it out, just as a fresh object's would.
    /// </summary>
    public void Warm(Template template, int count, Action<GameObject>? prepare = null) => Warm([(template, count, prepare)]);

    /// <summary>
    /// Warms several templates together: every new object is up at once before any is parked, so the world's
    /// lists of live parts grow now to hold them all, rather than when play brings as many out.
    /// </summary>
    public void Warm(ReadOnlySpan<(Template Template, int Count, Action<GameObject>? Prepare)> batch)
    {
        var made = _warmScratch;
        foreach (var (template, count, prepare) in batch)
        {
            var bin = BinOf(template);
            while (bin.Created < count)
            {
                var go = template.Instantiate(Vector3.Zero, Quaternion.Identity);
                bin.Created++;
                _origin[go] = template;
                go.SetActive(true);
                prepare?.Invoke(go);
                made.Add(go);
            }
            bin.HighWater = Math.Max(bin.HighWater, bin.Created);
        }
        foreach (var go in made)
        {
            if (go.IsDestroyed) continue;
            go.SetActive(false);
            go.Transform.SetParent(null, false);
            BinOf(_origin[go]).Free.Push(go);
        }
        made.Clear();
    }

    private readonly List<GameObject> _warmScratch = new();

    public GameObject Spawn(Template template, Transform? parent = null)
    {
        var go = Spawn(template, parent?.Position ?? Vector3.Zero, parent?.Rotation ?? Quaternion.Identity, parent);
        go.Transform.LocalPosition = Vector3.Zero;
        go.Transform.LocalRotation = Quaternion.Identity;
        return go;
    }

    public T Spawn<T>(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) where T : class =>
        Spawn(template, position, rotation, parent).GetComponent<T>() ?? throw new InvalidOperationException($"Template '{template.Name}' has no {typeof(T).Name}.");

    /// <summary>Gives an object back now, or after a delay in game seconds. Objects not from the pool are destroyed.</summary>
    public void Despawn(GameObject? go, float delay = 0f)
    {
        if (go == null || go.IsDestroyed) return;
        if (delay > 0f)
        {
            _delayed.Add((go, Time.TimeSinceStart + delay));
            return;
        }
        if (!_origin.TryGetValue(go, out var template))
        {
            GameObject.Destroy(go);
            return;
        }
        var bin = BinOf(template);
        if (!go.ActiveSelf && bin.Free.Contains(go)) return; // already back
        CancelDelayed(go);
        go.SetActive(false);
        go.Transform.SetParent(null, false);
        bin.InUse--;
        bin.Free.Push(go);
    }

    private void CancelDelayed(GameObject go)
    {
        for (int i = _delayed.Count - 1; i >= 0; i--)
            if (_delayed[i].Obj == go) _delayed.RemoveAt(i);
    }

    public bool IsPooled(GameObject go) => _origin.ContainsKey(go);

    public int HighWater(Template t) => _bins.TryGetValue(t, out var b) ? b.HighWater : 0;
    public int InUse(Template t) => _bins.TryGetValue(t, out var b) ? b.InUse : 0;
    public int TotalCreated
    {
        get
        {
            int n = 0;
            foreach (var b in _bins.Values) n += b.Created;
            return n;
        }
    }

    public IEnumerable<(string Template, int Created, int InUse, int HighWater)> Stats()
    {
        foreach (var (t, b) in _bins) yield return (t.Name, b.Created, b.InUse, b.HighWater);
    }

    private Bin BinOf(Template t)
    {
        if (!_bins.TryGetValue(t, out var bin)) _bins[t] = bin = new Bin();
        return bin;
    }

    public void OnFrame(FramePhase phase)
    {
        if (phase != FramePhase.AfterUpdate) return;
        if (_delayed.Count > 0)
        {
            float now = Time.TimeSinceStart;
            for (int i = _delayed.Count - 1; i >= 0; i--)
            {
                if (i >= _delayed.Count) continue;
                var (obj, at) = _delayed[i];
                if (at > now) continue;
                _delayed.RemoveAt(i);
                Despawn(obj);
            }
        }
        // Objects destroyed with their scene no longer count, and must not be kept alive by the pool: forget
        // them once a scene has been replaced, and now and then for anything destroyed on its own.
        var scenes = Runtime.Current.Scenes;
        if (_sceneWatched != scenes)
        {
            _sceneWatched = scenes;
            scenes.SceneLoaded += _ => _pruneDue = true;
        }
        if (_pruneDue || Time.FrameCount % 120 == 0)
        {
            _pruneDue = false;
            Prune();
        }
    }

    private SceneRegistry? _sceneWatched;
    private readonly List<GameObject> _pruneScratch = new();
    private bool _pruneDue;

    // The periodic prune mostly finds nothing: look before rebuilding, so a steady frame allocates nothing.
    private static bool HasDestroyed(Stack<GameObject> free)
    {
        foreach (var g in free) if (g.IsDestroyed) return true;
        return false;
    }

    /// <summary>Forgets objects that were destroyed (e.g. parked objects of a scene that ended).</summary>
    public void Prune()
    {
        var dead = _pruneScratch;
        foreach (var go in _origin.Keys)
            if (go.IsDestroyed) dead.Add(go);
        if (dead.Count == 0) return;
        foreach (var go in dead)
        {
            var bin = BinOf(_origin[go]);
            bin.Created--;
            if (go.ActiveSelf) bin.InUse--;
            _origin.Remove(go);
        }
        dead.Clear();
        List<Template>? empty = null;
        foreach (var (t, bin) in _bins)
        {
            if (HasDestroyed(bin.Free))
            {
                // Kept objects, top of the stack first, pushed back bottom first: the same order as before.
                var alive = _pruneScratch;
                foreach (var g in bin.Free) if (!g.IsDestroyed) alive.Add(g);
                bin.Free.Clear();
                for (int i = alive.Count - 1; i >= 0; i--) bin.Free.Push(alive[i]);
                alive.Clear();
            }
            if (bin.Created == 0) (empty ??= new()).Add(t);
        }
        // A template that made a scene's objects only must not be kept (with its meshes) once they are gone.
        if (empty != null) foreach (var t in empty) _bins.Remove(t);
    }
}

/// <summary>The object pool of the current world.</summary>
public static class Pool
{
    private static ObjectPool P => Runtime.Current.Service<ObjectPool>();
    public static GameObject Spawn(Template t, Vector3 position, Quaternion rotation, Transform? parent = null) => P.Spawn(t, position, rotation, parent);
    public static GameObject Spawn(Template t, Transform? parent = null) => P.Spawn(t, parent);
    public static T Spawn<T>(Template t, Vector3 position, Quaternion rotation, Transform? parent = null) where T : class => P.Spawn<T>(t, position, rotation, parent);
    public static void Despawn(GameObject? go, float delay = 0f) => P.Despawn(go, delay);
    public static void Warm(Template t, int count, Action<GameObject>? prepare = null) => P.Warm(t, count, prepare);
    public static void Warm(ReadOnlySpan<(Template Template, int Count, Action<GameObject>? Prepare)> batch) => P.Warm(batch);
    public static void Despawn(Component? c, float delay = 0f) => P.Despawn(c?.GameObject, delay);
}
