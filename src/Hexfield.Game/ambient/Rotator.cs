using System.Numerics;
using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>Turns its object steadily about its own axes.</summary>
public sealed class Rotator : Component
{
    /// <summary>Degrees per second about each local axis.</summary>
    public Vector3 rotation = Vector3.Zero;

    protected override void Update() => Transform.Rotate(rotation * Time.DeltaTime, Space.Self);
}
