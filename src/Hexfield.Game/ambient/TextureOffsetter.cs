using System.Numerics;
using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>Scrolls the main texture of its object's own material (water, clouds, conveyor stripes).</summary>
public sealed class TextureOffsetter : Component
{
    /// <summary>Texture units per second.</summary>
    public Vector2 direction = Vector2.Zero;
    public Renderer? rend;

    protected override void Start() => rend = GetComponent<Renderer>();

    // The offset follows the (ambient) clock rather than adding up per frame, so it never drifts with the frame rate.
    protected override void Update() => rend?.Material.SetTextureOffset(Material.MainTex, AmbientTick.Stepped(Time.TimeSinceStart) * direction);
}
