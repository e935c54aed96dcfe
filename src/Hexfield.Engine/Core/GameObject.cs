using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Hexfield.Engine;

/// <summary>A node of the scene tree: a transform, an active flag and a list of components.</summary>
public sealed class GameObject
{
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }

    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    internal bool LiveActive;     // components were last brought up as part of an active hierarchy
    internal bool Pending;        // built inside a construction scope that has not finished
    internal bool Persistent;     // a root that survives scene loads
    internal int RegistryIndex = -1;
    internal bool DestroyQueued;
    // The interface walks every element each frame: its rectangle and whether it lays out children are
    // kept here instead of being searched for (the first rectangle added; a later lookup skips it once destroyed).
    private RectTransform? _rect;
    internal int LayoutGroups;
    /// <summary>The interface kinds of component ever added here: a walk asks for one only where it may be.</summary>
    internal UiKinds Kinds;

    public bool IsDestroyed { get; internal set; }
    /// <summary>The scene the object was made in; survivors keep theirs.</summary>
    public string SceneName { get; internal set; }

    public GameObject(string name = "GameObject")
    {
        Name = name;
        Transform = new Transform(this);
        var rt = Runtime.Current;
        SceneName = rt.Scenes.ActiveSceneName;
        rt.Register(this);
    }

    public GameObject(string name, Transform? parent) : this(name)
    {
        if (parent != null) Transform.SetParent(parent, false);
    }

    public GameObject(string name, Vector3 position, Transform? parent = null) : this(name, parent)
    {
        Transform.LocalPosition = position;
    }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.GameObject._activeSelf) return false;
            return true;
        }
    }

    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        _activeSelf = active;
        if (_rect != null) RectTransform.PlaceChanged();
        SyncActivation();
    }

    internal void OnParentChanged() => SyncActivation();

    /// <summary>Brings components in this subtree in line with whether they are now active in the hierarchy.</summary>
    internal void SyncActivation()
    {
        if (Pending || IsDestroyed) return;
        bool now = ActiveInHierarchy;
        if (now != LiveActive)
        {
            LiveActive = now;
            if (now) Runtime.Current.ActivateComponents(this);
            else Runtime.Current.DeactivateComponents(this);
        }
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.SyncActivation();
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type)
    {
        var c = (Component)(Activator.CreateInstance(type) ?? throw new ArgumentException(type.Name));
        AttachComponent(c);
        return c;
    }

    private void AttachComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed.");
        c.Bind(this);
        _components.Add(c);
        if (c is RectTransform r)
        {
            _rect ??= r;
            RectTransform.LayoutChanged();
        }
        Kinds |= KindsOf(c);
        if (c is ILayoutGroup)
        {
            LayoutGroups++;
            RectTransform.PlaceChanged();
        }
        if (!Pending && LiveActive) Runtime.Current.BringUp(c);
    }

    internal void RemoveComponent(Component c)
    {
        if (_components.Remove(c) && c is ILayoutGroup)
        {
            LayoutGroups--;
            RectTransform.PlaceChanged();
        }
    }

    internal bool HasRect => _rect != null;

    private static UiKinds KindsOf(Component c)
    {
        var k = UiKinds.None;
        if (c is OpacityGroup) k |= UiKinds.Opacity;
        if (c is ScrollList) k |= UiKinds.Scroll;
        if (c is FocusScope) k |= UiKinds.Scope;
        if (c is Canvas) k |= UiKinds.Canvas;
        if (c is IFocusable) k |= UiKinds.Focusable;
        if (c is Graphic || c is IPointerTarget) k |= UiKinds.Hittable;
        return k;
    }

    /// <summary>The same as GetComponent of a rectangle, without the search.</summary>
    internal RectTransform? Rect
    {
        get
        {
            if (_rect is { IsDestroyed: false } r) return r;
            if (_rect == null) return null;
            return _rect = GetComponent<RectTransform>();
        }
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public void GetComponents<T>(List<T> into) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) into.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>This object first, then its descendants depth-first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(into);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.GetComponentsInChildren(into, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public override string ToString() => Name;

    // ---- destruction and scenes ----

    /// <summary>Destroys at the end of this frame, or after a delay in game seconds.</summary>
    public static void Destroy(GameObject? obj, float delay = 0f)
    {
        if (obj == null || obj.IsDestroyed) return;
        Runtime.Current.QueueDestroy(obj, delay);
    }

    public static void Destroy(Component? component, float delay = 0f)
    {
        if (component == null || component.IsDestroyed) return;
        Runtime.Current.QueueDestroy(component, delay);
    }

    /// <summary>Destroys at once: OnDisable and OnDestroy run before this returns.</summary>
    public static void DestroyImmediate(GameObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        Runtime.Current.DestroyNow(obj);
    }

    public static void DestroyImmediate(Component? component)
    {
        if (component == null || component.IsDestroyed) return;
        Runtime.Current.DestroyComponentNow(component);
    }

    /// <summary>Keeps the object's root alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj)
    {
        obj.Transform.Root.GameObject.Persistent = true;
    }

    public bool SurvivesSceneLoads => Transform.Root.GameObject.Persistent;

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => Runtime.Current.FindObjectOfType<T>(includeInactive);
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class => Runtime.Current.FindObjectsOfType<T>(includeInactive);
    public static GameObject? Find(string name) => Runtime.Current.FindByName(name);
}

[Flags]
internal enum UiKinds : byte
{
    None = 0,
    Opacity = 1,
    Scroll = 2,
    Scope = 4,
    Canvas = 8,
    Focusable = 16,
    /// <summary>A graphic or a pointer target: what a hit test may stop at.</summary>
    Hittable = 32,
}
