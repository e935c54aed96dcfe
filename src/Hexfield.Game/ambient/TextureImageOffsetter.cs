using System.Numerics;
using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>Scrolls the texture of an interface picture by moving its uv rectangle (the texture repeats).</summary>
public sealed class TextureImageOffsetter : Component
{
    /// <summary>Uv units per second.</summary>
    public Vector2 direction = Vector2.Zero;
    public Picture? rend;

    protected override void Start() => rend = GetComponent<Picture>();

    protected override void Update()
    {
        if (rend == null) return;
        var uv = rend.UvRect;
        var at = Time.TimeSinceStart * direction;
        rend.UvRect = new Rect(at.X, at.Y, uv.Width, uv.Height);
    }
}
