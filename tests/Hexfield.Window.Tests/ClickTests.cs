using Hexfield.Content;

namespace Hexfield.Window.Tests;

/// <summary>A press injected through real X input reaches the showcase button's handler.</summary>
[Collection(WindowCollection.Name)]
public sealed class ClickTests(VirtualDisplay display) : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(20);
    private readonly string _data = Directory.CreateTempSubdirectory("hexfield-click-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void A_real_click_on_the_button_runs_its_handler_and_a_click_elsewhere_does_not()
    {
        var at = new ShowcaseLayout();
        var x = new Xdo(display.Name);
        using var game = HexfieldProcess.Start(display.Name, "--scene", "Showcase", "--data-dir", _data);
        var window = x.FindWindow("Hexfield", Timeout);
        Assert.True(x.WaitForSize(window, at.Width, at.Height, Timeout));
        // The window exists before the first frame is drawn; give the scene a moment to be up.
        Thread.Sleep(500);

        x.Click(window, at.Button.X, at.Button.Y - 150);
        Thread.Sleep(300);
        Assert.False(game.HasLine(ShowcaseScene.PressedLogLine), "a click beside the button pressed it");

        x.Click(window, at.Button.X, at.Button.Y);
        Assert.True(game.WaitForLine(ShowcaseScene.PressedLogLine, Timeout), $"the click did not reach the button\n{game.Stderr}");

        game.Terminate();
        Assert.Equal(0, game.WaitForExit(Timeout).ExitCode);
    }
}
