/*
 * Tests the conversions between world, viewport and screen points, the rays cast through the
 * screen, plane hits and the choice of Camera.Main. The constructor resets the runtime and fixes
 * the screen at 1280 by 720, from which the expected pixels follow. MakeCamera puts a camera on an
 * object of its own, and Near compares points by distance because float maths leaves small errors.
 */
using System.Numerics;

namespace Hexfield.Engine.Tests.Space;

[Collection("Runtime")]
public class CameraTests
{
    public CameraTests()
    {
        Runtime.Reset();
        Screen.Width = 1280;
        Screen.Height = 720;
    }

    /// <summary>
    /// Angles are in degrees: an x of 90 looks straight down and 45 looks down at a slant. The tag
    /// is left alone, which the test of Camera.Main relies on.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Vector3 euler, float fov = 60f, bool ortho = false)
    {
        var go = new GameObject("cam");
        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = fov;
        cam.Orthographic = ortho;
        return cam;
    }

    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void World_viewport_screen_round_trips(bool ortho)
    {
        var cam = MakeCamera(new Vector3(1, 6, -4), new Vector3(55, 20, 0), ortho: ortho);
        var points = new[] { new Vector3(0, 0, 0), new Vector3(2.5f, 0.3f, 1), new Vector3(-1, 2, 3) };
        foreach (var p in points)
        {
            // The way back works because z carries the depth; x and y alone would name a whole ray
            // of points.
            var v = cam.WorldToViewportPoint(p);
            Near(p, cam.ViewportToWorldPoint(v));
            var s = cam.WorldToScreenPoint(p);
            Near(p, cam.ScreenToWorldPoint(s));
            Near(v, cam.ScreenToViewportPoint(s));
            // The z of both is the depth along the camera's forward axis.
            Assert.Equal(Vector3.Dot(p - cam.Transform.Position, cam.Transform.Forward), v.Z, 3);
        }
    }

    [Fact]
    public void Screen_is_bottom_left_origin_y_up_and_x_right()
    {
        var cam = MakeCamera(new Vector3(0, 0, -10), Vector3.Zero);
        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        // Half of 1280 and half of 720, with the 10 units from the camera at z = -10 as depth.
        Near(new Vector3(640, 360, 10), centre);
        var right = cam.WorldToScreenPoint(new Vector3(1, 0, 0));
        var up = cam.WorldToScreenPoint(new Vector3(0, 1, 0));
        Assert.True(right.X > centre.X);
        Assert.True(up.Y > centre.Y);
        // 60° vertical view at distance 10: the top edge is tan(30°)·10 above the centre.
        var top = cam.WorldToViewportPoint(new Vector3(0, MathF.Tan(MathF.PI / 6f) * 10f, 0));
        Assert.Equal(1f, top.Y, 3);
    }

    [Fact]
    public void Ray_through_screen_centre_of_a_camera_looking_down_hits_the_ground_below()
    {
        var cam = MakeCamera(new Vector3(2, 8, 3), new Vector3(90, 0, 0));
        var ray = cam.ScreenPointToRay(new Vector2(Screen.Width / 2f, Screen.Height / 2f));
        var ground = new Plane(Vector3.UnitY, Vector3.Zero);
        Assert.True(ground.Raycast(ray, out float d));
        Near(new Vector3(2, 0, 3), ray.GetPoint(d));
        // The ray starts on the near plane, not at the camera, so the distance is shorter than the
        // height of 8 by that much.
        Assert.Equal(8f - cam.NearClipPlane, d, 3);

        // A tilted camera: the centre ray meets the ground where its forward axis does.
        var tilted = MakeCamera(new Vector3(0, 6, -6), new Vector3(45, 0, 0));
        var r2 = tilted.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0));
        Assert.True(ground.Raycast(r2, out float d2));
        // At 45° the axis drops 6 while it moves 6 along z, which leads from (0, 6, -6) to the
        // origin.
        Near(new Vector3(0, 0, 0), r2.GetPoint(d2));
        // A point off centre goes back to the same screen point.
        var r3 = tilted.ScreenPointToRay(new Vector2(900, 200));
        Assert.True(ground.Raycast(r3, out float d3));
        // The depth is set to 0 because the ground point has a real one and the expected value
        // does not. The tolerance is in pixels here.
        Near(new Vector3(900, 200, 0), tilted.WorldToScreenPoint(r3.GetPoint(d3)) with { Z = 0 }, 0.05f);
    }

    [Fact]
    public void Plane_reports_distance_even_when_behind_or_parallel()
    {
        var ground = new Plane(Vector3.UnitY, Vector3.Zero);
        // A miss still fills in the distance: from y = 2 going up, the plane lies at -2 along the
        // ray. A parallel ray gives 0.
        Assert.False(ground.Raycast(new Ray(new Vector3(0, 2, 0), Vector3.UnitY), out float behind));
        Assert.Equal(-2f, behind, 4);
        Assert.False(ground.Raycast(new Ray(new Vector3(0, 2, 0), Vector3.UnitX), out float parallel));
        Assert.Equal(0f, parallel);
    }

    [Fact]
    public void Aspect_follows_screen_and_main_prefers_the_tagged_camera()
    {
        var a = MakeCamera(Vector3.Zero, Vector3.Zero);
        a.Depth = -5;
        var b = MakeCamera(Vector3.Zero, Vector3.Zero);
        // With neither camera tagged, Main is the one with Depth -5, which was also made first.
        Assert.Same(a, Camera.Main);
        b.GameObject.Tag = Camera.MainCameraTag;
        Assert.Same(b, Camera.Main);
        // The tag does not help a disabled camera, so Main falls back to a.
        b.Enabled = false;
        Assert.Same(a, Camera.Main);

        Screen.Width = 720;
        Screen.Height = 1280;
        // Both cameras were made on a wide screen, so 0.5625 shows that the aspect is not fixed at
        // creation.
        Assert.Equal(720f / 1280f, a.Aspect, 5);
    }
}
