/*
 * Checks which element receives a press, who gets the matching release, and what the canvas hears
 * when no element is hit. The constructor builds a fresh runtime and a root canvas that already
 * writes to the shared log; each test adds elements, feeds pointer or finger input through the
 * driver and steps frames so the input is handled. The log then holds the events as "name:event"
 * lines in the order they fired, and the tests compare it with the expected sequence.
 */
using System.Numerics;
using Hexfield.Engine;

namespace Hexfield.Engine.Tests.UI;

[Collection("Runtime")]
public class RoutingTests
{
    private readonly Runtime _rt = Runtime.Reset();
    private readonly InputDriver _drive = new();
    private readonly UiFixture.Log _log = new();
    private readonly Canvas _canvas;

    public RoutingTests()
    {
        // The size is set before any element is placed, because the tests use the same numbers for
        // layout and for pointer positions.
        Screen.Width = 1920; Screen.Height = 1080;   // one unit is one pixel
        _canvas = UiFixture.Canvas("root");
        _log.Watch(_canvas);
    }

    private void Click(float x, float y) => _drive.ClickFrames(new Vector2(x, y));

    [Fact]
    public void The_topmost_element_takes_the_press()
    {
        var t = _canvas.Transform;
        var under = UiFixture.Button(t, "under", new Vector2(500, 500));
        var over = UiFixture.Button(t, "over", new Vector2(550, 500));        // later sibling: drawn above
        var parent = UiFixture.Button(t, "parent", new Vector2(1200, 500), new Vector2(400, 300));
        var child = UiFixture.Button(parent.Transform, "child", new Vector2(0, 0), new Vector2(100, 100));
        // The builder anchors to the parent's bottom-left corner. Anchoring to its middle instead
        // puts the child at (1200, 500), the centre of the parent.
        child.GetComponent<RectTransform>()!.SetAnchors(new Vector2(0.5f), new Vector2(0.5f));
        var topCanvas = UiFixture.Canvas("top", order: 5);
        var popup = UiFixture.Button(topCanvas.Transform, "popup", new Vector2(520, 420));
        foreach (var b in new[] { under, over, parent, child, popup }) _log.Watch(b);

        // Buttons are 200 by 100 unless a size is given, so "under" spans x 400 to 600 and "over"
        // 450 to 650, both with y 450 to 550. The popup spans y 370 to 470.
        Click(440, 500);   // only "under" is there
        Click(560, 540);   // "over" covers "under"; the popup does not reach this high
        Click(1200, 500);  // the child is above its parent
        // The parent spans x 1000 to 1400 and the child only 1150 to 1250, so 1350 belongs to the
        // parent alone.
        Click(1350, 500);  // the parent outside its child
        Click(520, 460);   // the higher canvas wins over both buttons
        // Below the root canvas's order of 0 the popup loses the same point to "over", without
        // being rebuilt.
        topCanvas.SortingOrder = -1;
        Click(520, 460);

        Assert.Equal(new[] { "under", "over", "child", "parent", "popup", "over" },
            _log.Lines.Where(l => l.EndsWith(":click")).Select(l => l.Split(':')[0]));
        Assert.DoesNotContain(_log.Lines, l => l.StartsWith("root:"));
    }

    [Fact]
    public void Presses_pass_through_what_cannot_take_them()
    {
        var t = _canvas.Transform;
        // The target spans 200 to 800 on both axes and is the first sibling, so everything added
        // later lies above it and every click below falls inside it.
        var target = UiFixture.Button(t, "target", new Vector2(500, 500), new Vector2(600, 600));
        _log.Watch(target);

        var passThrough = UiFixture.Box(t, "glass", Vector2.Zero, new Vector2(300, 300), new Vector2(400, 400));
        passThrough.GameObject.AddComponent<Picture>();
        passThrough.GameObject.AddComponent<OpacityGroup>().BlocksInput = false;

        var hidden = UiFixture.Button(t, "hidden", new Vector2(500, 600));
        hidden.GameObject.SetActive(false);
        var faded = UiFixture.Button(t, "faded", new Vector2(500, 400));
        faded.GameObject.AddComponent<OpacityGroup>().Alpha = 0f;
        var label = new GameObject("caption", t).AddComponent<Label>();      // text lets presses through by default
        label.RectTransform.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(700, 700));
        _log.Watch(hidden).Watch(faded);

