using System.Numerics;
using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>
/// A hint on the board: a ring on the origin and one on the landing cell of the suggested move, pulsing in
/// size and colour, and the origin's piece bouncing now and then, until the match takes them away. The
/// rings come from the pool and go back to it.
/// </summary>
public sealed class MoveHint : Component
{
    public Template? ringTemplate;
    public Color color = Color.White;
    /// <summary>The colour the rings pulse towards.</summary>
    public Color pulseColor = Color.White;
    /// <summary>The rings breathe by this much of their size.</summary>
    public float pulse = 0.12f;
    public float pulseSpeed = 5f;
    /// <summary>Seconds between two bounces of the origin's piece.</summary>
    public float bounceEvery = 1.2f;

    private GameObject? _origin;
    private GameObject? _landing;
    private float _nextBounce;

    public HexagonTile? Origin { get; private set; }
    public HexagonTile? Landing { get; private set; }
    public bool IsShown => Origin != null;

    protected override void Start()
    {
        if (ringTemplate != null) Pool.Warm(ringTemplate, 2);
    }

    public void Show(HexagonTile origin, HexagonTile landing)
    {
        Clear();
        Origin = origin;
        Landing = landing;
        if (ringTemplate == null) return;
        _origin = Pool.Spawn(ringTemplate, origin.Transform.Position, Quaternion.Identity);
        _landing = Pool.Spawn(ringTemplate, landing.Transform.Position, Quaternion.Identity);
        _nextBounce = Time.TimeSinceStart;
        Pulse();
    }

    public void Clear()
    {
        if (_origin != null) Pool.Despawn(_origin);
        if (_landing != null) Pool.Despawn(_landing);
        _origin = _landing = null;
        Origin = Landing = null;
    }

    protected override void Update()
    {
        if (_origin == null) return;
        Pulse();
        if (Time.TimeSinceStart < _nextBounce) return;
        _nextBounce = Time.TimeSinceStart + bounceEvery;
        Origin?.DOTopBounce();
    }

    protected override void OnDestroy() => Clear();

    private void Pulse()
    {
        float wave = 0.5f + 0.5f * MathF.Sin(Time.TimeSinceStart * pulseSpeed);
        var scale = new Vector3(1f + pulse * wave);
        var tint = Color.Lerp(color, pulseColor, wave);
        foreach (var ring in (ReadOnlySpan<GameObject?>)[_origin, _landing])
        {
            if (ring == null) continue;
            ring.Transform.LocalScale = scale;
            if (ring.GetComponent<MeshRenderer>() is { } r) r.ColorOverride = tint;
        }
    }
}
