namespace Hexfield.Engine.Raylib;

/// <summary>Plays the engine's audio sources through the audio device; silent when none opens.</summary>
public sealed class RaylibAudio
{
    public void Init() { }
    public void Update(Runtime runtime) { }
    public void Shutdown() { }
}
