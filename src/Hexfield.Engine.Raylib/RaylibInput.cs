namespace Hexfield.Engine.Raylib;

/// <summary>Feeds mouse, wheel, touches and keys of this frame into the engine's input state.</summary>
public sealed class RaylibInput
{
    public void Poll(Runtime runtime) { }
}