        Click(450, 450);
        Click(500, 600);
        Click(500, 400);
        Click(720, 720);
        Assert.Equal(4, _log.Lines.Count(l => l == "target:click"));
        // Four clicks with a press, a release and a click line each make 12, so neither the hidden
        // button, the faded one nor the root logged anything.
        Assert.Equal(12, _log.Lines.Count);
    }

    [Fact]
    public void A_press_that_hits_nothing_reaches_the_root_and_so_does_its_release()
    {
        var b = UiFixture.Button(_canvas.Transform, "b", new Vector2(500, 500));
        _log.Watch(b);
        // The button spans x 400 to 600 and y 450 to 550, so this point is over the bare canvas.
        _drive.Press(new Vector2(1500, 900));
        _rt.Step();
        Assert.Equal(new[] { "root:down" }, _log.Lines);
        _drive.Release(new Vector2(500, 500));    // released over the button: still the root's
        _rt.Step();
        Assert.Equal(new[] { "root:down", "root:up" }, _log.Lines);
    }

    [Fact]
    public void Panels_and_disabled_controls_stop_the_press_without_reacting()
    {
        var t = _canvas.Transform;
        var panel = UiFixture.Box(t, "panel", Vector2.Zero, new Vector2(400, 400), new Vector2(200, 200));
        // A picture alone is enough to take a press, though it has nothing to react with.
        panel.GameObject.AddComponent<Picture>();
        var off = UiFixture.Button(t, "off", new Vector2(1000, 500));
        off.Interactable = false;
        var inGroup = UiFixture.Button(t, "inGroup", new Vector2(1400, 500));
        inGroup.GameObject.AddComponent<OpacityGroup>().Interactable = false;
        _log.Watch(off).Watch(inGroup);

        Click(300, 300);
        Click(1000, 500);
        Click(1400, 500);
        // The root is watched since the constructor, so an empty log also proves that the presses
        // did not fall through to it.
        Assert.Empty(_log.Lines);
        // The disabled look is applied through the tint and leaves the picture's own colour
        // untouched.
        Assert.Equal(Engine.Color.White, off.GetComponent<Picture>()!.Color);
        Assert.Equal(off.DisabledColor, off.GetComponent<Picture>()!.Tint);
    }

    [Fact]
    public void The_release_goes_to_the_control_that_took_the_press()
    {
        var a = UiFixture.Button(_canvas.Transform, "a", new Vector2(300, 300));
        var b = UiFixture.Button(_canvas.Transform, "b", new Vector2(900, 300));
        _log.Watch(a).Watch(b);

        _drive.Press(new Vector2(300, 300));
        _rt.Step();
        Assert.True(a.IsPressed);
        Assert.Equal(a.PressedColor, a.GetComponent<Picture>()!.Tint);
        // Letting go over "b" releases "a" but counts as no click, and "b" hears nothing.
        _drive.Release(new Vector2(900, 300));
        _rt.Step();
        // Press and release are both handed over before a frame runs, and they lie at different
        // points inside "a". Neither may lose the click.
        _drive.Press(new Vector2(310, 300)).Release(new Vector2(290, 310));
        _rt.StepFrames(2);

        Assert.Equal(new[] { "a:press", "a:release", "a:press", "a:release", "a:click" }, _log.Lines);
        Assert.False(a.IsPressed);
    }

    [Fact]
    public void Every_finger_that_lands_beside_the_interface_reaches_the_root()
    {
        _drive.State.PointerFromTouch = true;
        var b = UiFixture.Button(_canvas.Transform, "b", new Vector2(500, 500));
        _log.Watch(b);
        _drive.TouchDown(0, new Vector2(1500, 500));
        _rt.Step();
        // Finger 1 lands beside the button and finger 2 on it, in the same frame; each is routed
        // by its own position.
        _drive.TouchDown(1, new Vector2(1600, 500)).TouchDown(2, new Vector2(500, 500));
        _rt.Step();
        _drive.TouchUp(0).TouchUp(1).TouchUp(2);
        _rt.Step();
        Assert.Equal(new[] { "root:down", "root:down", "b:press", "root:up", "root:up", "b:release", "b:click" }, _log.Lines);
    }

    [Fact]
    public void Pointer_over_interface_query_and_control_centres_for_tours()
    {
        var b = UiFixture.Button(_canvas.Transform, "_OnPlay", new Vector2(800, 300));
        // The point is 20 above the centre, inside the button's y range of 250 to 350.
        _drive.MoveTo(new Vector2(800, 320));
        _rt.Step();
        Assert.True(Ui.IsPointerOverElement());
        Assert.True(b.IsHovered);
        _drive.MoveTo(new Vector2(10, 10));
        _rt.Step();
        Assert.False(Ui.IsPointerOverElement());
        Assert.False(b.IsHovered);

        Assert.True(Ui.TryGetControlCenter("_OnPlay", out var centre));
        Assert.Equal(new Vector2(800, 300), centre);
        // The lookup follows the active state at once, with no frame stepped in between.
        b.GameObject.SetActive(false);
        Assert.False(Ui.TryGetControlCenter("_OnPlay", out _));
    }
}
