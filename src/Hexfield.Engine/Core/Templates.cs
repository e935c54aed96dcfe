using System.Numerics;

namespace Hexfield.Engine;

/// <summary>
/// An authored template: a named factory that builds an object tree with its fields set. Instances wake
/// (Awake, OnEnable) only after the factory has returned.
/// </summary>
public sealed class Template(string name, Func<Transform?, GameObject> build)
{
    public string Name { get; } = name;
    private readonly Func<Transform?, GameObject> _build = build;

    public GameObject Instantiate(Transform? parent = null) => Instantiate(Vector3.Zero, Quaternion.Identity, parent, worldSpace: false);

    public GameObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Instantiate(position, rotation, parent, worldSpace: true);

    private GameObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent, bool worldSpace)
    {
        var rt = Runtime.Current;
        using (rt.BeginConstruction())
        {
            var go = _build(parent);
            if (parent != null && go.Transform.Parent != parent) go.Transform.SetParent(parent, false);
            if (worldSpace)
            {
                go.Transform.Position = position;
                go.Transform.Rotation = rotation;
            }
            return go;
        }
    }

    /// <summary>The first component of type T on the new instance's root.</summary>
    public T Instantiate<T>(Transform? parent = null) where T : class =>
        Instantiate(parent).GetComponent<T>() ?? throw new InvalidOperationException($"Template '{Name}' has no {typeof(T).Name}.");

    public override string ToString() => Name;
}

/// <summary>Templates and data assets by resource path.</summary>
public sealed class TemplateRegistry
{
    private readonly Dictionary<string, object> _assets = new(StringComparer.Ordinal);

    public void Register(string path, object asset) => _assets[path] = asset;
    public Template Register(Template template)
    {
        _assets[template.Name] = template;
        return template;
    }

    public T? Get<T>(string path) where T : class => _assets.TryGetValue(path, out var a) ? a as T : null;
    public bool Contains(string path) => _assets.ContainsKey(path);
    public IEnumerable<string> Paths => _assets.Keys;
}

public sealed partial class Runtime
{
    public TemplateRegistry Assets => Service<TemplateRegistry>();
}
