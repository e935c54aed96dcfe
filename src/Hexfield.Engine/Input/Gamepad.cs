using System.Numerics;

namespace Hexfield.Engine;

/// <summary>Gamepad buttons by position, whatever the pad prints on them (A is the lower face button).</summary>
[Flags]
public enum PadButton
{
    None = 0,
    DpadUp = 1 << 0, DpadDown = 1 << 1, DpadLeft = 1 << 2, DpadRight = 1 << 3,
    A = 1 << 4, B = 1 << 5, X = 1 << 6, Y = 1 << 7,
    LeftShoulder = 1 << 8, RightShoulder = 1 << 9,
    Start = 1 << 10, Select = 1 << 11,
}

/// <summary>
/// One gamepad as data: whether one is plugged in, the held buttons and the left stick (x right, y up,
/// each -1..1). A backend polls the device into it; tests set it directly.
/// </summary>
public readonly record struct GamepadState(bool Connected, PadButton Buttons, Vector2 LeftStick)
{
    public static readonly GamepadState None = default;
    public bool Held(PadButton b) => Connected && (Buttons & b) != 0;
}
