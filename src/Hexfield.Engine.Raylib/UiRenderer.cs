namespace Hexfield.Engine.Raylib;

/// <summary>Draws the interface canvases on top of the 3D view.</summary>
public sealed class UiRenderer
{
    public void Init() { }
    public void Render(Runtime runtime) { }
    public void Shutdown() { }
}
