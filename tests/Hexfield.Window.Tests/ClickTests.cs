/*
 * Starts the game's showcase scene on the virtual display, clicks with Xdo, and reads the game's
 * log to see whether the button's handler ran. The button's place comes from ShowcaseLayout, so
 * the window must first have the layout's size.
 */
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
        // The coordinates below are the layout's own and fit the window only at this size.
        Assert.True(x.WaitForSize(window, at.Width, at.Height, Timeout));
        // The window exists before its first frame, and a press sent before then is lost: click until answered.
        Assert.True(x.ClickUntil(window, at.Button.X, at.Button.Y, () => game.HasLine(ShowcaseScene.PressedLogLine), Timeout),
            $"the click did not reach the button\n{game.Stderr}");

        // ClickUntil may have pressed more than once, so the count reached so far is the baseline,
        // not 1.
        int presses = game.LineCount(ShowcaseScene.PressedLogLine);
        x.Click(window, at.Button.X, at.Button.Y - 150);
        // That nothing happens can only be shown by waiting: two seconds pass without a new line,
        // or the loop ends early and the assert fails.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(2) && game.LineCount(ShowcaseScene.PressedLogLine) == presses) Thread.Sleep(50);
        Assert.Equal(presses, game.LineCount(ShowcaseScene.PressedLogLine));

        game.Terminate();
        // Being told to terminate must still count as an orderly end, with exit code 0.
        Assert.Equal(0, game.WaitForExit(Timeout).ExitCode);
    }
}
