using System.Numerics;
using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>
/// A bright ring that breathes round the player's selected piece, so the piece whose markers are shown is
/// plain to see among its neighbours. One ring, made with the scene and moved, never spawned during play.
/// </summary>
public sealed class SelectionMark : Component
{
    public Player? player;
    public Template? ringTemplate;
    public float pulse = 0.06f;
    public float pulseSpeed = 5f;

    private GameObject? _ring;

    /// <summary>The ring, shown while a piece is selected.</summary>
    public GameObject? Ring => _ring;

    protected override void Start()
    {
        if (ringTemplate == null) return;
        _ring = ringTemplate.Instantiate(Transform);
        _ring.SetActive(false);
    }

    protected override void LateUpdate()
    {
        if (_ring == null) return;
        var tile = player?.selectedTile;
        bool on = tile != null && !tile.IsDestroyed && tile.GameObject.ActiveInHierarchy;
        if (_ring.ActiveSelf != on) _ring.SetActive(on);
        if (!on) return;
        _ring.Transform.Position = tile!.Transform.Position;
        _ring.Transform.LocalScale = new Vector3(1f + pulse * (0.5f + 0.5f * MathF.Sin(Time.TimeSinceStart * pulseSpeed)));
    }
}
