using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Hexfield.Engine;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. Lifecycle, in order:
/// <list type="number">
/// <item><c>Awake</c> — once, when the object is first active (after a template or scene has set every field).
/// Safe: own fields, own object's components. Other objects may not have woken yet.</item>
/// <item><c>OnEnable</c> — each time the component becomes active and enabled (again after a pool reuse).</item>
/// <item><c>Start</c> — once, before the component's first <c>Update</c>; every object of the scene has woken.</item>
/// <item><c>Update</c> — every frame while active and enabled; routines resume right after all updates.</item>
/// <item><c>LateUpdate</c> — every frame after all updates, routines and tweens (cameras follow here).</item>
/// <item><c>OnDisable</c> — when deactivated, disabled or about to be destroyed; routines of a deactivated
/// object stop.</item>
/// <item><c>OnDestroy</c> — once, at the frame's end after <c>Destroy</c>, or at once with <c>DestroyImmediate</c>.</item>
/// </list>
/// Creating objects is immediate; destruction and scene loads are deferred to the end of the frame.
/// </summary>
// Every component type keeps its methods in a trimmed build: the frame loop looks up which lifecycle methods a
// type overrides, and templates bind buttons to handlers by name.
[DynamicallyAccessedMembers(ComponentTypeInfo.Methods)]
public abstract class Component
{
    private GameObject? _gameObject;
    private bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool Live;          // OnEnable called and not yet OnDisable
    internal bool InUpdateList;
    internal bool InLateList;
    internal bool StartQueued;
    internal readonly ComponentTypeInfo TypeInfo;

    protected Component()
    {
        TypeInfo = ComponentTypeInfo.Of(GetType());
    }

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached.");
    public Transform Transform => GameObject.Transform;
    public string Name => GameObject.Name;
    public bool IsDestroyed { get; internal set; }

    internal void Bind(GameObject go) => _gameObject = go;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsDestroyed || _gameObject == null || _gameObject.Pending || !_gameObject.LiveActive) return;
            if (value) Runtime.Current.BringUp(this);
            else Runtime.Current.TakeDown(this, stopRoutines: false);
        }
    }

    /// <summary>Active in the hierarchy and enabled.</summary>
    public bool IsActiveAndEnabled => Live;

    protected virtual void Awake() { }
    internal void InvokeAwake() => Awake();
    protected virtual void OnEnable() { }
    internal void InvokeOnEnable() => OnEnable();
    protected virtual void Start() { }
    internal void InvokeStart() => Start();
    protected virtual void Update() { }
    internal void InvokeUpdate() => Update();
    protected virtual void LateUpdate() { }
    internal void InvokeLateUpdate() => LateUpdate();
    protected virtual void OnDisable() { }
    internal void InvokeOnDisable() => OnDisable();
    protected virtual void OnDestroy() { }
    internal void InvokeOnDestroy() => OnDestroy();

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>Starts a routine; it runs at once up to its first wait, then resumes once a frame.</summary>
    public Routine StartRoutine(IEnumerator routine) => Runtime.Current.StartRoutine(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();
}

/// <summary>Which lifecycle methods a component type overrides, so the frame loop skips the rest.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly Dictionary<Type, ComponentTypeInfo> Cache = new();
    public bool HasUpdate { get; private init; }
    public bool HasLateUpdate { get; private init; }

    internal const DynamicallyAccessedMemberTypes Methods = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    public static ComponentTypeInfo Of([DynamicallyAccessedMembers(Methods)] Type t)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(t, out var info)) return info;
            info = new ComponentTypeInfo
            {
                HasUpdate = Overrides(t, "Update"),
                HasLateUpdate = Overrides(t, "LateUpdate"),
            };
            Cache[t] = info;
            return info;
        }
    }

    private static bool Overrides([DynamicallyAccessedMembers(Methods)] Type t, string method)
    {
        var m = t.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public);
        return m != null && m.DeclaringType != typeof(Component);
    }
}
