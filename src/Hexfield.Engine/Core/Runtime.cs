namespace Hexfield.Engine;

/// <summary>Where a frame system runs within one frame.</summary>
public enum FramePhase
{
    /// <summary>After the clock advanced and input was read, before any component update.</summary>
    BeforeUpdate,
    /// <summary>After component updates and routines (tweens run here).</summary>
    AfterUpdate,
    /// <summary>After late updates and deferred destruction (preferences flush here).</summary>
    EndOfFrame,
}

/// <summary>An engine service that takes part in every frame.</summary>
public interface IFrameSystem
{
    /// <summary>Lower runs first within a phase.</summary>
    int Order { get; }
    void OnFrame(FramePhase phase);
}

/// <summary>
/// All mutable engine state lives here, so that one <see cref="Reset"/> gives every test a clean world.
/// The static facades (<see cref="Time"/>, <see cref="SceneManager"/>, <see cref="Pool"/> …) reach it.
/// </summary>
public sealed partial class Runtime
{
    private static Runtime? _current;

    public static Runtime Current => _current ??= new Runtime(new RealClock());

    /// <summary>Throws the old world away and starts a new one on the given clock (a fixed 60 Hz step when none).</summary>
    public static Runtime Reset(IClock? clock = null)
    {
        _current?.Shutdown();
        _current = new Runtime(clock ?? new FixedStepClock(1f / 60f));
        return _current;
    }

    public IClock Clock { get; set; }
    public TimeState Time { get; } = new();
    public Log Log { get; } = new();

    private readonly Dictionary<Type, object> _services = new();
    private readonly List<IFrameSystem> _systems = new();
    private bool _shutDown;

    private Runtime(IClock clock)
    {
        Clock = clock;
    }

    /// <summary>The one instance of a service, made on first use. Frame systems join the frame loop.</summary>
    public T Service<T>() where T : class, new()
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = new T();
        _services[typeof(T)] = made;
        if (made is IFrameSystem fs)
        {
            _systems.Add(fs);
            _systems.Sort((a, b) => a.Order.CompareTo(b.Order));
        }
        return made;
    }

    public bool HasService<T>() where T : class => _services.ContainsKey(typeof(T));

    private void RunSystems(FramePhase phase)
    {
        for (int i = 0; i < _systems.Count; i++) _systems[i].OnFrame(phase);
    }

    /// <summary>Raised once when the world ends (quit, or a reset in tests). Preferences flush on it.</summary>
    public event Action? ShuttingDown;

    public void Shutdown()
    {
        if (_shutDown) return;
        _shutDown = true;
        ShuttingDown?.Invoke();
    }

    // ---- the frame ----

    /// <summary>
    /// One frame: clock → input/BeforeUpdate systems → Start of new components → Update → routines →
    /// AfterUpdate systems (tweens) → LateUpdate → delayed and deferred destruction → pending scene load →
    /// EndOfFrame systems (preferences).
    /// </summary>
    public void Step()
    {
        float dt = Clock.NextDelta();
        Time.Advance(dt);
        RunSystems(FramePhase.BeforeUpdate);
        RunStarts();
        RunUpdates();
        RunRoutines();
        RunSystems(FramePhase.AfterUpdate);
        RunLateUpdates();
        RunDelayedDestroys();
        FlushDestroyQueue();
        Scenes.FinishPendingLoad();
        FlushDestroyQueue();
        RunSystems(FramePhase.EndOfFrame);
    }

    /// <summary>Steps a number of frames (headless runs and tests).</summary>
    public void StepFrames(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Steps until the condition holds; false when it did not within maxFrames.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Steps for a span of game-clock seconds.</summary>
    public void StepSeconds(float seconds)
    {
        float end = Time.UnscaledTime + seconds;
        while (Time.UnscaledTime < end - 1e-6f) Step();
    }
}
