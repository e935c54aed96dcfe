/*
 * Exercises UI focus and the navigation actions by sending simulated keyboard, mouse and gamepad
 * input and stepping the runtime. The focus tests lay out named buttons at known points, tap keys
 * and compare the name of the focused control. The navigation tests look one level lower, at which
 * `NavAction` values are pressed on a given frame. Input is sent first and a frame is run after
 * it, so assertions come after a step. Reset, screen size and canvas must be set up in that order
 * before any control is placed.
 */
using System.Numerics;
using Hexfield.Engine;

namespace Hexfield.Engine.Tests.UI;

[Collection("Runtime")]
public class FocusTests
{
    /// <summary>
    /// Field initializers run in textual order, so the reset comes before the input driver is
    /// created.
    /// </summary>
    private readonly Runtime _rt = Runtime.Reset();
    private readonly InputDriver _drive = new();
    private readonly Canvas _canvas;

    public FocusTests()
    {
        // The size is set before the canvas is made. At 1920×1080 canvas units equal screen
        // pixels, so button positions can be read as either.
        Screen.Width = 1920; Screen.Height = 1080;
        _canvas = UiFixture.Canvas("root");
    }

    private FocusSystem Focus => FocusSystem.Current;
    /// <summary>
    /// Null when nothing has focus, and also when the focused object is not a `Component`.
    /// </summary>
    private string? FocusedName => (Focus.Focused as Component)?.Name;

    /// <summary>
    /// Shift goes down before the key and up after it, so the tap falls inside the hold. The three
    /// frames that follow give a press room to show up twice if it were handled on more than one
    /// frame.
    /// </summary>
    private void Tap(Key key, bool shift = false)
    {
        if (shift) _drive.KeyDown(Key.LeftShift);
        _drive.KeyTap(key);
        if (shift) _drive.KeyUp(Key.LeftShift);
        _rt.StepFrames(3);
    }

    // Three rows as a player reads them; "b" sits a little lower than "a" but in the same row.
    private Dictionary<string, Button> Layout()
    {
        // The buttons are created out of reading order, "c" first, so a walk that merely followed
        // creation order would fail.
        var t = _canvas.Transform;
        var made = new Dictionary<string, Button>
        {
            ["c"] = UiFixture.Button(t, "c", new Vector2(1500, 900)),
            ["a"] = UiFixture.Button(t, "a", new Vector2(300, 900)),
            ["b"] = UiFixture.Button(t, "b", new Vector2(900, 880)),
            ["d"] = UiFixture.Button(t, "d", new Vector2(300, 600)),
            ["e"] = UiFixture.Button(t, "e", new Vector2(1500, 600)),
            ["f"] = UiFixture.Button(t, "f", new Vector2(900, 300)),
        };
        _rt.Step();
        return made;
    }

    [Fact]
    public void Tab_walks_the_reading_order_and_wraps_both_ways()
    {
        Layout();
        Tap(Key.Tab); // the first key only shows where focus is
        Assert.True(Focus.RingVisible);
        var seen = new List<string?> { FocusedName };
        // Five tabs lead from "a" to "f" and the sixth wraps back to "a".
        for (int i = 0; i < 6; i++) { Tap(Key.Tab); seen.Add(FocusedName); }
        Assert.Equal(["a", "b", "c", "d", "e", "f", "a"], seen);
        Tap(Key.Tab, shift: true);
        Assert.Equal("f", FocusedName);
    }

    /// <summary>
    /// From "f", the controls "d" and "e" are 300 units up but 600 to the side, while "b" is 580 up
    /// with no sideways offset. Plain vertical distance would therefore pick the wrong one.
    /// </summary>
    [Theory]
    [InlineData("a", Key.Right, "b")]
    [InlineData("b", Key.Right, "c")]
    [InlineData("c", Key.Right, "c")] // the edge stops
    [InlineData("a", Key.Down, "d")]
    [InlineData("c", Key.Down, "e")]
    [InlineData("d", Key.Down, "f")]
    [InlineData("e", Key.Left, "d")]
    [InlineData("f", Key.Up, "b")] // straight above, though d and e are nearer
    [InlineData("e", Key.Up, "c")]
    [InlineData("a", Key.Up, "a")]
    public void Arrows_go_to_the_nearest_control_that_way(string from, Key key, string expected)
    {
        var buttons = Layout();
        // With the ring hidden, the first key would only reveal it and leave focus where it is, so
        // the ring must be showing before the arrow is tapped.
        Focus.ShowRing();
        Focus.SetFocus(buttons[from]);
        Tap(key);
        Assert.Equal(expected, FocusedName);
    }

