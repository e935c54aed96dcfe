/*
 * Checks how queued input events turn into the per-frame state that game code polls. The driver
 * queues presses, moves, keys and touches; nothing shows until the runtime steps, and each step
 * then yields one frame's view through the static Engine.Input. The common rule is that a press
 * and its release never share a frame, so a quick tap cannot be missed.
 */
using System.Numerics;
using Hexfield.Engine;

namespace Hexfield.Engine.Tests.Input;

[Collection("Runtime")]
public class InputStateTests
{
    private readonly Runtime _rt = Runtime.Reset();
    private readonly InputDriver _drive = new();

    /// <summary>
    /// Written as Engine.Input because plain Input would mean this test namespace.
    /// </summary>
    private static (bool Down, bool Held, bool Up) Button0() =>
        (Engine.Input.GetMouseButtonDown(0), Engine.Input.GetMouseButton(0), Engine.Input.GetMouseButtonUp(0));

    [Fact]
    public void Press_and_release_queued_in_one_frame_are_seen_on_two_frames()
    {
        _drive.Click(new Vector2(30, 40));
        Assert.Equal((false, false, false), Button0()); // nothing before the frame runs
        _rt.Step();
        Assert.Equal((true, true, false), Button0());
        Assert.Equal(new Vector2(30, 40), Engine.Input.PointerPosition);
        // The release was queued together with the press but waits for this frame, where Up is
        // true and Held is already false.
        _rt.Step();
        Assert.Equal((false, false, true), Button0());
        _rt.Step();
        Assert.Equal((false, false, false), Button0());
    }

    [Fact]
    public void Held_button_stays_held_and_pointer_moves_report_a_delta()
    {
        _drive.Press(new Vector2(10, 10));
        _rt.Step();
        _drive.MoveTo(new Vector2(25, 4));
        _rt.Step();
        Assert.Equal((false, true, false), Button0());
        // The delta is new minus old position: 25 - 10 = 15 and 4 - 10 = -6.
        Assert.Equal(new Vector2(15, -6), Engine.Input.PointerDelta);
        Assert.Equal(new Vector3(25, 4, 0), Engine.Input.MousePosition);
        // A second press while held changes nothing; the release after it is kept.
        _drive.Press(new Vector2(25, 4)).Release();
        _rt.Step();
        Assert.Equal((false, false, true), Button0());
    }

    [Fact]
    public void A_click_at_a_second_point_waits_for_the_first_release()
    {
        _drive.Click(new Vector2(1, 1)).Click(new Vector2(50, 50));
        var seen = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            _rt.Step();
            var (d, _, u) = Button0();
            seen.Add($"{(d ? "down" : u ? "up" : "-")}@{Engine.Input.PointerPosition.X}");
        }
        // The pointer must stay at 1 until the first click is released; if the second position
        // were applied early, "up" would be reported at 50.
        Assert.Equal(new[] { "down@1", "up@1", "down@50", "up@50" }, seen);
    }

    [Fact]
    public void Keys_tap_over_two_frames_and_other_keys_are_not_held_back()
    {
        // Escape's release is put off to the second frame, but the F11 press queued behind it
        // still arrives in the first.
        _drive.KeyTap(Key.Escape).KeyDown(Key.F11);
        _rt.Step();
        Assert.True(Engine.Input.GetKeyDown(Key.Escape));
        Assert.True(Engine.Input.GetKeyDown(Key.F11));
        _rt.Step();
        Assert.True(Engine.Input.GetKeyUp(Key.Escape));
        Assert.False(Engine.Input.GetKey(Key.Escape));
        Assert.True(Engine.Input.GetKey(Key.F11));
        Assert.False(Engine.Input.GetKeyDown(Key.F11));
    }

    [Fact]
    public void Touches_begin_move_and_end_and_a_tap_inside_one_frame_is_kept()
    {
        _drive.TouchDown(7, new Vector2(5, 5)).TouchUp(7);      // down and up before the frame
        _drive.TouchDown(8, new Vector2(100, 100));
        _rt.Step();
        Assert.Equal(2, Engine.Input.TouchCount);
        Assert.Equal(TouchPhase.Began, Engine.Input.GetTouch(0).Phase);
        _drive.TouchMove(8, new Vector2(110, 90));
        _rt.Step();
        Assert.Equal(TouchPhase.Ended, Engine.Input.GetTouch(0).Phase); // the lifted finger still counts this frame
        Assert.Equal(new Touch(8, new Vector2(110, 90), new Vector2(10, -10), TouchPhase.Moved), Engine.Input.GetTouch(1));
        _rt.Step();
        Assert.Equal(1, Engine.Input.TouchCount);
        // Finger 7 has left the list after its Ended frame, so index 0 is now finger 8: an index
        // is not a lasting name for a finger, its id is.
        Assert.Equal(TouchPhase.Stationary, Engine.Input.GetTouch(0).Phase);
        _drive.TouchUp(8);
        _rt.Step();
        Assert.Equal(TouchPhase.Ended, Engine.Input.GetTouch(0).Phase);
        _rt.Step();
        Assert.Equal(0, Engine.Input.TouchCount);
    }

    [Fact]
    public void Polled_touch_points_end_the_fingers_that_are_gone()
    {
        var s = _drive.State;
        s.SetTouchPoints([(1, new Vector2(1, 1)), (2, new Vector2(2, 2))]);
        _rt.Step();
        // Each call gives the full set of fingers now down, so finger 1 ends merely by being
        // absent.
        s.SetTouchPoints([(2, new Vector2(3, 3))]);
        _rt.Step();
        Assert.Equal(new[] { TouchPhase.Ended, TouchPhase.Moved }, s.Touches.Select(t => t.Phase));
    }

    [Fact]
    public void Wheel_is_one_frame_only()
    {
        _drive.Wheel(1).Wheel(2);
        _rt.Step();
        // Wheel steps queued within one frame add up, 1 + 2 = 3, and the next frame starts from
        // zero.
        Assert.Equal(new Vector2(0, 3), Engine.Input.MouseScrollDelta);
        _rt.Step();
        Assert.Equal(Vector2.Zero, Engine.Input.MouseScrollDelta);
    }
}
