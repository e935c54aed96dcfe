/*
 * Keeps the registry of game objects and takes components through their life: Awake, OnEnable,
 * Start, updates, OnDisable, OnDestroy. Registered objects go live at once, or wait in an open
 * construction scope until it closes. BringUp and TakeDown flip a component's Live flag, and the
 * update passes trust that flag rather than list membership, so lists are tidied only between
 * passes. Step calls RunStarts, RunUpdates, RunLateUpdates, RunDelayedDestroys and
 * FlushDestroyQueue in that order; destruction is normally queued so objects die after the
 * updates.
 */
namespace Hexfield.Engine;

public sealed partial class Runtime
{
    /// <summary>
    /// Each object's RegistryIndex is its position here; the order is not creation order once
    /// something was removed.
    /// </summary>
    private readonly List<GameObject> _objects = new();
    private readonly List<Component> _updaters = new();
    private readonly List<Component> _lateUpdaters = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _startBatch = new();
    /// <summary>
    /// At is a moment on the Time.TimeSinceStart clock, not a remaining delay.
    /// </summary>
    private readonly List<(object Target, float At)> _delayed = new();
    private readonly List<object> _destroyQueue = new();
    private readonly List<object> _destroyBatch = new();
    /// <summary>
    /// Set by TakeDown and cleared when the matching pass compacts its list.
    /// </summary>
    private bool _updatersDirty, _lateDirty;
    private ConstructionScope? _activeScope;

    public int ObjectCount => _objects.Count;
    public IReadOnlyList<GameObject> Objects => _objects;

    internal void Register(GameObject go)
    {
        go.RegistryIndex = _objects.Count;
        _objects.Add(go);
        if (_activeScope != null)
        {
            go.Pending = true;
            _activeScope.Add(go);
        }
        else
        {
            go.LiveActive = true; // a fresh root is active; its components come up as they are added
        }
    }

    /// <summary>
    /// Removes in constant time by moving the last entry into the gap: taking B from A, B, C, D
    /// leaves A, D, C. The index is set to -1 last because go may itself be the moved entry.
    /// </summary>
    private void Unregister(GameObject go)
    {
        int i = go.RegistryIndex;
        if (i < 0) return;
        int last = _objects.Count - 1;
        var moved = _objects[last];
        _objects[i] = moved;
        moved.RegistryIndex = i;
        _objects.RemoveAt(last);
        go.RegistryIndex = -1;
    }

    // ---- construction scopes: fields are set before any Awake ----

    /// <summary>
    /// Objects made while a scope is open wake only when it closes, so a template or scene can set every
    /// field first. Nested scopes join the outermost.
    /// </summary>
    public ConstructionScope BeginConstruction()
    {
        if (_activeScope != null)
        {
            // Every nested Begin needs its own Dispose; only the one that finds Depth at 1 wakes
            // the objects.
            _activeScope.Depth++;
            return _activeScope;
        }
        _activeScope = new ConstructionScope(this);
        return _activeScope;
    }

    /// <summary>
    /// Lets an asynchronous load keep its scope open across frames while objects made between its
    /// steps register outside it. Hand the result back to ResumeScope.
    /// </summary>
    internal ConstructionScope? SuspendScope()
    {
        var s = _activeScope;
        _activeScope = null;
        return s;
    }

    internal void ResumeScope(ConstructionScope? scope) => _activeScope = scope;

    internal void EndConstruction(ConstructionScope scope)
    {
        if (scope.Depth > 1)
        {
            scope.Depth--;
            return;
        }
        // A scope that was suspended may end while another is active, and that other one must stay
        // open.
        if (_activeScope == scope) _activeScope = null;
        var made = scope.Objects;
        // All marks are cleared before the first Awake, so an Awake can find any active object
        // built beside it.
        for (int i = 0; i < made.Count; i++) made[i].Pending = false;
        for (int i = 0; i < made.Count; i++)
        {
            var go = made[i];
            if (go.IsDestroyed) continue;
            if (go.ActiveInHierarchy && !go.LiveActive)
            {
                go.LiveActive = true;
                ActivateComponents(go);
            }
        }
        made.Clear();
    }

    // ---- component states ----

