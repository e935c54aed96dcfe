/*
 * Drives a MapCamera with simulated mouse, touch and wheel input and checks what it outlines,
 * reports and moves. The constructor builds a fresh runtime, a canvas that passes its presses to
 * GameUi, a camera ten units above the ground and three areas along the x axis. Tests turn ground
 * points into pixels with ScreenOf, give them to the InputDriver and step the runtime, because the
 * camera's answer is read after a frame has run. Reported areas gather in _pressed through
 * OnHexPressed. xUnit makes a new instance for each test case, so no camera position or press
 * carries over.
 */
using System.Numerics;
using Hexfield.Engine;

namespace Hexfield.Game.Tests.Map;

public class MapCameraTests
{
    private readonly Runtime _rt;
    private readonly InputDriver _input;
    private readonly GameUi _gameUi;
    private readonly MapCamera _mapCam;
    private readonly Camera _cam;
    /// <summary>
    /// Filled by OnHexPressed in the order of the reports; it stays empty when a press is dropped.
    /// </summary>
    private readonly List<MapHexagon> _pressed = new();
    private readonly MapHexagon _walkable, _notWalkable, _scenery;

    public MapCameraTests()
    {
        // The reset comes before any object is made, so that the whole scene below belongs to the
        // new runtime.
        _rt = Runtime.Reset();
        _input = new InputDriver();
        // Presses that no control takes reach the registry, as in the authored interface.
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        _gameUi = canvas.GameObject.AddComponent<GameUi>();
        canvas.PointerDown += _gameUi._OnInputDown;
        canvas.PointerUp += _gameUi._OnInputUp;

        var rig = new GameObject("Rig");
        rig.Transform.Position = new Vector3(0f, 10f, 0f);
        rig.Transform.Rotation = MathX.FromEuler(90f, 0f, 0f); // straight down: screen up is +z
        _cam = rig.AddComponent<Camera>();
        _mapCam = rig.AddComponent<MapCamera>();
        _mapCam.cam = _cam;
        // The rectangle starts at -5, -5 and measures 10 by 10, so a drag can take the camera to x
        // and z between -5 and 5.
        _mapCam.bounds = new Rect(-5f, -5f, 10f, 10f);
        _mapCam.Init(_gameUi);
        _mapCam.OnHexPressed += _pressed.Add;

        _walkable = Area("Walkable", new Vector3(0f, 0f, 0f), walkable: true);
        _notWalkable = Area("Far", new Vector3(3f, 0f, 0f), walkable: false);
        // Made walkable on purpose: isEmpty alone then has to keep presses off it.
        _scenery = Area("Lake", new Vector3(-3f, 0f, 0f), walkable: true);
        _scenery.isEmpty = true;
        _rt.Step();
    }

    /// <summary>
    /// The collider is two units square. With centres at x = -3, 0 and 3 the areas have gaps
    /// between them, so a press aimed at one centre cannot land on a neighbour.
    /// </summary>
    private static MapHexagon Area(string name, Vector3 at, bool walkable)
    {
        var go = new GameObject(name, at);
        var hex = go.AddComponent<MapHexagon>();
        go.AddComponent<HexCollider>().Width = 2f;
        go.GetComponent<HexCollider>()!.Depth = 2f;
        hex.WithinWalkingRange = walkable;
        return hex;
    }

