using System.Numerics;
using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>The results camera: it rises with the stacks once they grow past its height limit.</summary>
public sealed class ResultSceneCamera : Component
{
    public const float FOLLOW_RATE = 15f;

    public float heightLimit = 3.5f;
    public float targetY;
    public float startingHeight;

    // Taken on waking, so a stack that reports before the camera's first frame is measured from the right height.
    protected override void Awake()
    {
        startingHeight = Transform.Position.Y;
        targetY = startingHeight;
    }

    /// <summary>A stack's newest top stands at <paramref name="newHeight"/>; past the limit the camera goes up by as much.</summary>
    public void HeightChange(float newHeight)
    {
        if (newHeight > heightLimit) targetY = startingHeight + newHeight - heightLimit;
    }

    protected override void LateUpdate()
    {
        var p = Transform.Position;
        Transform.Position = MathX.Lerp(p, new Vector3(p.X, targetY, p.Z), MathF.Min(1f, FOLLOW_RATE * Time.DeltaTime));
    }
}
