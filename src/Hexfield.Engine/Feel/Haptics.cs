namespace Hexfield.Engine;

public enum HapticKind { LightImpact, SoftImpact }

/// <summary>
/// The haptics switch and its pulses. Desktops have no device: pulses are recorded (tests read them) and
/// otherwise do nothing. A pulse while the switch is off is not recorded.
/// </summary>
public sealed class HapticsState
{
    public bool Active { get; set; } = true;
    private readonly List<(HapticKind Kind, float Time)> _pulses = new();
    public IReadOnlyList<(HapticKind Kind, float Time)> Pulses => _pulses;

    public void Pulse(HapticKind kind)
    {
        if (!Active) return;
        if (_pulses.Count >= 4096) _pulses.RemoveAt(0);
        _pulses.Add((kind, Time.UnscaledTime));
    }

    public void ClearRecord() => _pulses.Clear();
}

public static class Haptics
{
    private static HapticsState S => Runtime.Current.Service<HapticsState>();
    public static bool Active { get => S.Active; set => S.Active = value; }
    public static void LightImpact() => S.Pulse(HapticKind.LightImpact);
    public static void SoftImpact() => S.Pulse(HapticKind.SoftImpact);
}