    /// <summary>
    /// Projects through the camera where it stands now, so a result goes stale once the camera
    /// moves. The drag tests take it once and add pixel offsets to it.
    /// </summary>
    private Vector2 ScreenOf(Vector3 world)
    {
        var s = _cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Pixels per ground unit for this straight-down camera at its height.</summary>
    private float PixelsPerUnit => Screen.Height / (2f * _mapCam.Transform.Position.Y * MathF.Tan(_cam.FieldOfView * MathX.Deg2Rad * 0.5f));

    private void Press(Vector2 at)
    {
        _input.Press(at);
        _rt.Step();
    }

    private void MoveTo(Vector2 at)
    {
        _input.MoveTo(at);
        _rt.Step();
    }

    private void Release()
    {
        _input.Release();
        _rt.Step();
    }

    [Fact]
    public void A_press_on_a_walkable_area_outlines_it_and_reports_it_on_release()
    {
        Press(ScreenOf(Vector3.Zero));

        var outline = _walkable.GetComponent<Outline>();
        Assert.NotNull(outline);
        Assert.Equal(10f, outline.Width);
        Assert.Equal(new Color(1f, 1f, 0f, 1f), outline.Color);
        Assert.Empty(_pressed);

        Release();
        Assert.Equal([_walkable], _pressed);
        Assert.Null(_walkable.GetComponent<Outline>());
        Assert.Null(_mapCam.highlightedHexagon);
    }

    /// <summary>
    /// The two refusals differ: the area out of range still becomes highlightedHexagon, while
    /// scenery leaves it null. Neither gets an outline or a report.
    /// </summary>
    [Fact]
    public void Areas_out_of_range_and_scenery_outline_and_report_nothing()
    {
        Press(ScreenOf(new Vector3(3f, 0f, 0f)));
        Assert.Same(_notWalkable, _mapCam.highlightedHexagon); // remembered, not outlined
        Assert.Null(_notWalkable.GetComponent<Outline>());
        Release();

        Press(ScreenOf(new Vector3(-3f, 0f, 0f)));
        Assert.Null(_mapCam.highlightedHexagon);             // as if nothing were hit
        Release();

        Assert.Empty(_pressed);
        Assert.Null(_scenery.GetComponent<Outline>());
    }

    /// <summary>
    /// The finger goes out by half the distance and back again, so it ends where it began. For 0.61
    /// the two legs of 0.305 add up past the 0.6 limit although the net way is zero.
    /// </summary>
    [Theory]
    [InlineData(0.59f, true)]
    [InlineData(0.61f, false)]
    public void Dragging_past_0_6_ground_units_cancels_the_press(float distance, bool reported)
    {
        var start = ScreenOf(Vector3.Zero);
        Press(start);
        // Half each way: the way dragged counts, not where the finger ends.
        float px = distance * PixelsPerUnit;
        MoveTo(start + new Vector2(px * 0.5f, 0f));
        MoveTo(start);
        // Read while the finger is still down: a cancelled press loses its outline at once, not at
        // the release.
        Assert.Equal(reported, _walkable.GetComponent<Outline>() != null);
        Release();

        Assert.Equal(reported ? 1 : 0, _pressed.Count);
        // movingDelta is in ground units, not pixels, and still holds the way dragged after the
        // release.
        Assert.Equal(distance, _mapCam.movingDelta, 3);
    }

    /// <summary>
    /// A finger offset of n times PixelsPerUnit equals n ground units. That holds through the whole
    /// test because dragging leaves the height at 10, which the Y checks confirm.
    /// </summary>
    [Fact]
    public void The_ground_follows_the_finger_and_the_camera_stops_at_the_bounds()
    {
        var start = ScreenOf(Vector3.Zero);
        Press(start);
        MoveTo(start + new Vector2(2f * PixelsPerUnit, 0f)); // finger right: the camera slides left
        Assert.Equal(-2f, _mapCam.Transform.Position.X, 2);
        Assert.Equal(10f, _mapCam.Transform.Position.Y, 4);

        // Unclamped, 40 units down would put the camera at z = 40; the bounds stop it at 5. The
        // later 60 units to the right end at x = -5 in the same way.
        MoveTo(start + new Vector2(2f * PixelsPerUnit, -40f * PixelsPerUnit)); // far down: camera goes +z
        Assert.Equal(5f, _mapCam.Transform.Position.Z, 4);
        MoveTo(start + new Vector2(60f * PixelsPerUnit, 0f));
        Assert.Equal(-5f, _mapCam.Transform.Position.X, 4);
        Assert.Equal(10f, _mapCam.Transform.Position.Y, 4);
        Release();

        var held = _mapCam.Transform.Position;
        MoveTo(start);                                        // no glide, no drag after release
        Assert.Equal(held, _mapCam.Transform.Position);
    }

    /// <summary>
    /// A position set from outside survives a frame even at x = 20, beyond the bound of 5. Clamping
    /// belongs to the drag, so a move of a single pixel is enough to bring the camera back inside.
    /// </summary>
    [Fact]
    public void The_focus_move_is_not_clamped_until_the_next_drag()
    {
        _mapCam.Transform.Position = new Vector3(20f, 10f, 0f);
        _rt.Step();
        Assert.Equal(20f, _mapCam.Transform.Position.X);

        var at = new Vector2(640f, 360f);
        Press(at);
        MoveTo(at + new Vector2(1f, 0f));
        Assert.True(_mapCam.Transform.Position.X <= 5f);
        Release();
    }

    /// <summary>
    /// One finger starts a drag and the second turns it into a pinch, so moving and zooming are
    /// never both set at the points checked here. The gap between the fingers grows from 40 to 940
    /// pixels and shrinks back, and the height follows it the opposite way.
    /// </summary>
    [Fact]
    public void Pinching_raises_and_lowers_the_camera_within_its_heights()
    {
        var c = new Vector2(640f, 360f);
        _input.TouchDown(0, c - new Vector2(20f, 0f));
        _rt.Step();
        Assert.True(_mapCam.moving);
        _input.TouchDown(1, c + new Vector2(20f, 0f));
        _rt.Step();
        Assert.True(_mapCam.zooming);
        Assert.False(_mapCam.moving);

        // Spread: closer to the map, never below 5.
        for (int i = 1; i <= 45; i++)
        {
            _input.TouchMove(0, c - new Vector2(20f + i * 10f, 0f));
            _input.TouchMove(1, c + new Vector2(20f + i * 10f, 0f));
            _rt.Step();
            Assert.InRange(_mapCam.Transform.Position.Y, 5f, 15f);
        }
        Assert.Equal(5f, _mapCam.Transform.Position.Y, 4);

        // Pinch in: up again, never above 15.
        for (int i = 45; i >= -30; i--)
        {
            // Math.Max holds the fingers 20 pixels from the centre once i drops below zero, which
            // leaves 30 more frames with the gap unchanged at 40.
            _input.TouchMove(0, c - new Vector2(20f + Math.Max(i, 0) * 10f, 0f));
            _input.TouchMove(1, c + new Vector2(20f + Math.Max(i, 0) * 10f, 0f));
            _rt.Step();
        }
        Assert.InRange(_mapCam.Transform.Position.Y, 5f, 15f);
        Assert.True(_mapCam.Transform.Position.Y > 5f);
        // The pinch may change the height alone; the finger that first came down as a drag must
        // not have shifted the camera sideways.
        var xz = new Vector2(_mapCam.Transform.Position.X, _mapCam.Transform.Position.Z);
        Assert.Equal(Vector2.Zero, xz);

        // Either finger lifted ends the pinch; the one left moves nothing.
        _input.TouchUp(1);
        _rt.StepFrames(2);
        Assert.False(_mapCam.zooming);
        Assert.False(_mapCam.moving);
        var before = _mapCam.Transform.Position;
        _input.TouchMove(0, c + new Vector2(200f, 100f));
        _rt.StepFrames(2);
        Assert.Equal(before, _mapCam.Transform.Position);
        Assert.Empty(_pressed);
    }

    /// <summary>
    /// One wheel unit is one unit of height: 10 - 3 gives 7. The next 10 would reach -3 and stops
    /// at 5, and -40 would reach 45 and stops at 15.
    /// </summary>
    [Fact]
    public void The_wheel_zooms_within_the_heights_while_input_is_allowed()
    {
        _input.MoveTo(new Vector2(640f, 360f)).Wheel(3f);
        _rt.Step();
        Assert.Equal(7f, _mapCam.Transform.Position.Y, 4);
        _input.Wheel(10f);
        _rt.Step();
        Assert.Equal(5f, _mapCam.Transform.Position.Y, 4);
        _input.Wheel(-40f);
        _rt.Step();
        Assert.Equal(15f, _mapCam.Transform.Position.Y, 4);

        _gameUi.AllowInput = false;
        // Without the block this would lower the camera from 15 to 11, so an unchanged height
        // shows that the wheel was ignored.
        _input.Wheel(4f);
        _rt.Step();
        Assert.Equal(15f, _mapCam.Transform.Position.Y, 4);
    }

    /// <summary>
    /// Input is allowed again before the camera is destroyed, so the second empty result comes from
    /// the missing camera and not from AllowInput.
    /// </summary>
    [Fact]
    public void Presses_reach_nothing_while_input_is_held_back_or_after_the_camera_is_gone()
    {
        _gameUi.AllowInput = false;
        Press(ScreenOf(Vector3.Zero));
        Release();
        Assert.Empty(_pressed);

        _gameUi.AllowInput = true;
        GameObject.Destroy(_mapCam.GameObject);
        _rt.Step();
        Press(ScreenOf(Vector3.Zero));
        Release();
        Assert.Empty(_pressed);
    }
}
