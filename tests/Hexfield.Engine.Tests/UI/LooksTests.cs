/*
 * Checks the looks an interface element works out for itself: the colour and rectangle a picture
 * is drawn with, and the method an event finds by name. Each test builds a small tree of game
 * objects in a freshly reset runtime and reads the computed values straight away, without stepping
 * a frame.
 */
using System.Numerics;
using Hexfield.Engine;

namespace Hexfield.Engine.Tests.UI;

[Collection("Runtime")]
public class LooksTests
{
    public LooksTests() => Runtime.Reset();

    [Fact]
    public void Opacity_groups_multiply_down_the_tree()
    {
        var canvas = UiFixture.Canvas();
        var screen = new GameObject("screen", canvas.Transform);
        var outer = screen.AddComponent<OpacityGroup>();
        outer.Alpha = 0.5f;
        var panel = new GameObject("panel", screen.Transform);
        panel.AddComponent<OpacityGroup>().Alpha = 0.5f;
        var pic = new GameObject("pic", panel.Transform).AddComponent<Picture>();
        pic.Color = new Color(1, 0, 0, 0.8f);
        var own = new GameObject("own", panel.Transform);
        own.AddComponent<OpacityGroup>().IgnoreParentGroups = true;
        var free = new GameObject("free", own.Transform).AddComponent<Picture>();

        // The picture's own 0.8 times 0.5 for the panel and 0.5 for the screen gives 0.2. Only
        // alpha is scaled, so red stays 1.
        Assert.Equal(0.2f, pic.DrawColor.A, 4);
        Assert.Equal(1f, pic.DrawColor.R);
        Assert.Equal(1f, free.DrawColor.A);
        outer.Enabled = false;                        // a disabled group counts for nothing
        Assert.Equal(0.4f, pic.DrawColor.A, 4);
        // Values above 1 are clamped when set, so 7 reads back as 1.
        outer.Alpha = 7f;
        Assert.Equal(1f, outer.Alpha);
    }

    [Fact]
    public void Handlers_bind_by_name_including_private_ones()
    {
        var go = new GameObject("screen");
        var screen = go.AddComponent<FakeScreen>();
        var e = new UiEvent();
        e.Bind(screen, "_OnBackPressed");
        e.Invoke();
        e.Invoke();
        Assert.Equal(2, screen.Backs);
        Assert.Throws<MissingMethodException>(() => e.Bind(screen, "_OnNothing"));
    }

    private sealed class FakeScreen : Component
    {
        public int Backs;
        private void _OnBackPressed() => Backs++;
    }

    [Fact]
    public void Picture_keeps_its_aspect_inside_the_rectangle()
    {
        var pic = new GameObject("p").AddComponent<Picture>();
        pic.RectTransform.SizeDelta = new Vector2(200, 100);
        pic.Texture = new Texture(64, 64);
        pic.PreserveAspect = true;
        // The square texture is limited by the height of 100 and stays centred, so x runs from -50
        // to 50.
        Assert.Equal(new Rect(-50, -50, 100, 100), pic.DrawRect);
        // The strip is 64 by 16 texels, so now the width of 200 limits it and the height becomes
        // 50.
        pic.UvRect = new Rect(0, 0, 1, 0.25f);          // a 4:1 strip of the texture
        Assert.Equal(new Rect(-100, -25, 200, 50), pic.DrawRect);
    }
}
