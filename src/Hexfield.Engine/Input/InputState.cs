using System.Numerics;

namespace Hexfield.Engine;

/// <summary>
/// The input of the current frame. A backend (or a test through <see cref="InputDriver"/>) queues what
/// happened since the last frame; the frame commits it before any update. Each button and key changes at
/// most once per frame, so a press and a release that arrive together are seen on two frames, not lost.
/// Screen positions are pixels from the bottom-left corner, y up.
/// </summary>
public sealed class InputState : IFrameSystem
{
    public const int ButtonCount = 3;
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    public int Order => -1000;

    // ---- this frame ----
    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    public Vector2 Wheel { get; private set; }
    /// <summary>Set by a backend whose pointer is the first finger, so presses are not counted twice.</summary>
    public bool PointerFromTouch { get; set; }
    public bool TouchSupported { get; set; }
    /// <summary>The first gamepad plugged in, as of this frame (not connected when there is none).</summary>
    public GamepadState Pad { get; private set; }
    private GamepadState _pendingPad;

    /// <summary>The frame counter of the last commit (handy for tests).</summary>
    public int Frame { get; private set; }

    private readonly bool[] _held = new bool[ButtonCount];
    private readonly bool[] _down = new bool[ButtonCount];
    private readonly bool[] _up = new bool[ButtonCount];
    private readonly bool[] _keyHeld = new bool[KeyCount];
    private readonly bool[] _keyDown = new bool[KeyCount];
    private readonly bool[] _keyUp = new bool[KeyCount];
    private readonly List<Touch> _touches = new();

    // ---- queued for the next frame ----
    private enum PointerEventKind : byte { Move, Down, Up }
    private readonly record struct PointerEvent(PointerEventKind Kind, int Button, Vector2 Position);
    private readonly List<PointerEvent> _pointerQueue = new();
    private readonly List<(Key Key, bool Down)> _keyQueue = new();
    private Vector2 _pendingWheel;

    private sealed class RawTouch
    {
        public int Id;
        public Vector2 Position, Reported;
        public bool Reported0, Lifted;
    }
    private readonly List<RawTouch> _raw = new();
    private readonly bool[] _keyBlocked = new bool[KeyCount];

    public bool GetButton(int button) => (uint)button < ButtonCount && _held[button];
    public bool GetButtonDown(int button) => (uint)button < ButtonCount && _down[button];
    public bool GetButtonUp(int button) => (uint)button < ButtonCount && _up[button];
    public bool GetKey(Key key) => _keyHeld[(int)key];
    public bool GetKeyDown(Key key) => _keyDown[(int)key];
    public bool GetKeyUp(Key key) => _keyUp[(int)key];
    /// <summary>Whether any button, key or pad button went down this frame (a "press anything to go on").</summary>
    public bool AnyPressDown => _padPressed || Array.IndexOf(_down, true) >= 0 || Array.IndexOf(_keyDown, true) >= 0;
    private bool _padPressed;
    public int TouchCount => _touches.Count;
    public Touch GetTouch(int index) => _touches[index];
    public IReadOnlyList<Touch> Touches => _touches;

    /// <summary>Whether a button will be held once everything queued so far has been committed.</summary>
    public bool WillBeHeld(int button)
    {
        bool held = GetButton(button);
        foreach (var e in _pointerQueue)
            if (e.Button == button && e.Kind != PointerEventKind.Move) held = e.Kind == PointerEventKind.Down;
        return held;
    }

    // ---- feed ----

    public void QueuePointer(Vector2 position)
    {
        if (_pointerQueue.Count > 0 && _pointerQueue[^1].Kind == PointerEventKind.Move)
            _pointerQueue[^1] = new PointerEvent(PointerEventKind.Move, -1, position);
        else
            _pointerQueue.Add(new PointerEvent(PointerEventKind.Move, -1, position));
    }

    /// <summary>A button went down or up; the pointer moves to the position first, when one is given.</summary>
    public void QueueButton(int button, bool down, Vector2? at = null)
    {
        if ((uint)button >= ButtonCount) return;
        if (at is { } p) QueuePointer(p);
        if (WillBeHeld(button) == down) return;
        _pointerQueue.Add(new PointerEvent(down ? PointerEventKind.Down : PointerEventKind.Up, button, Vector2.Zero));
    }

    public void QueueWheel(Vector2 delta) => _pendingWheel += delta;

