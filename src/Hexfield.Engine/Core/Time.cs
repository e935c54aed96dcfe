using System.Diagnostics;

namespace Hexfield.Engine;

/// <summary>Where frame durations come from. Tests and the simulator use a fixed step.</summary>
public interface IClock
{
    /// <summary>Unscaled seconds since the previous frame.</summary>
    float NextDelta();
}

public sealed class FixedStepClock(float step) : IClock
{
    public float StepSeconds { get; set; } = step;
    public float NextDelta() => StepSeconds;
}

/// <summary>Wall-clock time; a long stall counts as at most a third of a second so animations do not leap.</summary>
public sealed class RealClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private double _last;
    public const float MaxDelta = 1f / 3f;

    public float NextDelta()
    {
        double now = _watch.Elapsed.TotalSeconds;
        float dt = (float)(now - _last);
        _last = now;
        return Math.Clamp(dt, 0f, MaxDelta);
    }
}

public sealed class TimeState
{
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Game time since start: stands still while the time scale is 0.</summary>
    public float TimeSinceStart { get; private set; }
    public float UnscaledTime { get; private set; }
    public float TimeScale { get; set; } = 1f;
    public int TargetFrameRate { get; set; } = -1;
    public int FrameCount { get; private set; }

    internal void Advance(float unscaled)
    {
        UnscaledDeltaTime = unscaled;
        DeltaTime = unscaled * TimeScale;
        UnscaledTime += unscaled;
        TimeSinceStart += DeltaTime;
        FrameCount++;
    }
}

/// <summary>The clock of the current world.</summary>
public static class Time
{
    private static TimeState S => Runtime.Current.Time;
    public static float DeltaTime => S.DeltaTime;
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;
    public static float TimeSinceStart => S.TimeSinceStart;
    public static float UnscaledTime => S.UnscaledTime;
    public static int FrameCount => S.FrameCount;
    public static float TimeScale { get => S.TimeScale; set => S.TimeScale = Math.Max(0f, value); }
    public static int TargetFrameRate { get => S.TargetFrameRate; set => S.TargetFrameRate = value; }
}
