namespace Hexfield.Engine;

/// <summary>Poses an object tree for a normalized time (0 … 1 over one pass of the clip).</summary>
public delegate void PoseFunction(Transform root, float normalizedTime);

/// <summary>A procedural animation: a length, whether it loops, and the function that poses the tree.</summary>
public sealed record AnimationClip(float Duration, bool Loop, PoseFunction Pose)
{
    /// <summary>
    /// Poses per second for a slow motion (0: every frame). Every animator with a rate poses on the same
    /// ticks of the clock, so a board of them changes the picture a few times a second, not every frame.
    /// </summary>
    public float PosesPerSecond { get; init; }
}

/// <summary>A shared set of named states with a default state, authored once and used by many animators.</summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, AnimationClip> _states = new();
    public string Name { get; set; }
    public string? DefaultState { get; set; }

    public AnimatorController(string name = "Controller") => Name = name;

    /// <summary>Adds or replaces a state; the first one added becomes the default.</summary>
    public AnimatorController Add(string state, AnimationClip clip)
    {
        _states[state] = clip;
        DefaultState ??= state;
        return this;
    }

    public bool TryGet(string state, out AnimationClip clip) => _states.TryGetValue(state, out clip!);
    public bool Has(string state) => _states.ContainsKey(state);
}

/// <summary>
/// Plays named states of its <see cref="Controller"/> on its own object tree. Each time it is enabled
/// (again after a pool reuse) it starts over in the default state.
/// </summary>
public sealed class Animator : Component
{
    private AnimationClip? _clip;

    public AnimatorController? Controller { get; set; }
    /// <summary>Playback rate: 1 is normal, 0 holds the pose.</summary>
    public float Speed { get; set; } = 1f;
    public string? CurrentState { get; private set; }
    /// <summary>Passes through the current state: 0.5 is halfway through the first, 1.5 halfway through the second.</summary>
    public float NormalizedTime { get; private set; }
    public bool UseUnscaledTime { get; set; }

    /// <summary>True when a non-looping state has reached its end.</summary>
    public bool IsFinished => _clip != null && !_clip.Loop && NormalizedTime >= 1f;

    protected override void OnEnable()
    {
        _clip = null;
        CurrentState = null;
        NormalizedTime = 0f;
        if (Controller?.DefaultState is string d) Play(d);
    }

    /// <summary>Plays a state from a normalized time; layer −1 or 0 means the one layer there is.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        if (Controller == null || !Controller.TryGet(stateName, out var clip))
        {
            Log.WarningOnce("animator state " + Name + "/" + stateName, $"Animator on '{Name}': no state named '{stateName}'.");
            return;
        }
        _clip = clip;
        CurrentState = stateName;
        NormalizedTime = normalizedTime;
        ApplyPose();
    }

    public bool IsPlaying(string stateName) => CurrentState == stateName;

    private long _tick = -1;

    protected override void Update()
    {
        if (_clip == null) return;
        float dt = UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (_clip.Duration > 0f) NormalizedTime += dt * Speed / _clip.Duration;
        else NormalizedTime = 1f;
        if (_clip.PosesPerSecond > 0f)
        {
            long tick = (long)((UseUnscaledTime ? Time.UnscaledTime : Time.TimeSinceStart) * _clip.PosesPerSecond);
            if (tick == _tick) return;
            _tick = tick;
        }
        ApplyPose();
    }

    private void ApplyPose()
    {
        if (_clip == null) return;
        float t = NormalizedTime;
        t = _clip.Loop ? t - MathF.Floor(t) : Math.Clamp(t, 0f, 1f);
        _clip.Pose(Transform, t);
    }
}
