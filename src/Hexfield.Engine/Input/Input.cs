using System.Numerics;

namespace Hexfield.Engine;

/// <summary>
/// The input of this frame, read by game code. Positions are screen pixels from the bottom-left corner.
/// Mouse button 0 is the primary button (the left button, or the first finger where the pointer follows it).
/// </summary>
public static class Input
{
    public static InputState State => Runtime.Current.Service<InputState>();

    /// <summary>The pointer as a point (z = 0), in screen pixels.</summary>
    public static Vector3 MousePosition => new(State.PointerPosition, 0f);
    public static Vector2 PointerPosition => State.PointerPosition;
    public static Vector2 PointerDelta => State.PointerDelta;
    /// <summary>Wheel movement this frame: y positive away from the user.</summary>
    public static Vector2 MouseScrollDelta => State.Wheel;

    public static bool GetMouseButton(int button) => State.GetButton(button);
    public static bool GetMouseButtonDown(int button) => State.GetButtonDown(button);
    public static bool GetMouseButtonUp(int button) => State.GetButtonUp(button);

    public static int TouchCount => State.TouchCount;
    public static Touch GetTouch(int index) => State.GetTouch(index);
    public static bool TouchSupported => State.TouchSupported;

    public static bool AnyPressDown => State.AnyPressDown;
    public static bool GetKey(Key key) => State.GetKey(key);
    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => State.GetKeyUp(key);
}
