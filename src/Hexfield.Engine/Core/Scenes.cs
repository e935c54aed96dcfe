using System.Collections;

namespace Hexfield.Engine;

/// <summary>
/// A scene is built by authored content: a routine that creates the scene's objects, yielding between
/// chunks of work. A plain load runs it to the end at once; an asynchronous load runs one chunk a frame and
/// reports steps done / <see cref="EstimatedSteps"/> as its progress.
/// </summary>
public sealed class SceneDefinition(string name, int buildIndex, Func<IEnumerator> build, int estimatedSteps = 1)
{
    public string Name { get; } = name;
    public int BuildIndex { get; } = buildIndex;
    public Func<IEnumerator> Build { get; } = build;
    public int EstimatedSteps { get; } = Math.Max(1, estimatedSteps);

    /// <summary>A scene built in one go by a plain action.</summary>
    public static SceneDefinition Simple(string name, int buildIndex, Action build) =>
        new(name, buildIndex, () => Once(build), 1);

    private static IEnumerator Once(Action a)
    {
        a();
        yield break;
    }
}

/// <summary>The handle of an asynchronous load.</summary>
public sealed class SceneLoadOperation : IWait
{
    internal SceneLoadOperation(SceneDefinition scene) => Scene = scene;
    public SceneDefinition Scene { get; }
    /// <summary>0 to 1; 1 only once the scene has been built and woken.</summary>
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public event Action<SceneLoadOperation>? Completed;
    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
    void IWait.Begin() { }
    bool IWait.KeepWaiting => !IsDone;
}

public sealed class SceneRegistry : IFrameSystem
{
    private readonly Dictionary<string, SceneDefinition> _byName = new();
    private readonly Dictionary<int, SceneDefinition> _byIndex = new();
    private SceneDefinition? _pending;
    private SceneLoadOperation? _async;
    private IEnumerator? _asyncBuild;
    private ConstructionScope? _asyncScope;
    private int _asyncSteps;

    public string ActiveSceneName { get; private set; } = "";
    public int ActiveSceneIndex { get; private set; } = -1;
    public int Order => -1000;

    /// <summary>Raised after a scene was built and woken.</summary>
    public event Action<SceneDefinition>? SceneLoaded;

    public void Register(SceneDefinition scene)
    {
        _byName[scene.Name] = scene;
        _byIndex[scene.BuildIndex] = scene;
    }

    /// <summary>Whether an asynchronous load is under way (its steps still to run).</summary>
    public bool IsLoading => _async is { IsDone: false };

    public bool Has(string name) => _byName.ContainsKey(name);
    public SceneDefinition? Get(string name) => _byName.GetValueOrDefault(name);
    public IEnumerable<SceneDefinition> All => _byName.Values;

    /// <summary>Loads at the end of the current frame.</summary>
    public void Load(string name) => _pending = Find(name);
    public void Load(int buildIndex) => _pending = _byIndex.TryGetValue(buildIndex, out var s) ? s : throw new ArgumentException($"No scene with build index {buildIndex}.");

    /// <summary>Loads now: the old scene's objects are destroyed and the new one is built and woken before this returns.</summary>
    public void LoadNow(string name) => Replace(Find(name));

    public SceneLoadOperation LoadAsync(string name)
    {
        var def = Find(name);
        if (_async != null && !_async.IsDone) throw new InvalidOperationException("A scene is already loading.");
        var op = new SceneLoadOperation(def);
        _async = op;
        _asyncBuild = null;
        _asyncSteps = 0;
        return op;
    }

    private SceneDefinition Find(string name) =>
        _byName.TryGetValue(name, out var s) ? s : throw new ArgumentException($"No scene named '{name}'.");

    internal void FinishPendingLoad()
    {
        if (_pending == null) return;
        var def = _pending;
        _pending = null;
        Replace(def);
    }

    private void Replace(SceneDefinition def)
    {
        StartTrace.Mark($"scene {def.Name}: load begins");
        var rt = Runtime.Current;
        rt.DestroySceneObjects();
        ActiveSceneName = def.Name;
        ActiveSceneIndex = def.BuildIndex;
        using (rt.BeginConstruction())
        {
            var build = def.Build();
            while (build.MoveNext()) { }
        }
        SceneLoaded?.Invoke(def);
        StartTrace.Mark($"scene {def.Name}: built");
    }

    // An asynchronous load advances one build step per frame, before the components update.
    public void OnFrame(FramePhase phase)
    {
        if (phase != FramePhase.BeforeUpdate || _async == null || _async.IsDone) return;
        var rt = Runtime.Current;
        if (_asyncBuild == null)
        {
            rt.DestroySceneObjects();
            ActiveSceneName = _async.Scene.Name;
            ActiveSceneIndex = _async.Scene.BuildIndex;
            _asyncBuild = _async.Scene.Build();
            _asyncScope = null;
        }
        var outer = rt.SuspendScope();
        _asyncScope ??= rt.BeginConstruction();
        rt.ResumeScope(_asyncScope);
        bool more = _asyncBuild.MoveNext();
        StartTrace.Mark($"scene {_async.Scene.Name}: step {_asyncSteps} built");
        rt.ResumeScope(outer);
        _asyncSteps++;
        if (more)
        {
            _async.Progress = Math.Min(0.9f, 0.9f * _asyncSteps / _async.Scene.EstimatedSteps);
            return;
        }
        var op = _async;
        var scope = _asyncScope;
        _async = null;
        _asyncBuild = null;
        _asyncScope = null;
        rt.EndConstruction(scope);
        SceneLoaded?.Invoke(op.Scene);
        op.Complete();
    }
}

/// <summary>Scene loading of the current world.</summary>
public static class SceneManager
{
    private static SceneRegistry R => Runtime.Current.Scenes;
    public static void Register(SceneDefinition scene) => R.Register(scene);
    public static void LoadScene(string name) => R.Load(name);
    public static void LoadScene(int buildIndex) => R.Load(buildIndex);
    public static SceneLoadOperation LoadSceneAsync(string name) => R.LoadAsync(name);
    public static string ActiveSceneName => R.ActiveSceneName;
    public static int ActiveSceneIndex => R.ActiveSceneIndex;
}

public sealed partial class Runtime
{
    public SceneRegistry Scenes => Service<SceneRegistry>();
}
