using System.Numerics;

namespace Hexfield.Engine;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    /// <summary>0 … 1, fixed per particle; the backend turns it into a spin.</summary>
    public float Seed;

    public readonly float Progress => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

/// <summary>
/// A burst of small pieces flung out of the object's position around its up axis, falling under gravity,
/// shrinking and fading. Simulated headless each frame; the backend only draws <see cref="Particles"/>.
/// The particle colour is the gradient start → end times the renderer's colour (material or override).
/// </summary>
public sealed class ParticleBurst : Renderer
{
    private Particle[] _particles = [];
    private int _alive;
    private float _loopTimer;

    public int Count { get; set; } = 12;
    public float MinLifetime { get; set; } = 0.45f;
    public float MaxLifetime { get; set; } = 0.8f;
    public float MinSpeed { get; set; } = 1.5f;
    public float MaxSpeed { get; set; } = 3f;
    /// <summary>Half-angle in degrees of the cone around the local up axis (180 flings in every direction).</summary>
    public float SpreadAngle { get; set; } = 55f;
    /// <summary>Particles start this far from the centre.</summary>
    public float Radius { get; set; } = 0.1f;
    public float StartSize { get; set; } = 0.12f;
    public float EndSize { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    /// <summary>Multiple of 9.81 m/s² pulling down.</summary>
    public float Gravity { get; set; } = 1f;
    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag { get; set; }
    public bool PlayOnEnable { get; set; }
    /// <summary>Bursts again every <see cref="Interval"/> seconds while playing (confetti).</summary>
    public bool Looping { get; set; }
    public float Interval { get; set; } = 0.5f;
    public bool UseUnscaledTime { get; set; }
    /// <summary>The shape of one particle; none draws the backend's small cube.</summary>
    public Mesh? ParticleMesh { get; set; }

    public bool IsPlaying { get; private set; }
    public int AliveCount => _alive;
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _alive);
    public bool IsAlive => IsPlaying || _alive > 0;

    public override Bounds Bounds
    {
        get
        {
            var b = new Bounds(Transform.Position, Vector3.Zero);
            for (int i = 0; i < _alive; i++) b.Encapsulate(_particles[i].Position);
            return b;
        }
    }

    private protected override void Join(SceneIndex index)
    {
        index.Particles.Add(this);
        Runtime.Current.Service<ParticleSimulation>();
        // Room for two bursts at once, made as it comes up (with its scene or pool) rather than at its first burst.
        EnsureCapacity(2 * Count);
        if (PlayOnEnable) Play();
    }

    private protected override void Leave(SceneIndex index)
    {
        index.Particles.Remove(this);
        IsPlaying = false;
        _alive = 0;
    }

    /// <summary>Emits one burst of <see cref="Count"/> (and keeps bursting when looping).</summary>
    public void Play()
    {
        IsPlaying = Looping;
        _loopTimer = Interval;
        Emit(Count);
    }

    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear) _alive = 0;
    }

    public void Clear() => _alive = 0;

    public void Emit(int count)
    {
        if (count <= 0) return;
        EnsureCapacity(_alive + count);
        var sim = Runtime.Current.Service<ParticleSimulation>();
        var origin = Transform.Position;
        var rot = Transform.Rotation;
        float cosMax = MathF.Cos(Math.Clamp(SpreadAngle, 0f, 180f) * MathX.Deg2Rad);
        for (int i = 0; i < count; i++)
        {
            // Uniform direction inside the cone around +y.
            float cz = 1f - sim.Next() * (1f - cosMax);
            float sz = MathF.Sqrt(MathF.Max(0f, 1f - cz * cz));
            float phi = sim.Next() * MathF.Tau;
            var dir = MathX.Rotate(new Vector3(sz * MathF.Cos(phi), cz, sz * MathF.Sin(phi)), rot);
            var flat = new Vector3(dir.X, 0f, dir.Z);
            var start = flat.LengthSquared() > 1e-8f ? Vector3.Normalize(flat) * Radius : Vector3.Zero;
            ref var p = ref _particles[_alive++];
            p.Position = origin + start;
            p.Velocity = dir * MathX.Lerp(MinSpeed, MaxSpeed, sim.Next());
            p.Age = 0f;
            p.Lifetime = MathX.Lerp(MinLifetime, MaxLifetime, sim.Next());
            p.Seed = sim.Next();
        }
    }

    private void EnsureCapacity(int n)
    {
        if (_particles.Length >= n) return;
        var grown = new Particle[Math.Max(n, Math.Max(16, _particles.Length * 2))];
        Array.Copy(_particles, grown, _alive);
        _particles = grown;
    }

    /// <summary>Size and colour of a particle at its age.</summary>
    public float SizeOf(in Particle p) => MathX.Lerp(StartSize, EndSize, p.Progress);
    public Color ColorOf(in Particle p) => Color.Lerp(StartColor, EndColor, p.Progress) * EffectiveColor;

    internal void Simulate(float scaledDt, float unscaledDt)
    {
        float dt = UseUnscaledTime ? unscaledDt : scaledDt;
        if (dt <= 0f) return;
        if (IsPlaying && Looping)
        {
            _loopTimer -= dt;
            while (_loopTimer <= 0f)
            {
                _loopTimer += MathF.Max(Interval, 0.01f);
                Emit(Count);
            }
        }
        var g = new Vector3(0f, -9.81f * Gravity, 0f);
        float keep = MathF.Max(0f, 1f - Drag * dt);
        int w = 0;
        for (int r = 0; r < _alive; r++)
        {
            var p = _particles[r];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity = p.Velocity * keep + g * dt;
            p.Position += p.Velocity * dt;
            _particles[w++] = p;
        }
        _alive = w;
    }
}

/// <summary>Steps every live particle burst once a frame, after the updates.</summary>
public sealed class ParticleSimulation : IFrameSystem
{
    private uint _state = 0x9E3779B9u;
    public int Order => 100;

    public void OnFrame(FramePhase phase)
    {
        if (phase != FramePhase.AfterUpdate) return;
        var list = SceneIndex.Current.Particles;
        float dt = Time.DeltaTime, udt = Time.UnscaledDeltaTime;
        for (int i = 0; i < list.Count; i++) list[i].Simulate(dt, udt);
    }

    /// <summary>Its own generator, so effects never shift the game's random sequence.</summary>
    internal float Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (_state >> 8) * (1f / 16777216f);
    }
}
