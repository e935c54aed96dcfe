using System.Numerics;

namespace Hexfield.Engine;

/// <summary>
/// Drives input from tests and scripted tours, the way a player would. Queued input is seen from the next
/// frame on; the helpers that end in "Frames" step the runtime themselves.
/// </summary>
public sealed class InputDriver
{
    private readonly InputState _state;

    public InputDriver() : this(Runtime.Current.Service<InputState>()) { }
    public InputDriver(InputState state) => _state = state;

    public InputState State => _state;

    public InputDriver MoveTo(Vector2 screen) { _state.QueuePointer(screen); return this; }
    public InputDriver Press(Vector2 screen, int button = 0) { _state.QueueButton(button, true, screen); return this; }
    public InputDriver Release(int button = 0) { _state.QueueButton(button, false); return this; }
    public InputDriver Release(Vector2 screen, int button = 0) { _state.QueueButton(button, false, screen); return this; }

    /// <summary>A press and a release at one point: the press is seen next frame, the release the frame after.</summary>
    public InputDriver Click(Vector2 screen, int button = 0) => Press(screen, button).Release(button);

    public InputDriver Wheel(float dy) { _state.QueueWheel(new Vector2(0f, dy)); return this; }
    public InputDriver KeyDown(Key key) { _state.QueueKey(key, true); return this; }
    public InputDriver KeyUp(Key key) { _state.QueueKey(key, false); return this; }
    public InputDriver KeyTap(Key key) => KeyDown(key).KeyUp(key);

    /// <summary>Holds these pad buttons (and the stick) from the next frame on; <see cref="PadTap"/> presses and lets go.</summary>
    public InputDriver Pad(PadButton buttons, System.Numerics.Vector2 stick = default) { _state.SetPad(new GamepadState(true, buttons, stick)); return this; }
    public InputDriver Unplug() { _state.SetPad(GamepadState.None); return this; }

    /// <summary>Presses pad buttons for one frame and lets go the next (the pad stays connected).</summary>
    public void PadTapFrames(PadButton buttons)
    {
        Pad(buttons);
        Runtime.Current.Step();
        Pad(PadButton.None);
        Runtime.Current.Step();
    }

    public InputDriver TouchDown(int id, Vector2 screen) { _state.TouchDown(id, screen); return this; }
    public InputDriver TouchMove(int id, Vector2 screen) { _state.TouchMove(id, screen); return this; }
    public InputDriver TouchUp(int id) { _state.TouchUp(id); return this; }

    /// <summary>Clicks and steps until the release has been seen.</summary>
    public void ClickFrames(Vector2 screen, int button = 0)
    {
        Click(screen, button);
        Runtime.Current.StepFrames(2);
    }

    /// <summary>Presses at one point, moves in even steps (one a frame) to another and releases there.</summary>
    public void DragFrames(Vector2 from, Vector2 to, int steps = 8, int button = 0)
    {
        var rt = Runtime.Current;
        Press(from, button);
        rt.Step();
        for (int i = 1; i <= steps; i++)
        {
            MoveTo(MathX.Lerp(from, to, i / (float)steps));
            rt.Step();
        }
        Release(to, button);
        rt.Step();
    }
}
