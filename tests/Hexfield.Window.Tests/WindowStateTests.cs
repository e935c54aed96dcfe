using Hexfield.Content;

namespace Hexfield.Window.Tests;

/// <summary>The window's size and fullscreen state, kept between runs through the preferences.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowStateTests(VirtualDisplay display) : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(20);
    private readonly string _data = Directory.CreateTempSubdirectory("hexfield-window-").FullName;
    private readonly Xdo _x = new(display.Name);

    public void Dispose() => Directory.Delete(_data, recursive: true);

    // Input sent while the program still loads reaches it as a press and a release within one frame, which
    // raylib drops; a press on the button that gets answered shows the frame loop is running.
    // The button moves with the window's size, so an answered press also shows a frame has seen that size.
    private void WaitUntilAnswering(HexfieldProcess game, string window, int width, int height)
    {
        var at = new ShowcaseLayout(width, height);
        int before = game.LineCount(ShowcaseScene.PressedLogLine);
        Assert.True(_x.ClickUntil(window, at.Button.X, at.Button.Y, () => game.LineCount(ShowcaseScene.PressedLogLine) > before, Timeout),
            $"the showcase never answered a click at {width}x{height}");
    }

    [Fact]
    public void Size_and_fullscreen_survive_closing_the_window_and_fullscreen_returns_to_the_windowed_size()
    {
        using (var first = HexfieldProcess.Start(display.Name, "--scene", "Showcase", "--data-dir", _data))
        {
            var w = _x.FindWindow("Hexfield", Timeout);
            Assert.True(_x.WaitForSize(w, 1280, 720, Timeout), "a fresh start opens at 1280x720");
            WaitUntilAnswering(first, w, 1280, 720);
            _x.Resize(w, 900, 600);
            Assert.True(_x.WaitForSize(w, 900, 600, Timeout));
            WaitUntilAnswering(first, w, 900, 600);
            Assert.True(_x.KeyUntil(w, "F11", () => _x.Size(w) == (VirtualDisplay.Width, VirtualDisplay.Height), Timeout),
                $"F11 fills the screen, not {_x.Size(w)}");
            Thread.Sleep(200);
            // The close button quits, and what changed is in the preferences file by then.
            WindowClose.Send(display.Name, w);
            Assert.Equal(0, first.WaitForExit(Timeout).ExitCode);
        }

        using var second = HexfieldProcess.Start(display.Name, "--scene", "Showcase", "--data-dir", _data);
        var w2 = _x.FindWindow("Hexfield", Timeout);
        Assert.True(_x.WaitForSize(w2, VirtualDisplay.Width, VirtualDisplay.Height, Timeout), "the restart is fullscreen again");
        WaitUntilAnswering(second, w2, VirtualDisplay.Width, VirtualDisplay.Height);
        Assert.True(_x.KeyUntil(w2, "alt+Return", () => _x.Size(w2) == (900, 600), Timeout),
            $"Alt+Enter goes back to the stored 900x600, not {_x.Size(w2)}");
        // Escape belongs to the game: the program must still be running afterwards.
        _x.Key(w2, "Escape");
        WaitUntilAnswering(second, w2, 900, 600);
        Assert.Equal((900, 600), _x.Size(w2));
        second.Terminate();
        Assert.Equal(0, second.WaitForExit(Timeout).ExitCode);
    }
}
