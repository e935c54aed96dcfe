using Hexfield.Content;
using Hexfield.Engine;
using Hexfield.Game;

namespace Hexfield.Window.Tests;

/// <summary>
/// The game played with real X key presses alone: a move in a match (Tab to the piece, Enter, an arrow to a
/// marked cell, Enter), and on the map Tab to the settings button, Enter, a volume changed with an arrow and
/// Escape, the volume stored.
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

    // A frame slower than a key's hold loses the key (raylib sees neither its press nor its release), so every
    // key below is sent again until its effect shows, and only where sending it again does no harm.
    [Fact]
    public void Keys_alone_make_a_move_in_a_match()
    {
        WritePrefs(levelsCompleted: 1); // level 2: one yellow piece at the foot of the board, free cells to its right
        var x = new Xdo(display.Name);
        using var game = HexfieldProcess.Start(display.Name, "--scene", LevelScene.Name, "--data-dir", _data);
        var window = x.FindWindow("Hexfield", Timeout);
        Assert.True(x.WaitForSize(window, Width, Height, Timeout));
        using var board = new WindowGrab(display.Name, window, Width, Height, top: BoardTop);

        // The piece is counted once the banner says it is the player's turn and the piece stands still (the
        // figures breathe a little: a percent or two of their pixels come and go).
        int yellowBefore = (board.WaitForStill(s => s.Count(IsYellow), s => s.CountNear(Banner, 20, IsYellow) > 400 && s.Count(IsYellow) > 200,
            Timeout, tolerance: 0.03f) ?? throw Fail("the player's turn never came", game, board)).Count(IsYellow);

        // Tab shows the cursor on the one piece that can move; Enter selects it (a press before the turn loop
        // opens input selects nothing, and Enter on the selected piece selects it again).
        x.Key(window, "Tab");
        if (!KeyUntil(x, window, "Return", () => board.Take().Count(IsCloneMarker) > 500))
            throw Fail("Tab and Enter showed no markers", game, board);
        // Right onto the free cell beside it (a clone, or a jump if a lost Return made it press Right twice), Enter.
        int rights = 0;
        bool moved = false;
        while (rights < 2 && !moved)
        {
            x.Key(window, "Right");
            rights++;
            moved = KeyUntil(x, window, "Return", () => board.Take().Count(IsCloneMarker) == 0, TimeSpan.FromSeconds(10));
        }
        if (!moved) throw Fail("Right and Enter made no move", game, board);
        // One cell along, a clone: a second yellow piece.
        if (rights == 1)
            _ = board.WaitFor(s => s.Count(IsYellow) > yellowBefore * 1.5, Timeout) ?? throw Fail("the clone left no new yellow piece", game, board);

        game.Terminate();
        Assert.Equal(0, game.WaitForExit(Timeout).ExitCode);
    }

    [Fact]
    public void Keys_alone_open_the_settings_change_a_volume_and_close_them_again()
    {
        WritePrefs(levelsCompleted: 0);
        var x = new Xdo(display.Name);
        using var game = HexfieldProcess.Start(display.Name, "--data-dir", _data);
        var window = x.FindWindow("Hexfield", Timeout);
        Assert.True(x.WaitForSize(window, Width, Height, Timeout));
        using var grab = new WindowGrab(display.Name, window, Width, Height);
        _ = grab.WaitFor(s => s.CountNear(SettingsButton, 30, IsCalm) > 800, Timeout) ?? throw Fail("the map never came", game, grab);

        // Tab shows the map's cursor, Tab again walks the menu to the settings button (keys during the loading
        // screen go nowhere: Tab until the ring stands round the button); Enter opens them with the focus on the
        // music slider. Each key is sent again only after a long look: on a busy machine the picture lags, and one
        // Tab too many walks past the button, one Enter too many presses the dialog's close button.
        if (!x.KeyUntil(window, "Tab", () => grab.Take().CountNear(SettingsButton, 110, IsRing) > 300, Timeout))
            throw Fail("Tab never put the focus ring round the settings button", game, grab);
        if (!x.KeyUntil(window, "Return", () => grab.Take().CountNear(MusicSlider, 130, IsRing) > 300, Timeout))
            throw Fail("Enter on the settings button did not open the settings with the focus on the music slider", game, grab);
        // Left takes a tenth off the volume: the slider's green fill gets shorter. It is measured once the
        // dialog has faded in and the fill stands still. Left is pressed once (a second press would take another
        // tenth), and a tap within one slow frame still arrives.
        int fill = FillOf(grab.WaitForStill(FillOf, f => FillOf(f) > 0, Timeout)
            ?? throw Fail("the music slider shows no fill", game, grab));
        x.Key(window, "Left");
        _ = grab.WaitFor(f => FillOf(f) < fill * 0.9, Timeout) ?? throw Fail($"Left did not move the music slider (fill {fill} px)", game, grab);
        // Escape closes them; the focus goes back to the button that opened them.
        if (!x.KeyUntil(window, "Escape", () => grab.Take() is var f && f.CountNear(SettingsButton, 110, IsRing) > 300 && f.CountNear(MusicSlider, 130, IsRing) < 50, Timeout))
            throw Fail("Escape did not close the settings", game, grab);

        game.Terminate();
        Assert.Equal(0, game.WaitForExit(Timeout).ExitCode);
        Runtime.Reset();
        Prefs.Open(_data);
        float music = Prefs.GetFloat(AudioManager.MusicVolumeKey, -1f);
        Runtime.Reset();
        Assert.Equal(AudioManager.DefaultVolume - 0.1f, music, 3);
    }

    private void WritePrefs(int levelsCompleted)
    {
        Runtime.Reset();
        Prefs.Open(_data);
        Prefs.SetInt(GameManager.LEVELS_COMPLETED_KEY, levelsCompleted);
        Prefs.SetInt("GDPR", 1);
        Prefs.Save();
        Runtime.Reset();
    }

    // The green of the music slider's fill, along its track.
    private static int FillOf(Frame f) => f.CountNear(MusicSlider, 110, IsGo);

    // The map's settings button, bottom left, and the settings' music slider, as a 1280×720 window shows them.
    private static readonly (int X, int Y) SettingsButton = (105, 650), MusicSlider = (662, 198);

    private static bool KeyUntil(Xdo x, string window, string key, Func<bool> answered, TimeSpan? limit = null)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (watch.Elapsed < (limit ?? Timeout))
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
    private static bool IsGo(int r, int g, int b) => Near(r, g, b, UiKit.Go);
    private static bool IsCalm(int r, int g, int b) => Near(r, g, b, UiKit.Calm);

    private static bool Near(int r, int g, int b, Engine.Color c) =>
        Math.Abs(r - c.R * 255f) < 30f && Math.Abs(g - c.G * 255f) < 30f && Math.Abs(b - c.B * 255f) < 30f;
}
