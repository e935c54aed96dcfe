using Hexfield.Content;
using Hexfield.Engine;
using Hexfield.Game;

namespace Hexfield.Window.Tests;

/// <summary>
/// The game played with real X key presses alone: a move in a match (Tab to the piece, Enter, an arrow to a
/// marked cell, Enter), Escape and Enter out of it, then Tab to the settings button, Enter, a volume changed
/// with an arrow and Escape, and the volume stored.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class KeysWindowTests(VirtualDisplay display) : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(40);
    private const int Width = 1280, Height = 720;
    private const int BoardTop = (int)(Height * 0.18);
    private static readonly (int X, int Y) Banner = (Width / 2, 75);
    private readonly string _data = Directory.CreateTempSubdirectory("hexfield-keys-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void Keys_alone_make_a_move_leave_the_match_and_change_a_volume_in_the_settings()
    {
        // Level 2: one yellow piece at the foot of the board, a free cell to its right.
        Runtime.Reset();
        Prefs.Open(_data);
        Prefs.SetInt(GameManager.LEVELS_COMPLETED_KEY, 1);
        Prefs.SetInt("GDPR", 1);
        Prefs.Save();
        Runtime.Reset();

        var x = new Xdo(display.Name);
        using var game = HexfieldProcess.Start(display.Name, "--scene", LevelScene.Name, "--data-dir", _data);
        var window = x.FindWindow("Hexfield", Timeout);
        Assert.True(x.WaitForSize(window, Width, Height, Timeout));
        using var board = new WindowGrab(display.Name, window, Width, Height, top: BoardTop);
        using var whole = new WindowGrab(display.Name, window, Width, Height);

        var shot = board.WaitFor(s => s.CountNear(Banner, 20, IsYellow) > 400 && s.Count(IsYellow) > 200, Timeout)
            ?? throw Fail("the player's turn never came", game, board);
        Thread.Sleep(500);
        int yellowBefore = board.Take().Count(IsYellow);

        x.Key(window, "Tab"); // shows the cursor on the one piece that can move
        // A key sent before the turn loop opens input selects nothing: Enter again until the markers show.
        if (!KeyUntil(x, window, "Return", () => board.Take().Count(IsCloneMarker) > 500))
            throw Fail("Tab and Enter showed no markers", game, board);
        x.Key(window, "Right");
        x.Key(window, "Return");
        shot = board.WaitFor(s => s.Count(IsCloneMarker) == 0 && s.Count(IsYellow) > yellowBefore * 1.5, Timeout)
            ?? throw Fail("Right and Enter made no clone", game, board);

        // Escape asks; Enter (its focus on Leave) goes back to the map.
        x.Key(window, "Escape");
        Thread.Sleep(600);
        x.Key(window, "Return");
        _ = whole.WaitFor(s => s.CountNear(SettingsButton, 30, IsCalm) > 800, Timeout) ?? throw Fail("the map never came back", game, whole);
        Thread.Sleep(800);

        // Tab shows the map's cursor, Tab again is the settings button (a key during the loading screen's fade
        // goes nowhere: Tab until the ring stands round the button); Enter opens them on the music slider.
        if (!KeyUntil(x, window, "Tab", () => whole.Take().CountNear(SettingsButton, 110, IsRing) > 300))
            throw Fail("Tab never put the focus ring round the settings button", game, whole);
        x.Key(window, "Return");
        _ = whole.WaitFor(s => s.CountNear(MusicSlider, 130, IsRing) > 300, Timeout)
            ?? throw Fail("Enter on the settings button did not open the settings with the focus on the music slider", game, whole);
        Thread.Sleep(600);
        x.Key(window, "Left");
        x.Key(window, "Escape");
        // Closed, the dialog gives the focus back to the button that opened it.
        _ = whole.WaitFor(s => s.CountNear(SettingsButton, 110, IsRing) > 300 && s.CountNear(MusicSlider, 130, IsRing) < 50, Timeout)
            ?? throw Fail("Escape did not close the settings", game, whole);

        game.Terminate();
        Assert.Equal(0, game.WaitForExit(Timeout).ExitCode);
        Runtime.Reset();
        Prefs.Open(_data);
        float music = Prefs.GetFloat(AudioManager.MusicVolumeKey, -1f);
        Runtime.Reset();
        Assert.Equal(AudioManager.DefaultVolume - 0.1f, music, 3);
    }

    // The map's settings button, bottom left, and the settings' music slider, as a 1280×720 window shows them.
    private static readonly (int X, int Y) SettingsButton = (105, 650), MusicSlider = (662, 198);

    private static bool KeyUntil(Xdo x, string window, string key, Func<bool> answered)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (watch.Elapsed < Timeout)
        {
            x.Key(window, key);
            for (int i = 0; i < 10; i++)
            {
                if (answered()) return true;
                Thread.Sleep(60);
            }
        }
        return false;
    }

    private static Exception Fail(string what, HexfieldProcess game, WindowGrab grab)
    {
        var path = Path.Combine(Path.GetTempPath(), "hexfield-keys-last.ppm");
        grab.TryTake()?.SavePpm(path);
        return new Xunit.Sdk.XunitException($"{what} (the window is in {path})\n{game.Stderr}");
    }

    private static bool IsYellow(int r, int g, int b) => r >= 150 && g >= r * 0.74f && g <= r * 0.97f && b <= g * 0.4f;
    private static bool IsCloneMarker(int r, int g, int b) => Near(r, g, b, Palette.CloneMarker);
    private static bool IsRing(int r, int g, int b) =>
        Math.Abs(r - 0x14) < 12 && Math.Abs(g - 0x1a) < 12 && Math.Abs(b - 0x38) < 12;
    private static bool IsCalm(int r, int g, int b) => Near(r, g, b, UiKit.Calm);

    private static bool Near(int r, int g, int b, Engine.Color c) =>
        Math.Abs(r - c.R * 255f) < 30f && Math.Abs(g - c.G * 255f) < 30f && Math.Abs(b - c.B * 255f) < 30f;
}
