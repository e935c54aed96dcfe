using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>Sways the blend line of a gradient material up and down around where it was authored.</summary>
public sealed class SolidGradientShaderOffsetter : Component
{
    public const string POSITION = "_Position";

    public Renderer? r;
    /// <summary>How far the blend line swings either way.</summary>
    public float offset;
    /// <summary>Angular speed of the swing, in radians per second.</summary>
    public float timeMultiplier;
    public float startingOffset;

    // Reading Material gives the renderer its own copy, so other users of the shared material stay still.
    protected override void Start()
    {
        if (r != null) startingOffset = r.Material.GetFloat(POSITION);
    }

    protected override void Update()
    {
        if (r == null) return;
        r.Material.SetFloat(POSITION, MathF.Sin(AmbientTick.Stepped(Time.TimeSinceStart) * timeMultiplier) * offset + startingOffset);
    }
}
