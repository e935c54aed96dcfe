using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>Marks an object that only development builds keep (read-outs, helpers).</summary>
public sealed class DebugObject : Component
{
    protected override void Start()
    {
        if (!Platform.IsDevelopmentBuild) GameObject.Destroy(GameObject);
    }
}
