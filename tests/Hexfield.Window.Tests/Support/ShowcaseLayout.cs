using System.Numerics;
using Hexfield.Content;
using Hexfield.Engine;

namespace Hexfield.Window.Tests;

/// <summary>
/// Where the showcase puts things on a window of a given size, read from the same object tree the program
/// builds (laid out headless here), so the pixel tests look where the program drew.
/// All points are window pixels counted from the top-left corner, as PNG rows and X input count them.
/// </summary>
public sealed class ShowcaseLayout
{
    public int Width { get; }
    public int Height { get; }
    public (int X, int Y) PrismTop, PrismFrontLeft, PrismFrontRight;
    public (int X, int Y) FigureHead;
    public float FigureHeadRadius;
    public (int X0, int Y0, int X1, int Y1) TextPanel, GlassPanel;
    public int GlassTextBottom;
    public (int X, int Y) Button;

    public ShowcaseLayout(int width = 1280, int height = 720)
    {
        (Width, Height) = (width, height);
        var rt = Runtime.Reset();
        Screen.Width = width;
        Screen.Height = height;
        ShowcaseScene.Register(rt.Scenes);
        rt.Scenes.LoadNow(ShowcaseScene.Name);
        rt.Step();
        Ui.UpdateLayout();
        var cam = Camera.Main ?? throw new InvalidOperationException("the showcase has no camera");

        // The yellow prism: its top and the two walls that face the camera, at mid-height.
        var (_, p, _) = ShowcaseScene.Prisms[0];
        float w = ShowcaseScene.PrismWidth, d = ShowcaseScene.PrismDepth;
        PrismTop = Project(cam, p + new Vector3(0f, ShowcaseScene.PrismHeight / 2f, 0f));
        PrismFrontLeft = Project(cam, p + new Vector3(-w / 4f, 0f, -3f * d / 8f));
        PrismFrontRight = Project(cam, p + new Vector3(w / 4f, 0f, -3f * d / 8f));

        FigureHead = Project(cam, ShowcaseScene.FigureHead);
        var rim = Project(cam, ShowcaseScene.FigureHead + new Vector3(0.36f, 0f, 0f));
        FigureHeadRadius = MathF.Abs(rim.X - FigureHead.X);

        TextPanel = RectOf(ShowcaseScene.TextPanelName);
        GlassPanel = RectOf(ShowcaseScene.GlassPanelName);
        var canvas = GameObject.Find("ShowcaseCanvas")!.GetComponent<Canvas>()!;
        GlassTextBottom = GlassPanel.Y0 + (int)MathF.Ceiling(ShowcaseScene.GlassTextHeight * canvas.ScaleFactor);

        if (!Ui.TryGetControlCenter(ShowcaseScene.ButtonName, out var b)) throw new InvalidOperationException("the showcase has no button");
        Button = ((int)MathF.Round(b.X), (int)MathF.Round(height - b.Y));
        Runtime.Reset();
    }

    private (int X, int Y) Project(Camera cam, Vector3 world)
    {
        var s = cam.WorldToScreenPoint(world);
        return ((int)MathF.Round(s.X), (int)MathF.Round(Height - s.Y));
    }

    private (int X0, int Y0, int X1, int Y1) RectOf(string name)
    {
        var r = GameObject.Find(name)!.GetComponent<RectTransform>()!.ScreenRect;
        return ((int)MathF.Ceiling(r.XMin), (int)MathF.Ceiling(Height - r.YMax), (int)MathF.Floor(r.XMax), (int)MathF.Floor(Height - r.YMin));
    }
}
