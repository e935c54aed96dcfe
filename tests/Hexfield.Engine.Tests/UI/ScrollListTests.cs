/*
 * Checks that a scroll list tells a drag from a click, keeps its content within bounds and hides
 * cells outside its viewport from presses. The constructor builds one viewport, content and cell
 * for all tests and steps a frame; the tests then drive the pointer and read the content's
 * anchored position, which is 0 at the top and grows as the list scrolls down.
 */
using System.Numerics;
using Hexfield.Engine;

namespace Hexfield.Engine.Tests.UI;

[Collection("Runtime")]
public class ScrollListTests
{
    private readonly Runtime _rt = Runtime.Reset();
    private readonly InputDriver _drive = new();
    private readonly ScrollList _list;
    private readonly RectTransform _content;
    private readonly Button _cell;

    public ScrollListTests()
    {
        Screen.Width = 1920; Screen.Height = 1080;
        var canvas = UiFixture.Canvas();
        // A viewport 400 high at the screen's centre, over a content 1000 high hanging from its top.
        var view = UiFixture.Box(canvas.Transform, "view", new Vector2(0.5f), new Vector2(400, 400), Vector2.Zero);
        view.GameObject.AddComponent<Picture>();
        _list = view.GameObject.AddComponent<ScrollList>();
        // Without inertia the content stops where the drag leaves it, so exact positions can be
        // compared.
        _list.Inertia = false;
        _content = UiFixture.Box(view.Transform, "content", new Vector2(0.5f, 1), new Vector2(400, 1000), Vector2.Zero);
        _list.Content = _content;
        _cell = UiFixture.Button(_content.Transform, "cell", Vector2.Zero, new Vector2(300, 100));
        // The button builder anchors to the bottom-left; this hangs the cell from the content's
        // top instead, 100 below it.
        _cell.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1), new Vector2(300, 100), new Vector2(0, -100));
        _rt.Step();
    }

    [Fact]
    public void Dragging_a_cell_scrolls_the_list_instead_of_clicking_and_stays_clamped()
    {
        int clicks = 0;
        _cell.OnClick.AddListener(() => clicks++);
        var onCell = _cell.GetComponent<RectTransform>()!.ScreenCenter;

        _drive.DragFrames(onCell, onCell + new Vector2(0, 250), steps: 5);
        Assert.Equal(0, clicks);
        Assert.Equal(250, _content.AnchoredPosition.Y, 2);

        // 250 plus 900 would be 1150, but only 1000 - 400 = 600 of the content lies outside the
        // viewport.
        _drive.DragFrames(new Vector2(960, 540), new Vector2(960, 540 + 900), steps: 5);
        Assert.Equal(600, _content.AnchoredPosition.Y, 2);     // the bottom of the content meets the viewport's bottom
        _drive.MoveTo(new Vector2(960, 540)).Wheel(100);
        _rt.Step();
        Assert.Equal(0, _content.AnchoredPosition.Y, 2);       // back at the top, no further

        _drive.ClickFrames(_cell.GetComponent<RectTransform>()!.ScreenCenter);
        Assert.Equal(1, clicks);                               // a still press still clicks
    }

    [Fact]
    public void Cells_outside_the_viewport_cannot_be_pressed()
    {
        _cell.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, -800);  // below the viewport's bottom
        _rt.Step();
        var centre = _cell.GetComponent<RectTransform>()!.ScreenCenter;
        // Confirms the premise first: the viewport's lower edge is at 540 - 200 = 340.
        Assert.True(centre.Y < 540 - 200);
        Assert.Null(Ui.ElementAt(centre));
    }
}
