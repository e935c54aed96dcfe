using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Hexfield.Engine.Raylib;

/// <summary>
/// Feeds the mouse, wheel, touches, keys and the first gamepad of this frame into the engine's input state, with y flipped so
/// the origin is the bottom-left corner. It also keeps <see cref="Screen"/> at the window's size. A release
/// raylib reports without the press having been seen still delivers the press (this frame) and then the
/// release (the next), and states that drifted (a release outside the window) are brought back in line.
/// </summary>
public sealed class RaylibInput
{
    private static readonly MouseButton[] Buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    private static readonly (Key Key, KeyboardKey Native)[] Keys = BuildKeys();
    private static readonly Key[] KeyOfNative = BuildNativeLookup();
    private readonly (int, Vector2)[] _touchScratch = new (int, Vector2)[10];

    private static readonly bool TouchPlatform = OperatingSystem.IsAndroid() || OperatingSystem.IsIOS() || OperatingSystem.IsBrowser();

    private static (Key, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Space, KeyboardKey.Space),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Plus, KeyboardKey.Equal), (Key.Minus, KeyboardKey.Minus), (Key.Home, KeyboardKey.Home),
        };
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        return list.ToArray();
    }

    private static Key[] BuildNativeLookup()
    {
        var lookup = new Key[Keys.Max(k => (int)k.Native) + 1];
        foreach (var (key, native) in Keys) lookup[(int)native] = key;
        return lookup;
    }

    public void Poll(Runtime runtime)
    {
        int w = GetScreenWidth(), h = GetScreenHeight();
        Screen.Width = w;
        Screen.Height = h;
        var s = runtime.Service<InputState>();

        // On desktops raylib reports the held left button as touch point 0; only real touch platforms count.
        int touches = TouchPlatform ? Math.Min(GetTouchPointCount(), _touchScratch.Length) : 0;
        if (touches > 0)
        {
            s.TouchSupported = true;
            s.PointerFromTouch = true; // the platform moves the mouse with the first finger
        }
        for (int i = 0; i < touches; i++)
        {
            var p = GetTouchPosition(i);
            _touchScratch[i] = (GetTouchPointId(i), new Vector2(p.X, h - p.Y));
        }
        if (touches > 0 || s.TouchCount > 0) s.SetTouchPoints(_touchScratch.AsSpan(0, touches));

        var m = GetMousePosition();
        var pos = new Vector2(m.X, h - m.Y);
        s.QueuePointer(pos);
        for (int b = 0; b < Buttons.Length; b++)
        {
            var nb = Buttons[b];
            bool pressed = IsMouseButtonPressed(nb), released = IsMouseButtonReleased(nb), down = IsMouseButtonDown(nb);
            if (pressed || (down && !s.WillBeHeld(b))) s.QueueButton(b, true, pos);
            if (released)
            {
                if (!s.WillBeHeld(b)) s.QueueButton(b, true, pos);   // a press raylib never showed us
                s.QueueButton(b, false, pos);
            }
            else if (!down && !pressed && s.WillBeHeld(b)) s.QueueButton(b, false, pos);
        }

        var wheel = GetMouseWheelMoveV();
        if (wheel.X != 0f || wheel.Y != 0f) s.QueueWheel(new Vector2(wheel.X, wheel.Y));

        foreach (var (key, native) in Keys)
        {
            if (IsKeyPressed(native)) s.QueueKey(key, true);
            if (IsKeyReleased(native)) s.QueueKey(key, false);
            else if (!IsKeyDown(native) && s.GetKey(key)) s.QueueKey(key, false);
        }
        // A tap shorter than a frame (pressed and let go between two polls, as on a slow frame) leaves no
        // state the checks above can see, but raylib's queue of presses holds it: the press now, the release next frame.
        for (int code = GetKeyPressed(); code != 0; code = GetKeyPressed())
        {
            var key = (uint)code < (uint)KeyOfNative.Length ? KeyOfNative[code] : Key.None;
            var native = (KeyboardKey)code;
            if (key == Key.None) continue;
            if (IsKeyPressed(native) || IsKeyDown(native)) continue;
            s.QueueKey(key, true);
            s.QueueKey(key, false);
        }

        s.SetPad(PollPad());
    }

    private const int MaxPads = 4;

    private static readonly (PadButton Button, GamepadButton Native)[] PadButtons =
    [
        (PadButton.DpadUp, GamepadButton.LeftFaceUp), (PadButton.DpadDown, GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft), (PadButton.DpadRight, GamepadButton.LeftFaceRight),
        (PadButton.A, GamepadButton.RightFaceDown), (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft), (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1), (PadButton.RightShoulder, GamepadButton.RightTrigger1),
        (PadButton.Start, GamepadButton.MiddleRight), (PadButton.Select, GamepadButton.MiddleLeft),
    ];

    // The first pad raylib maps, asked afresh every frame: one plugged in later is picked up, one pulled
    // out reads as none.
    private static GamepadState PollPad()
    {
        for (int pad = 0; pad < MaxPads; pad++)
        {
            if (!IsGamepadAvailable(pad)) continue;
            var buttons = PadButton.None;
            foreach (var (b, native) in PadButtons)
                if (IsGamepadButtonDown(pad, native)) buttons |= b;
            // Raylib's stick y grows downwards.
            var stick = new Vector2(GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
            return new GamepadState(true, buttons, stick);
        }
        return GamepadState.None;
    }
}