    [Fact]
    public void Enter_and_Space_press_the_focused_control_once_and_the_mouse_hides_the_ring()
    {
        var buttons = Layout();
        int clicks = 0;
        buttons["b"].OnClick.AddListener(() => clicks++);
        Focus.ShowRing();
        Focus.SetFocus(buttons["b"]);
        Tap(Key.Enter);
        Tap(Key.Space);
        // Two taps must give exactly two clicks, although each is followed by three frames.
        Assert.Equal(2, clicks);

        // Moving the mouse hides the ring but keeps the focus, which is why "b" is still focused
        // when the next key brings the ring back.
        _drive.MoveTo(new Vector2(10, 10));
        _rt.StepFrames(2);
        Assert.False(Focus.RingVisible);
        Assert.Null(Focus.RingTarget);
        Tap(Key.Right); // shows the ring where it was; does not move
        Assert.Equal("b", FocusedName);
        Assert.Same(buttons["b"].GetComponent<RectTransform>(), Focus.RingTarget);
    }

    [Fact]
    public void Hidden_and_disabled_controls_never_have_focus()
    {
        var buttons = Layout();
        // With "b" disabled and "d" inactive, Right from "a" must reach "c", and Tab from "c" must
        // pass over "d" to "e".
        buttons["b"].Interactable = false;
        buttons["d"].GameObject.SetActive(false);
        Focus.ShowRing();
        Focus.SetFocus(buttons["a"]);
        Tap(Key.Right);
        Assert.Equal("c", FocusedName);
        Tap(Key.Tab);
        Assert.Equal("e", FocusedName);

        buttons["e"].Interactable = false;
        // Focus is dropped on the next frame and does not jump to a neighbour.
        _rt.Step();
        Assert.Null(Focus.Focused);
    }

    [Fact]
    public void A_dialog_takes_focus_while_open_and_gives_it_back()
    {
        var buttons = Layout();
        Focus.ShowRing();
        Focus.SetFocus(buttons["e"]);
        _rt.Step();

        var dialogRt = UiFixture.Box(_canvas.Transform, "dialog", Vector2.Zero, new Vector2(800, 600), new Vector2(500, 200));
        var scope = dialogRt.GameObject.AddComponent<FocusScope>();
        var ok = UiFixture.Button(dialogRt.Transform, "ok", new Vector2(200, 100));
        var cancel = UiFixture.Button(dialogRt.Transform, "cancel", new Vector2(600, 100));
        // "ok" comes first in reading order, so focus landing on "cancel" proves that `Initial`
        // decides.
        scope.Initial = cancel;
        _rt.Step();
        Assert.Equal("cancel", FocusedName);
        Assert.Equal(["ok", "cancel"], Focus.Candidates.Select(c => ((Component)c).Name));
        Tap(Key.Up); // nothing of the scene behind is reachable
        Assert.Equal("cancel", FocusedName);

        // Closing the scope is enough to restore "e". The dialog object itself stays active.
        scope.Open = false; // fading out: no longer holds the keys
        _rt.Step();
        Assert.Equal("e", FocusedName);
    }

    [Fact]
    public void A_control_that_takes_the_arrows_keeps_them()
    {
        Layout();
        var sliderRt = UiFixture.Box(_canvas.Transform, "slider", Vector2.Zero, new Vector2(400, 80), new Vector2(700, 700));
        var slider = sliderRt.GameObject.AddComponent<Slider>();
        slider.Value = 0.5f;
        var changes = new List<float>();
        // Subscribed after the starting value is set, so the list holds only changes made by the
        // keys.
        slider.OnChanged += changes.Add;
        _rt.Step();
        Focus.ShowRing();
        Focus.SetFocus(slider);
        Tap(Key.Right);
        Tap(Key.Left);
        Tap(Key.Left);
        Assert.Equal([0.6f, 0.5f, 0.4f], changes);
        Assert.Equal("slider", FocusedName);
        Tap(Key.Down); // up and down still move focus
        Assert.NotEqual("slider", FocusedName);

        // Calls the slider directly, without keys. Twelve steps of 0.1 from 0.4 would reach 1.6,
        // so the value must stop at 1.
        for (int i = 0; i < 12; i++) slider.Navigate(NavAction.Right);
        Assert.Equal(1f, slider.Value);

        // A press sets the value where it lands: a quarter of the way along.
        _drive.ClickFrames(new Vector2(700 + 100, 740));
        Assert.Equal(0.25f, slider.Value, 3);
    }
}

