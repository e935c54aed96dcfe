/*
 * Tests two decisions that save drawing, without opening a window: whether FramePacer wants a
 * frame, and whether Renderer3D.CasterPrint changes so that the shadow map must be redrawn. World
 * and Cube build small scenes on a fresh Runtime; each test then makes a change and asks again.
 * Time is a local variable passed to the pacer as its clock, so no test sleeps. Runtime and Screen
 * are shared statics, so these tests depend on the assembly's setting that turns parallel runs
 * off.
 */
using System.Collections;
using System.Numerics;
using Hexfield.Engine;
using Hexfield.Engine.Raylib;

namespace Hexfield.Window.Tests;

/// <summary>What the host leaves undrawn: the pacer's decision alone, on a headless world.</summary>
public sealed class FramePacerTests
{
    public static TheoryData<string> Changes => new()
    {
        "moved", "recoloured", "hidden", "texture scrolled", "relabelled", "interface faded", "camera turned", "screen resized",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_still_picture_is_drawn_once_and_any_visible_change_draws_again(string change)
    {
        var (rt, cube, label, group) = World();
        var pacer = new FramePacer();
        // A new pacer has shown nothing yet, so the first question is answered with yes. The two
        // that follow find the same picture and are refused.
        Assert.True(Decide(pacer, rt));
        Assert.False(Decide(pacer, rt));
        Assert.False(Decide(pacer, rt));

        // Each case touches a different source of the picture, some by a tiny amount such as 0.01
        // units or one degree, so a pacer that overlooked one of them would fail in its own row.
        switch (change)
        {
            case "moved": cube.Transform.Position += new Vector3(0.01f, 0f, 0f); break;
            case "recoloured": cube.SharedMaterial!.Color = new Color(1f, 0f, 0f); break;
            case "hidden": cube.Visible = false; break;
            case "texture scrolled": cube.SharedMaterial!.MainTextureOffset = new Vector2(0.1f, 0f); break;
            case "relabelled": label.Text = "2"; break;
            case "interface faded": group.Alpha = 0.5f; break;
            case "camera turned": Camera.Main!.Transform.Rotation = MathX.FromEuler(0f, 1f, 0f); break;
            case "screen resized": Screen.Width += 10; break;
        }
        // Asked twice again: the change brings one frame, then the new picture is the known one.
        Assert.True(Decide(pacer, rt));
        Assert.False(Decide(pacer, rt));
    }

    [Fact]
    public void Setting_what_is_already_there_draws_nothing()
    {
        var (rt, cube, label, _) = World();
        var pacer = new FramePacer();
        Decide(pacer, rt);
        cube.SharedMaterial!.Color = cube.SharedMaterial.Color;
        cube.SharedMaterial.SetFloat("_Position", 0f);
        cube.SharedMaterial.SetFloat("_Position", 0f);
        // Takes in the material's state as it now stands; the result is not looked at. The assert
        // below therefore judges only the label, which is given the text it already has.
        Decide(pacer, rt);
        label.Text = "1";
        Assert.False(Decide(pacer, rt));
    }

    [Fact]
    public void Minimised_draws_nothing_and_restoring_draws_at_once_while_lost_focus_draws_a_few_times_a_second()
    {
        var (rt, cube, _, _) = World();
        // The pacer reads this variable through the lambda, so adding to it is how time passes in
        // the test.
        double now = 0;
        var pacer = new FramePacer(() => now);
        Assert.True(Decide(pacer, rt));
        for (int i = 0; i < 10; i++)
        {
            cube.Transform.Position += Vector3.UnitX;
            // The cube moves before each question, so the refusal comes from the window being
            // minimised and not from a still picture.
            Assert.False(pacer.ShouldDraw(rt, minimised: true, focused: false, resized: false));
        }
        Assert.True(pacer.ShouldDraw(rt, minimised: false, focused: true, resized: false));

        // Focus lost: the first change shows, the next within the quarter second waits, and is drawn once it is due.
        Assert.True(pacer.ShouldDraw(rt, minimised: false, focused: false, resized: false));
        // ShouldDraw only answers; Drew reports that the frame was really drawn. The wait checked
        // below is counted from a frame reported at time 0.
        pacer.Drew();
        cube.Transform.Position += Vector3.UnitX;
        Assert.False(pacer.ShouldDraw(rt, minimised: false, focused: false, resized: false));
        // Just past one unfocused frame period. Nothing else changes here, so the yes below shows
        // that the move refused earlier was kept and not forgotten.
        now += 1.0 / FramePacer.UnfocusedFrameRate + 0.02;
        Assert.True(pacer.ShouldDraw(rt, minimised: false, focused: false, resized: false));
    }

    [Fact]
    public void A_load_shows_its_first_frame_at_once_then_only_now_and_then_and_a_first_quick_load_shows_its_scene_first()
    {
        var (rt, _, label, _) = World();
        // The label stands for the loading screen's percentage: it outlives the old scene and changes every step.
        GameObject.DontDestroyOnLoad(label.Transform.Parent!.GameObject);
        // Each step also changes the label, so the picture is never still during the load. A
        // refusal below can then only come from the pacing of loads.
        void Step()
        {
            rt.Step();
            label.Text += ".";
        }
        // SlowBuild never finishes, which keeps the load going for as long as the test needs it.
        SceneManager.Register(new SceneDefinition("Slow", 50, SlowBuild, estimatedSteps: 1000));
        double now = 0;
        var pacer = new FramePacer(() => now);
        Assert.True(Decide(pacer, rt));
        pacer.Drew();

        // A press begins a load: the loading screen shows on the next frame, later steps are drawn now and then.
        SceneManager.LoadSceneAsync("Slow");
        Step();
        Assert.True(rt.Scenes.IsLoading);
        Assert.True(Decide(pacer, rt));
        pacer.Drew();
        Step();
        // The label has changed and the clock has not moved: within the period a load's new
        // picture has to wait.
        Assert.False(Decide(pacer, rt));
        // The small extra puts the clock clearly past the period, so rounding cannot decide the
        // result.
        now += FramePacer.LoadingFramePeriod + 0.02;
        Step();
        Assert.True(Decide(pacer, rt));

        // A window that has just opened on a quick load draws its scene first, not the loading screen.
        (rt, _, _, _) = World();
        SceneManager.Register(new SceneDefinition("Quick", 51, QuickBuild, estimatedSteps: 3));
        now = 0;
        var opened = new FramePacer(() => now);
        // Must be called before the load begins: it tells the pacer that the window is new, which
        // is what the different outcome below rests on.
        opened.WindowOpened();
        SceneManager.LoadSceneAsync("Quick");
        var drawn = new List<bool>();
        for (int i = 0; i < 5; i++)
        {
            rt.Step();
            drawn.Add(Decide(opened, rt));
            if (drawn[^1]) opened.Drew();
        }
        // QuickBuild yields three times, and those three steps are refused. The fourth shows the
        // finished scene, and the fifth finds nothing new.
        Assert.Equal([false, false, false, true, false], drawn);
    }

    private static IEnumerator QuickBuild()
    {
        for (int i = 0; i < 3; i++)
        {
            new GameObject("part" + i);
            yield return null;
        }
    }

    /// <summary>
    /// Endless on purpose, with one object and one yield in each step.
    /// </summary>
    private static IEnumerator SlowBuild()
    {
        for (int i = 0; ; i++)
        {
            new GameObject("part" + i);
            yield return null;
        }
    }

    /// <summary>
    /// The ordinary case: focused, not minimised, not resized. It does not call Drew, so tests that
    /// depend on the time since the last frame call it themselves.
    /// </summary>
    private static bool Decide(FramePacer pacer, Runtime rt) => pacer.ShouldDraw(rt, minimised: false, focused: true, resized: false);

    /// <summary>
    /// Builds a scene with one of each thing the tests change: a camera, a cube with its own
    /// material, and a label with an opacity group on a canvas. Runtime.Reset comes first, so
    /// objects of an earlier test are gone.
    /// </summary>
    private static (Runtime, MeshRenderer, Label, OpacityGroup) World()
    {
        var rt = Runtime.Reset();
        Screen.Width = 640;
        Screen.Height = 360;
        var cam = new GameObject("Cam").AddComponent<Camera>();
        // Tests reach the camera through Camera.Main, which needs this tag.
        cam.GameObject.Tag = Camera.MainCameraTag;
        var cube = new GameObject("Cube").AddComponent<MeshRenderer>();
        cube.Mesh = MeshBuilder.Box(Vector3.One);
        cube.SharedMaterial = new Material("Cube");
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var panel = new GameObject("Panel", canvas.Transform);
        panel.AddComponent<RectTransform>();
        var group = panel.AddComponent<OpacityGroup>();
        var label = panel.AddComponent<Label>();
        label.Text = "1";
        // One step before the first question, so the new objects are already running when the
        // pacer looks at them.
        rt.Step();
        return (rt, cube, label, group);
    }
}

/// <summary>When the shadow map must be drawn again: the print of its casters, on a headless world.</summary>
public sealed class ShadowCasterPrintTests
{
    [Theory]
    [InlineData("caster moved", true)]
    [InlineData("caster hidden", true)]
    [InlineData("caster's mesh edited", true)]
    [InlineData("light turned", true)]
    [InlineData("receiver moved", false)]
    [InlineData("caster recoloured", false)]
    public void Only_what_changes_the_shadows_asks_for_a_new_map(string change, bool redraw)
    {
        Runtime.Reset();
        var caster = Cube("Caster", casts: true);
        var floor = Cube("Floor", casts: false);
        // A light five units up, looking straight down. The up vector is Z because Y would be
        // parallel to the view and give no valid matrix.
        var light = Matrix4x4.CreateLookAt(new Vector3(0, 5, 0), Vector3.Zero, Vector3.UnitZ);
        var rs = SceneIndex.Current.Renderers;
        ulong before = Renderer3D.CasterPrint(rs, light);
        // The first four cases change what the shadow map would hold. The last two change
        // something visible that leaves the shadows' shapes alone, so the print must stay the
        // same.
        switch (change)
        {
            case "caster moved": caster.Transform.Position += new Vector3(0f, 0f, 0.01f); break;
            case "caster hidden": caster.Visible = false; break;
            // No vertex is touched: the mark alone must change the print, so code that edits a
            // mesh has to set it.
            case "caster's mesh edited": caster.Mesh!.MarkModified(); break;
            case "light turned": light = Matrix4x4.CreateLookAt(new Vector3(0.1f, 5, 0), Vector3.Zero, Vector3.UnitZ); break;
            case "receiver moved": floor.Transform.Position += Vector3.UnitX; break;
            case "caster recoloured": caster.SharedMaterial!.Color = new Color(0f, 0f, 1f); break;
        }
        // Checks both directions: a missed change would leave old shadows standing, and a needless
        // one would redraw the map for nothing.
        Assert.Equal(redraw, Renderer3D.CasterPrint(rs, light) != before);
    }

    /// <summary>
    /// Each cube gets its own mesh and material, so an edit to the caster cannot reach the floor as
    /// well.
    /// </summary>
    private static MeshRenderer Cube(string name, bool casts)
    {
        var r = new GameObject(name).AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(Vector3.One);
        r.SharedMaterial = new Material(name);
        r.CastShadows = casts;
        return r;
    }
}
