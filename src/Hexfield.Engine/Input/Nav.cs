namespace Hexfield.Engine;

/// <summary>What the keyboard and a gamepad ask of the interface, whichever of them asked.</summary>
public enum NavAction
{
    Up, Down, Left, Right,
    /// <summary>Enter, Space or the pad's A: press what has focus.</summary>
    Submit,
    /// <summary>Escape or the pad's B.</summary>
    Back,
    /// <summary>Tab, or the pad's Y.</summary>
    Next,
    /// <summary>Shift+Tab, or the pad's X.</summary>
    Previous,
    /// <summary>The pad's Start.</summary>
    Menu,
    /// <summary>The pad's shoulders.</summary>
    ShoulderLeft, ShoulderRight,
}

/// <summary>
/// Turns this frame's keys and gamepad into navigation actions. A held direction (arrow key, D-pad or the
/// left stick past its dead zone) fires once, then again after <see cref="RepeatDelay"/> and every
/// <see cref="RepeatInterval"/> while held, on the unscaled clock so a paused game still navigates.
/// Alt+Enter belongs to the window and is not a press.
/// </summary>
public sealed class Nav : IFrameSystem
{
    public const int ActionCount = (int)NavAction.ShoulderRight + 1;

    /// <summary>How far the stick must lean before it counts as a direction.</summary>
    public float DeadZone { get; set; } = 0.5f;
    public float RepeatDelay { get; set; } = 0.4f;
    public float RepeatInterval { get; set; } = 0.12f;

    private readonly bool[] _pressed = new bool[ActionCount];
    private readonly float[] _heldFor = [-1f, -1f, -1f, -1f]; // -1: not held
    private readonly float[] _nextRepeat = new float[4];
    private PadButton _padBefore;

    public int Order => -950;

    public static Nav Current => Runtime.Current.Service<Nav>();

    public static bool Pressed(NavAction a) => Current.IsPressed(a);

    public bool IsPressed(NavAction a) => _pressed[(int)a];

    /// <summary>Marks an action as used, so later readers this frame do not act on it twice.</summary>
    public void Consume(NavAction a) => _pressed[(int)a] = false;

    public void OnFrame(FramePhase phase)
    {
        if (phase != FramePhase.BeforeUpdate) return;
        var input = Runtime.Current.Service<InputState>();
        Update(input, Runtime.Current.Time.UnscaledDeltaTime);
    }

    public void Update(InputState input, float dt)
    {
        Array.Clear(_pressed);
        var pad = input.Pad;
        var padNow = pad.Connected ? pad.Buttons : PadButton.None;
        var padDown = padNow & ~_padBefore;
        _padBefore = padNow;

        var stick = pad.Connected ? pad.LeftStick : default;
        bool sx = MathF.Abs(stick.X) >= DeadZone && MathF.Abs(stick.X) >= MathF.Abs(stick.Y);
        bool sy = MathF.Abs(stick.Y) >= DeadZone && !sx;
        Span<bool> held = stackalloc bool[4];
        held[0] = input.GetKey(Key.Up) || (padNow & PadButton.DpadUp) != 0 || (sy && stick.Y > 0);
        held[1] = input.GetKey(Key.Down) || (padNow & PadButton.DpadDown) != 0 || (sy && stick.Y < 0);
        held[2] = input.GetKey(Key.Left) || (padNow & PadButton.DpadLeft) != 0 || (sx && stick.X < 0);
        held[3] = input.GetKey(Key.Right) || (padNow & PadButton.DpadRight) != 0 || (sx && stick.X > 0);
        for (int d = 0; d < 4; d++)
        {
            if (!held[d]) { _heldFor[d] = -1f; continue; }
            if (_heldFor[d] < 0f)
            {
                _heldFor[d] = 0f;
                _nextRepeat[d] = RepeatDelay;
                _pressed[d] = true;
                continue;
            }
            _heldFor[d] += dt;
            if (_heldFor[d] >= _nextRepeat[d])
            {
                _pressed[d] = true;
                _nextRepeat[d] += RepeatInterval;
            }
        }

        bool alt = input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt);
        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        bool tab = input.GetKeyDown(Key.Tab);
        Set(NavAction.Submit, (input.GetKeyDown(Key.Enter) && !alt) || input.GetKeyDown(Key.Space) || (padDown & PadButton.A) != 0);
        Set(NavAction.Back, input.GetKeyDown(Key.Escape) || (padDown & PadButton.B) != 0);
        Set(NavAction.Next, (tab && !shift) || (padDown & PadButton.Y) != 0);
        Set(NavAction.Previous, (tab && shift) || (padDown & PadButton.X) != 0);
        Set(NavAction.Menu, (padDown & PadButton.Start) != 0);
        Set(NavAction.ShoulderLeft, (padDown & PadButton.LeftShoulder) != 0);
        Set(NavAction.ShoulderRight, (padDown & PadButton.RightShoulder) != 0);
    }

    private void Set(NavAction a, bool on)
    {
        if (on) _pressed[(int)a] = true;
    }

    /// <summary>Whether any action fired this frame.</summary>
    public bool Any
    {
        get
        {
            for (int i = 0; i < ActionCount; i++)
                if (_pressed[i]) return true;
            return false;
        }
    }
}