/// <summary>
/// Covers the layer that turns held keys, sticks and pad buttons into actions that are pressed for
/// single frames.
/// </summary>
[Collection("Runtime")]
public class NavTests
{
    private readonly Runtime _rt = Runtime.Reset();
    private readonly InputDriver _drive = new();
    private Nav Nav => Nav.Current;

    [Fact]
    public void A_held_direction_fires_once_then_repeats_after_the_delay()
    {
        // Reads `Nav.Current` before any input is sent, so the instance is already there when the
        // key goes down.
        _ = Nav;
        _drive.KeyDown(Key.Right);
        var fired = new List<int>();
        // The delay of 0.4 s is 24 frames and the interval of 0.12 s is 7.2, so repeats fall due
        // at 24, 31.2, 38.4, 45.6 and 52.8 and fire on the next whole frame. Counting each
        // interval from the frame that fired would drift to 32, 40, 48.
        for (int frame = 0; frame < 60; frame++) // one second at 60 Hz
        {
            _rt.Step();
            if (Nav.IsPressed(NavAction.Right)) fired.Add(frame);
        }
        // At once, then 0.4 s later, then every 0.12 s.
        Assert.Equal([0, 24, 32, 39, 46, 53], fired);
        // One frame with the key up is enough to end the repeat, so the new press fires at once.
        _drive.KeyUp(Key.Right);
        _rt.Step();
        _drive.KeyDown(Key.Right);
        _rt.Step();
        Assert.True(Nav.IsPressed(NavAction.Right));
    }

    [Theory]
    [InlineData(0.3f, 0f, null)]          // inside the dead zone
    [InlineData(0.8f, 0.1f, NavAction.Right)]
    [InlineData(-0.7f, 0.6f, NavAction.Left)] // the stronger axis wins
    [InlineData(0.2f, 0.9f, NavAction.Up)]  // stick y is up
    [InlineData(0f, -0.6f, NavAction.Down)]
    public void The_stick_counts_past_its_dead_zone_on_its_stronger_axis(float x, float y, NavAction? expected)
    {
        _ = Nav;
        _drive.Pad(PadButton.None, new Vector2(x, y));
        _rt.Step();
        // Collects every action pressed on this frame, so a second axis firing alongside the
        // expected one fails too. A null expectation means an empty list.
        var fired = Enum.GetValues<NavAction>().Where(Nav.IsPressed).ToList();
        Assert.Equal(expected is { } e ? [e] : [], fired);
    }

    [Theory]
    [InlineData(PadButton.A, NavAction.Submit)]
    [InlineData(PadButton.B, NavAction.Back)]
    [InlineData(PadButton.Start, NavAction.Menu)]
    [InlineData(PadButton.DpadUp, NavAction.Up)]
    [InlineData(PadButton.LeftShoulder, NavAction.ShoulderLeft)]
    [InlineData(PadButton.Y, NavAction.Next)]
    public void Pad_buttons_fire_on_the_press_not_while_held(PadButton button, NavAction expected)
    {
        _ = Nav;
        _drive.Pad(button);
        _rt.Step();
        Assert.True(Nav.IsPressed(expected));
        // One frame later the button is still held, but the action must be over.
        _rt.Step();
        Assert.False(Nav.IsPressed(expected));
        _drive.Unplug(); // pulled out while held: nothing more, nothing stuck
        _rt.Step();
        Assert.DoesNotContain(Enum.GetValues<NavAction>(), Nav.IsPressed);
        _drive.Pad(button); // plugged in again with it held: a fresh press
        _rt.Step();
        Assert.True(Nav.IsPressed(expected));
    }

    [Fact]
    public void Alt_Enter_is_the_window_s_not_a_press()
    {
        _ = Nav;
        // Alt gets a frame of its own, so it is already held when Enter arrives.
        _drive.KeyDown(Key.LeftAlt);
        _rt.Step();
        _drive.KeyTap(Key.Enter);
        _rt.Step();
        Assert.False(Nav.IsPressed(NavAction.Submit));
    }
}