    /// <summary>The gamepad as it is now; seen from the next frame on. A pad unplugged is <see cref="GamepadState.None"/>.</summary>
    public void SetPad(GamepadState pad) => _pendingPad = pad;

    public void QueueKey(Key key, bool down)
    {
        if (key == Key.None) return;
        bool will = GetKey(key);
        foreach (var e in _keyQueue)
            if (e.Key == key) will = e.Down;
        if (will != down) _keyQueue.Add((key, down));
    }

    public void TouchDown(int id, Vector2 position)
    {
        var t = FindRaw(id);
        if (t != null && !t.Lifted) { t.Position = position; return; }
        _raw.Add(new RawTouch { Id = id, Position = position });
    }

    public void TouchMove(int id, Vector2 position)
    {
        var t = FindRaw(id);
        if (t != null && !t.Lifted) t.Position = position;
    }

    public void TouchUp(int id)
    {
        var t = FindRaw(id);
        if (t != null) t.Lifted = true;
    }

    /// <summary>The fingers on the device now (a backend polls them): new ids begin, missing ids end.</summary>
    public void SetTouchPoints(ReadOnlySpan<(int Id, Vector2 Position)> points)
    {
        foreach (var t in _raw)
        {
            bool present = false;
            foreach (var p in points)
                if (p.Id == t.Id) { present = true; break; }
            if (!present) t.Lifted = true;
        }
        foreach (var p in points) TouchDown(p.Id, p.Position);
    }

    private RawTouch? FindRaw(int id)
    {
        for (int i = _raw.Count - 1; i >= 0; i--)
            if (_raw[i].Id == id && !_raw[i].Lifted) return _raw[i];
        for (int i = _raw.Count - 1; i >= 0; i--)
            if (_raw[i].Id == id) return _raw[i];
        return null;
    }

    // ---- commit ----

    public void OnFrame(FramePhase phase)
    {
        if (phase == FramePhase.BeforeUpdate) Commit();
    }

    /// <summary>Turns what was queued into this frame's state.</summary>
    public void Commit()
    {
        Frame++;
        Array.Clear(_down);
        Array.Clear(_up);
        Array.Clear(_keyDown);
        Array.Clear(_keyUp);

        Vector2 before = PointerPosition;
        int consumed = 0;
        while (consumed < _pointerQueue.Count)
        {
            var e = _pointerQueue[consumed++];
            if (e.Kind == PointerEventKind.Move)
            {
                PointerPosition = e.Position;
                continue;
            }
            bool down = e.Kind == PointerEventKind.Down;
            _held[e.Button] = down;
            if (down) _down[e.Button] = true; else _up[e.Button] = true;
            // One transition a frame: whatever came after it (moves included) is the next frame's.
            break;
        }
        _pointerQueue.RemoveRange(0, consumed);
        PointerDelta = PointerPosition - before;

        Wheel = _pendingWheel;
        _pendingWheel = Vector2.Zero;
        _padPressed = _pendingPad.Connected && (_pendingPad.Buttons & ~(Pad.Connected ? Pad.Buttons : 0)) != 0;
        Pad = _pendingPad;

        Array.Clear(_keyBlocked);
        for (int i = 0; i < _keyQueue.Count;)
        {
            var (key, down) = _keyQueue[i];
            int k = (int)key;
            if (_keyBlocked[k]) { i++; continue; }
            _keyHeld[k] = down;
            if (down) _keyDown[k] = true; else _keyUp[k] = true;
            _keyBlocked[k] = true;
            _keyQueue.RemoveAt(i);
        }

        CommitTouches();
    }

    private void CommitTouches()
    {
        _touches.Clear();
        for (int i = 0; i < _raw.Count; i++)
        {
            var t = _raw[i];
            if (!t.Reported0)
            {
                // A finger that went down and up between two frames still begins now and ends next frame.
                t.Reported0 = true;
                t.Reported = t.Position;
                _touches.Add(new Touch(t.Id, t.Position, Vector2.Zero, TouchPhase.Began));
                continue;
            }
            var delta = t.Position - t.Reported;
            t.Reported = t.Position;
            if (t.Lifted)
            {
                _touches.Add(new Touch(t.Id, t.Position, delta, TouchPhase.Ended));
                _raw.RemoveAt(i--);
                continue;
            }
            _touches.Add(new Touch(t.Id, t.Position, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
        }
    }
}
