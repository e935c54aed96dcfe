namespace Hexfield.Engine.Raylib;

/// <summary>Draws the 3D side of the object tree (cameras, renderers, lights, outlines, particles, world labels).</summary>
public sealed class Renderer3D
{
    /// <summary>Called once after the window opened.</summary>
    public void Init() { }

    /// <summary>Draws every camera's view of the world, in camera depth order. Only reads state.</summary>
    public void Render(Runtime runtime) { }

    public void Shutdown() { }
}
