/*
 * Covers small scene behaviours: rotators, texture and gradient offsetters, dragging, event
 * relaying and timed or development-only removal. The constructor resets the runtime around a
 * clock whose step the tests can change, so time moves only when a test steps it. Pointer tests
 * build their scene with Target, which puts a box in front of a camera, and aim the input driver
 * at Centre to hit it.
 */
using System.Numerics;
using Hexfield.Engine;

namespace Hexfield.Game.Tests.Ambient;

public class AmbientBehaviourTests
{
    private readonly FixedStepClock _clock = new(1f / 60f);
    private readonly Runtime _rt;
    private readonly InputDriver _input = new();

    public AmbientBehaviourTests()
    {
        _rt = Runtime.Reset(_clock);
        // Field initialisers run before this body, so this driver, created after the reset, is the
        // one the tests use.
        _input = new InputDriver();
    }

    /// <summary>
    /// Compares by angle with a tolerance of 0.05 degrees, as many small turns add up rounding
    /// errors.
    /// </summary>
    private static void SameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathX.Angle(expected, actual) < 0.05f, $"off by {MathX.Angle(expected, actual)}°");

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 20f)]
    public void A_rotator_turns_about_its_own_axes_at_its_speed_whatever_the_frame_rate(float step)
    {
        _clock.StepSeconds = step;
        var tilt = MathX.FromEuler(90f, 0f, 0f);
        var go = new GameObject("Gift");
        go.Transform.LocalRotation = tilt;
        go.AddComponent<Rotator>().rotation = new Vector3(0f, 90f, 0f);
        _rt.StepSeconds(1f);
        // The turn is multiplied on the right, which applies it about the object's own axes; the
        // starting tilt makes that differ from a turn about the parent's axes. At 90 degrees a
        // second, 60 steps of 1.5 degrees and 20 steps of 4.5 must end in the same place.
        SameRotation(tilt * MathX.FromEuler(0f, 90f, 0f), go.Transform.LocalRotation);
    }

    [Fact]
    public void Offsetters_follow_the_clock_on_their_renderers_own_material_and_leave_the_shared_one_alone()
    {
        var shared = new Material("Water");
        shared.SetFloat("_Position", 0.3f);
        var water = new GameObject("Water").AddComponent<MeshRenderer>();
        var other = new GameObject("Lake").AddComponent<MeshRenderer>();
        water.SharedMaterial = other.SharedMaterial = shared;
        water.GameObject.AddComponent<TextureOffsetter>().direction = new Vector2(0.5f, -0.25f);
        var sway = water.GameObject.AddComponent<SolidGradientShaderOffsetter>();
        sway.r = water;
        sway.offset = 0.2f;
        sway.timeMultiplier = 2f;
        var picture = new GameObject("Stripe").AddComponent<Picture>();
        picture.UvRect = new Rect(0.7f, 0.1f, 3f, 2f);
        picture.GameObject.AddComponent<TextureImageOffsetter>().direction = new Vector2(-1.5f, 0.5f);

        _rt.StepSeconds(1.5f);
        // The two offsetters on the water follow the stepped ambient time, while the picture's
        // offsetter follows the plain clock, so both are needed for the expected values.
        float t = Time.TimeSinceStart, ambient = AmbientTick.Stepped(t);

        Assert.Equal(0.3f, sway.startingOffset);
        // The sway swings around the value the material started with: 0.3 plus or minus at most
        // 0.2, with the time doubled inside the sine.
        Assert.Equal(MathF.Sin(ambient * 2f) * 0.2f + 0.3f, water.Material.GetFloat("_Position"), 5);
        Assert.Equal(new Vector2(0.5f, -0.25f) * ambient, water.Material.GetTextureOffset(Material.MainTex));
        // The water now has a material of its own; the lake still holds the shared one, whose
        // values must be as they were set.
        Assert.NotSame(shared, water.SharedMaterial);
        Assert.Same(shared, other.SharedMaterial);
        Assert.Equal((0.3f, Vector2.Zero), (shared.GetFloat("_Position"), shared.MainTextureOffset));
        // Position is direction times time and replaces the initial 0.7 and 0.1, while the size of
        // 3 by 2 is kept. At t = 1.5 the position would be (-2.25, 0.75).
        Assert.Equal(new Rect(-1.5f * t, 0.5f * t, 3f, 2f), picture.UvRect);
    }

    private GameObject Target()
    {
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 0f, -5f);
        var go = new GameObject("Avatar");
        go.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 1f);
        _rt.Step();
        return go;
    }

    /// <summary>
    /// The box sits at the origin on the camera's axis, so the middle of the screen is over it.
    /// </summary>
    private static Vector2 Centre => new(Screen.Width * 0.5f, Screen.Height * 0.5f);

    [Fact]
    public void Dragging_from_the_object_turns_it_about_its_vertical_axis_either_way_of_dragging()
    {
        var avatar = Target();
        var drag = avatar.AddComponent<DragObjectRotator>();
        _rt.Step();
        float tenth = Screen.Width * 0.1f; // a tenth of the width turns by 0.1 × 250 degrees

        _input.MoveTo(Centre + new Vector2(0f, -300f)).Press(Centre + new Vector2(0f, -300f)); // beside the object
        _rt.Step();
        _input.MoveTo(Centre + new Vector2(tenth, -300f)).Release();
        _rt.StepFrames(2);
        // The press began off the box, so the drag that followed must not have turned it.
        SameRotation(Quaternion.Identity, avatar.Transform.Rotation);

        _input.MoveTo(Centre).Press(Centre);
        _rt.Step();
        _input.MoveTo(Centre + new Vector2(tenth, 0f));
        _rt.Step();
        SameRotation(MathX.FromEuler(0f, -25f, 0f), avatar.Transform.Rotation);
        _input.MoveTo(Centre + new Vector2(tenth, tenth)); // upwards turns the same way
        _rt.Step();
        // The pointer moved up by as many pixels as it had moved right, and both count against the
        // screen's width, so another 25 degrees is added to the first 25.
        SameRotation(MathX.FromEuler(0f, -50f, 0f), avatar.Transform.Rotation);

        _input.Release();
        _rt.Step();
        // Moving back after the release would turn the box again if the drag were still active.
        _input.MoveTo(Centre);
        _rt.StepFrames(3);
        Assert.False(drag._isRotating);
        SameRotation(MathX.FromEuler(0f, -50f, 0f), avatar.Transform.Rotation);
    }

    [Fact]
    public void The_dispatcher_relays_presses_on_its_object_contacts_and_zone_entries_to_every_subscriber()
    {
        var box = Target();
        var events = box.AddComponent<EventDispatcher>();
        var heard = new List<string>();
        events.onPointerDown.Add(o => heard.Add("down " + o.Name));
        // A second subscriber on the same event shows that one does not replace the other and that
        // they are called in the order they were added.
        events.onPointerDown.Add(o => heard.Add("again " + o.Name));
        events.onContactEnter.Add((o, c) => heard.Add($"contact {o.Name} {c.other.Name}"));
        events.onZoneEnter.Add((o, other) => heard.Add($"zone {o.Name} {other.Name}"));
        var ball = new GameObject("Ball").AddComponent<SphereCollider>();

        new InputDriver().ClickFrames(Centre);
        // Contact and zone entries are raised by calling the handlers directly, so the ball needs
        // no movement or overlap.
        events.OnContactEnter(new Contact(ball, Vector3.Zero, Vector3.UnitY));
        events.OnZoneEnter(ball);
        Assert.Equal(["down Avatar", "again Avatar", "contact Avatar Ball", "zone Avatar Ball"], heard);

        // A press that an interface element takes never reaches the scene.
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        new GameObject("Panel", canvas.Transform).AddComponent<Picture>().RectTransform.Stretch();
        _rt.Step();
        new InputDriver().ClickFrames(Centre);
        // The stretched picture covers the centre and takes the click, so the count stays at the
        // four entries heard before.
        Assert.Equal(4, heard.Count);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Timed_and_development_only_objects_go_when_they_should(bool developmentBuild, bool debugKept)
    {
        Hexfield.Engine.Platform.DevelopmentOverride = developmentBuild;
        var timed = new GameObject("Burst");
        timed.AddComponent<Destroyer>().time = 1f;
        var debug = new GameObject("Readout");
        debug.AddComponent<DebugObject>();

        _rt.Step();
        // One step is enough for the debug object to decide: it goes unless this is a development
        // build.
        Assert.Equal(!debugKept, debug.IsDestroyed);
        // One frame plus 0.9 s is about 0.92 s, short of the 1 s lifetime; the next 0.15 s brings
        // it to about 1.07 s, just past it.
        _rt.StepSeconds(0.9f);
        Assert.False(timed.IsDestroyed);
        _rt.StepSeconds(0.15f);
        Assert.True(timed.IsDestroyed);
    }
}
