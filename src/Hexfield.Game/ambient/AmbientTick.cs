namespace Hexfield.Game;

/// <summary>
/// The clock of slow ambient motion (drifting patterns, flowing water, a figure's breath): it moves a
/// fraction of a pixel per frame, so it changes in steps a few times a second and a still scene can
/// leave the frames between them undrawn. Every ambient piece steps on the same ticks.
/// </summary>
public static class AmbientTick
{
    public const float RATE = 15f;

    /// <summary>The time of the last tick at or before <paramref name="seconds"/>.</summary>
    public static float Stepped(float seconds) => MathF.Floor(seconds * RATE) / RATE;
}
