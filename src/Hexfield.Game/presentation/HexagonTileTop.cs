using System.Numerics;
using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>The coloured piece standing on a held cell: its team's material, a bounce and a burst.</summary>
public sealed class HexagonTileTop : Component
{
    public const float BOUNCE_TIME = 0.3f;
    public const int BOUNCE_VIBRATO = 10;
    public const float BOUNCE_ELASTICITY = 1f;
    public static readonly Vector3 BOUNCE_PUNCH = new(0.5f, 0.5f, 0.5f);

    public Renderer? rend;
    public Renderer? particleRend;
    public ParticleBurst? particle;

    /// <summary>The main colour of the material last given to <see cref="SetMaterial"/>.</summary>
    public Color MainColor { get; private set; } = Color.White;

    /// <summary>Raised after every <see cref="SetMaterial"/>, for what dresses the top in its team's look.</summary>
    public event Action<Material?>? MaterialSet;

    /// <summary>Shared materials only: one per team, never a per-cell copy.</summary>
    public void SetMaterial(Material? m)
    {
        if (rend != null) rend.SharedMaterial = m;
        if (particleRend != null) particleRend.SharedMaterial = m;
        MainColor = m?.Color ?? Color.White;
        MaterialSet?.Invoke(m);
    }

    public void DOBounce()
    {
        Tween.CompleteAll(Transform);
        Transform.TweenPunchScale(BOUNCE_PUNCH, BOUNCE_TIME, BOUNCE_VIBRATO, BOUNCE_ELASTICITY);
    }

    public void PlayParticle() => particle?.Play();

    /// <summary>The end of a jump: upright again, with a burst. Made with the top, not once per jump.</summary>
    public Action Landed { get; }

    public HexagonTileTop()
    {
        Landed = () =>
        {
            Transform.Rotation = Quaternion.Identity;
            PlayParticle();
        };
    }

    // A top given back to the pool must not be moved later by what it was doing, and comes back at rest.
    protected override void OnDisable()
    {
        Tween.KillAll(Transform);
        Transform.LocalScale = Vector3.One;
        Transform.LocalRotation = Quaternion.Identity;
    }
}