    internal void ActivateComponents(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (!go.LiveActive || go.IsDestroyed) return; // a callback deactivated or destroyed it
            BringUp(comps[i]);
        }
    }

    internal void DeactivateComponents(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++) TakeDown(comps[i], stopRoutines: true);
        // TakeDown returns early for components that were not live, and a later OnDisable may
        // start routines on an earlier component; this second pass stops those too.
        for (int i = 0; i < comps.Count; i++) StopRoutinesOf(comps[i]);
    }

    internal void BringUp(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.Awoken)
        {
            // Set before the callback, so coming up again from inside Awake cannot run it twice.
            // Awake does not wait for Enabled; only the steps below do.
            c.Awoken = true;
            c.InvokeAwake();
            if (c.IsDestroyed || !c.GameObject.LiveActive) return;
        }
        if (!c.Enabled || c.Live) return;
        c.Live = true;
        // A component switched off and on before the next compaction is still listed; without the
        // flag it would be added twice and update twice a frame.
        if (c.TypeInfo.HasUpdate && !c.InUpdateList) { c.InUpdateList = true; _updaters.Add(c); }
        if (c.TypeInfo.HasLateUpdate && !c.InLateList) { c.InLateList = true; _lateUpdaters.Add(c); }
        if (!c.Started && !c.StartQueued) { c.StartQueued = true; _startQueue.Add(c); }
        c.InvokeOnEnable();
    }

    /// <summary>
    /// Leaves the component in the update lists, since removing it here would shift entries under a
    /// running pass.
    /// </summary>
    internal void TakeDown(Component c, bool stopRoutines)
    {
        if (!c.Live) return;
        c.Live = false;
        _updatersDirty |= c.InUpdateList;
        _lateDirty |= c.InLateList;
        c.InvokeOnDisable();
        if (stopRoutines) StopRoutinesOf(c);
    }

    private void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        _startBatch.Clear();
        // Working on a copy means components queued by a Start get theirs in the next frame.
        _startBatch.AddRange(_startQueue);
        _startQueue.Clear();
        for (int i = 0; i < _startBatch.Count; i++)
        {
            var c = _startBatch[i];
            c.StartQueued = false;
            if (c.Started || c.IsDestroyed) continue;
            if (!c.Live) continue; // queued again when it comes up
            c.Started = true;
            c.InvokeStart();
        }
        _startBatch.Clear();
    }

    private void RunUpdates()
    {
        if (_updatersDirty) { Compact(_updaters, late: false); _updatersDirty = false; }
        // Additions during the pass land beyond n and wait a frame.
        int n = _updaters.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _updaters[i];
            // A component brought up after the start batch was taken is listed but not Started, so
            // it is skipped until its Start has run.
            if (c.Live && c.Started) c.InvokeUpdate();
        }
    }

    private void RunLateUpdates()
    {
        if (_lateDirty) { Compact(_lateUpdaters, late: true); _lateDirty = false; }
        int n = _lateUpdaters.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _lateUpdaters[i];
            if (c.Live && c.Started) c.InvokeLateUpdate();
        }
    }

    /// <summary>
    /// Keeps live entries in order: A live, B down, C live becomes A, C. Clearing B's flag lets
    /// BringUp add it again.
    /// </summary>
    private static void Compact(List<Component> list, bool late)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var c = list[r];
            if (c.Live) list[w++] = c;
            else if (late) c.InLateList = false;
            else c.InUpdateList = false;
        }
        list.RemoveRange(w, list.Count - w);
    }

    // ---- destruction ----

    internal void QueueDestroy(object target, float delay)
    {
        if (delay > 0f)
        {
            _delayed.Add((target, Time.TimeSinceStart + delay));
            return;
        }
        if (target is GameObject go)
        {
            // Components have no such mark and may be queued twice; the flush skips those already
            // destroyed.
            if (go.DestroyQueued) return;
            go.DestroyQueued = true;
        }
        _destroyQueue.Add(target);
    }

    private void RunDelayedDestroys()
    {
        if (_delayed.Count == 0) return;
        float now = Time.TimeSinceStart;
        // Runs backwards so RemoveAt skips nothing; targets due in the same frame are therefore
        // queued last-added first.
        for (int i = _delayed.Count - 1; i >= 0; i--)
        {
            if (_delayed[i].At <= now)
            {
                QueueDestroy(_delayed[i].Target, 0f);
                _delayed.RemoveAt(i);
            }
        }
    }

    private void FlushDestroyQueue()
    {
        // OnDisable and OnDestroy may queue more targets, so this repeats until the queue stays
        // empty.
        while (_destroyQueue.Count > 0)
        {
            _destroyBatch.Clear();
            _destroyBatch.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            foreach (var t in _destroyBatch)
            {
                if (t is GameObject go) { if (!go.IsDestroyed) DestroyNow(go); }
                else if (t is Component c && !c.IsDestroyed) DestroyComponentNow(c);
            }
            _destroyBatch.Clear();
        }
    }

    internal void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        // Everything below goes inactive first, then every component hears OnDestroy.
        go.IsDestroyed = true;
        DisableTree(go);
        DestroyTree(go);
        // Only the top object is detached; children are reached by recursion, so no child list
        // changes during the walk.
        go.Transform.Parent?.DetachChildForDestroy(go.Transform);
    }

    private void DisableTree(GameObject go)
    {
        if (go.LiveActive)
        {
            go.LiveActive = false;
            DeactivateComponents(go);
        }
        var ch = go.Transform.Children;
        for (int i = 0; i < ch.Count; i++) DisableTree(ch[i].GameObject);
    }

    private void DestroyTree(GameObject go)
    {
        go.IsDestroyed = true;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            c.IsDestroyed = true;
            if (c is RectTransform) RectTransform.LayoutChanged();
            else if (c is ILayoutGroup) RectTransform.PlaceChanged();
            StopRoutinesOf(c);
            // A component that never had Awake gets no OnDestroy.
            if (c.Awoken) c.InvokeOnDestroy();
        }
        var ch = go.Transform.Children;
        for (int i = 0; i < ch.Count; i++) DestroyTree(ch[i].GameObject);
        Unregister(go);
    }

    internal void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        TakeDown(c, stopRoutines: true);
        c.IsDestroyed = true;
        if (c is RectTransform) RectTransform.LayoutChanged();
        else if (c is ILayoutGroup) RectTransform.PlaceChanged();
        if (c.Awoken) c.InvokeOnDestroy();
        c.GameObject.RemoveComponent(c);
    }

    /// <summary>Destroys every object whose root does not survive scene loads.</summary>
    internal void DestroySceneObjects()
    {
        // Collected first because DestroyNow changes _objects, which would break the enumeration.
        // Children go with their roots.
        var doomed = new List<GameObject>();
        foreach (var go in _objects)
            if (go.Transform.Parent == null && !go.Persistent) doomed.Add(go);
        foreach (var go in doomed) DestroyNow(go);
        // Drops timers whose target just died; those on surviving objects keep running.
        for (int i = _delayed.Count - 1; i >= 0; i--)
        {
            var t = _delayed[i].Target;
            bool dead = t is GameObject g ? g.IsDestroyed : t is Component c && c.IsDestroyed;
            if (dead) _delayed.RemoveAt(i);
        }
    }

    // ---- finding ----

    internal T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (var go in _objects)
        {
            // Pending objects are still being built, so they stay hidden even when inactive ones
            // are wanted.
            if (go.IsDestroyed || go.Pending || (!includeInactive && !go.ActiveInHierarchy)) continue;
            var c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal List<T> FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        // A new list, so the caller may destroy objects while walking it.
        var list = new List<T>();
        foreach (var go in _objects)
        {
            if (go.IsDestroyed || go.Pending || (!includeInactive && !go.ActiveInHierarchy)) continue;
            go.GetComponents(list);
        }
        return list;
    }

    internal GameObject? FindByName(string name)
    {
        // Pending is not tested here, so an active object can be found by name before its Awake.
        foreach (var go in _objects)
            if (!go.IsDestroyed && go.Name == name && go.ActiveInHierarchy) return go;
        return null;
    }
}

/// <summary>An open construction: see <see cref="Runtime.BeginConstruction"/>. Dispose to wake what it built.</summary>
public sealed class ConstructionScope : IDisposable
{
    private readonly Runtime _runtime;
    /// <summary>
    /// Creation order, which is also the order of waking.
    /// </summary>
    internal readonly List<GameObject> Objects = new();
    internal int Depth = 1;

    internal ConstructionScope(Runtime runtime) => _runtime = runtime;
    internal void Add(GameObject go) => Objects.Add(go);
    public void Dispose() => _runtime.EndConstruction(this);
}
