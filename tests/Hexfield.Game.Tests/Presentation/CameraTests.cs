/*
 * Checks the two cameras: GameCamera, which frames the board and shakes, and OrbitalCamera, which
 * circles a target. Small cases use Rig, a bare camera at a known pose, and call the framing or
 * shaking methods directly. Whole-game cases go through WorldAt, which fixes the window size and
 * lets the interface settle, then start a match and hand it to AssertFramed. That method projects
 * points of each cell through the match camera and compares them with the view's margins and the
 * interface's rectangles.
 */
using System.Numerics;
using Hexfield.Engine;

namespace Hexfield.Game.Tests.Presentation;

public class CameraTests
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each one starts from a fresh runtime.
    /// </summary>
    public CameraTests() => Runtime.Reset();

    private static GameCamera Rig(Vector3 position, float pitch = 58f)
    {
        var go = new GameObject("Rig");
        go.Transform.Rotation = MathX.FromEuler(pitch, 0, 0);
        go.Transform.Position = position;
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = 40f;
        var rig = go.AddComponent<GameCamera>();
        rig.cam = cam;
        return rig;
    }

    [Fact]
    public void A_point_inside_the_band_widens_the_bounds_without_moving_the_rig()
    {
        var rig = Rig(new Vector3(0, 8, -5));
        var start = rig.Transform.Position;
        rig.FramePoint(new Vector3(0.5f, 0, 0));
        rig.FramePoint(new Vector3(-0.3f, 0, 0.2f));
        Assert.Equal(start, rig.Transform.Position);
        Assert.Equal((-0.3f, 0.5f), (rig._minX, rig._maxX));
    }

    [Fact]
    public void A_board_to_one_side_is_centred_between_zero_and_its_far_edge()
    {
        var rig = Rig(new Vector3(0, 8, -5));
        foreach (float x in new[] { 2f, 3f, 4f }) rig.FramePoint(new Vector3(x, 0, 0));
        // The bounds take in x = 0 as well as the points: (0 + 4) / 2 = 2, where the middle of the
        // points alone would be 3. Centring comes after the last point because it works from the
        // finished bounds.
        rig.CenterX();
        Assert.Equal(2f, rig.Transform.Position.X, 4);
    }

    // Every cell and the figure on it stay inside the view's band and clear of the banner, the buttons and the
    // coin counter, on the smallest level up to the largest, in a wide, a 4:3 and a tall window.
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(720, 1280)]
    [InlineData(1920, 600)]
    public void The_match_camera_frames_every_cell_clear_of_the_interface_on_every_level(int width, int height)
    {
        var world = WorldAt(width, height);
        // One world runs through all the levels, so the framing must also hold when the camera was
        // last placed for another board.
        for (int level = 1; level <= Content.GameTuning.TotalLevels; level++)
        {
            var match = world.StartMatch(Engine.Resources.LoadText($"Levels/Level_{level}")!);
            Assert.Same(match.gameCamera!.cam, world.Gm.gameUi!.cam);
            AssertFramed(world, match, $"Level_{level}");
        }
    }

    [Fact]
    public void A_window_that_changes_shape_during_a_match_frames_the_board_again()
    {
        var world = WorldAt(1280, 720);
        var match = world.StartMatch(Engine.Resources.LoadText("Levels/Level_26")!);
        var wide = match.gameCamera!.Transform.Position;
        Screen.Width = 720;
        Screen.Height = 1280;
        world.Rt.StepFrames(3);
        Assert.NotEqual(wide, match.gameCamera.Transform.Position);
        AssertFramed(world, match, "tall");
        Screen.Width = 1280;
        Screen.Height = 720;
        world.Rt.StepFrames(3);
        // An exact match: the result depends on the window and the board, not on the pose the tall
        // window left behind.
        Assert.Equal(wide, match.gameCamera.Transform.Position);
    }

    private static GameWorld WorldAt(int width, int height)
    {
        Screen.Width = width;
        Screen.Height = height;
        var world = new GameWorld();
        Screen.Width = width; // the reset inside the world starts from the default size
        Screen.Height = height;
        world.Rt.Step(); // the interface takes the new size
        return world;
    }

    private static void AssertFramed(GameWorld world, LevelManager match, string what)
    {
        int width = Screen.Width, height = Screen.Height;
        var covered = new List<Rect>();
        foreach (var screen in new Component[] { world.Gm.gameUi!.hudUi, world.Gm.gameUi.coinContainerUi })
            for (int i = 0; i < screen.Transform.ChildCount; i++)
                if (screen.Transform.GetChild(i).GameObject.GetComponent<RectTransform>() is { } rect) covered.Add(rect.ScreenRect);
        // Guards the check below: with no rectangles collected, no point could be covered and the
        // test would pass without testing anything.
        Assert.True(covered.Count >= 4, "the banner and the buttons are on screen");

        var cam = match.gameCamera!.cam!;
        foreach (var tile in match.hexGrid!.tilesMap.Values)
        {
            var at = tile!.Transform.Position;
            // The cell's centre, four points 0.48 out along x and z, and one 0.9 up for the
            // figure.
            Vector3[] reach = [at, at + new Vector3(0.48f, 0, 0), at - new Vector3(0.48f, 0, 0), at + new Vector3(0, 0, 0.48f),
                at - new Vector3(0, 0, 0.48f), at + new Vector3(0, 0.9f, 0)];
            foreach (var p in reach)
            {
                var v = cam.WorldToViewportPoint(p);
                // Depth is checked on its own because a point behind the camera can still project
                // to X and Y within range.
                Assert.True(v.Z > 0f);
                Assert.InRange(v.X, 0.05f, 0.95f);
                Assert.InRange(v.Y, 0.05f, 0.95f);
                // Viewport fractions become pixels without a flip, so ScreenRect must share the
                // viewport's origin and directions. At a width of 1280, X = 0.5 gives pixel 640.
                var pixel = new Vector2(v.X * width, v.Y * height);
                Assert.False(covered.Any(r => r.Contains(pixel)), $"{what}: cell {tile.Index} lies under the interface at {pixel}");
            }
        }
    }

    [Fact]
    public void A_second_shake_first_ends_the_first_where_it_started()
    {
        var rig = Rig(new Vector3(1, 8, -5));
        var rest = rig.Transform.Position;
        rig.Shake(0f);
        Runtime.Current.StepFrames(6);
        Assert.NotEqual(rest, rig.Transform.Position);
        // Called while the rig is displaced. It must return to rest at once, even though the new
        // shake waits 0.5; taking the displaced position as the new rest would let the camera
        // drift with each overlapping shake.
        rig.Shake(0.5f);
        Assert.Equal(rest, rig.Transform.Position);
        Runtime.Current.StepFrames(20); // still waiting out its delay
        Assert.Equal(rest, rig.Transform.Position);
        Runtime.Current.StepSeconds(0.5f);
        Runtime.Current.StepSeconds(0.3f);
        Assert.Equal(rest.X, rig.Transform.Position.X, 3);
    }

    /// <summary>
    /// The largest of the three counts decides, whichever argument holds it. Sizes 5, 6 and 7 give
    /// the size plus 5, that is 10, 11 and 12, but 9 gives 13, so that sum does not hold for larger
    /// boards.
    /// </summary>
    [Theory]
    [InlineData(3, 9, 1, 13f)]
    [InlineData(5, 5, 5, 10f)]
    [InlineData(6, 2, 1, 11f)]
    [InlineData(1, 7, 1, 12f)]
    public void Orbit_distance_follows_the_largest_dimension(int columns, int rows, int depths, float distance)
    {
        var orbit = new GameObject("Orbit").AddComponent<OrbitalCamera>();
        orbit.CalculateDistanceBasedOnWorldDimensions(columns, rows, depths);
        Assert.Equal(distance, orbit.DistanceToTarget, 4);
    }

    [Fact]
    public void Dragging_over_the_top_keeps_only_the_turn_about_the_vertical()
    {
        var go = new GameObject("Orbit");
        var cam = go.AddComponent<Camera>();
        var orbit = go.AddComponent<OrbitalCamera>();
        orbit.cam = cam;
        orbit.RefreshLocation();
        Assert.Equal(new Vector3(0, 0, -10), go.Transform.Position, new Vec3Comparer());

        // A drag of 0.7 of the view upwards would turn 126° and go over the top.
        var driver = new InputDriver();
        // The press gets its own frame so that the drag has a starting point; the move then covers
        // 0.25 of the width and 0.7 of the height in a single step.
        driver.Press(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.2f));
        Runtime.Current.Step();
        driver.MoveTo(new Vector2(Screen.Width * 0.75f, Screen.Height * 0.9f));
        Runtime.Current.Step();
        Assert.True(go.Transform.Up.Y >= 0f);
        Assert.Equal(10f, Vector3.Distance(go.Transform.Position, orbit.Target), 3);
        Assert.Equal(0f, go.Transform.Position.Y, 3); // the vertical turn was dropped
        Assert.NotEqual(-10f, go.Transform.Position.Z, 3); // the horizontal one stayed
    }

    private sealed class Vec3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;
        /// <summary>
        /// Values that count as equal need equal hashes, and with a tolerance only a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
