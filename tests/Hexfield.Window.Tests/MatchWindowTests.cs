using Hexfield.Content;
using Hexfield.Engine;
using Hexfield.Game;

namespace Hexfield.Window.Tests;

/// <summary>
/// A real move in a real match: the player's piece and a marker are found in the window's own pixels, pressed
/// with injected X clicks, and the board is seen to change.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class MatchWindowTests(VirtualDisplay display) : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);
    private const int Width = 1280, Height = 720;
    // Level 2: one yellow piece against one red, nothing else on the board.
    private const int LevelsCompleted = 1;
    // Below the turn banner and the coin counter.
    private const int BoardTop = (int)(Height * 0.18);
    private static readonly (int X, int Y) Banner = (Width / 2, 75);

    private readonly string _data = Directory.CreateTempSubdirectory("hexfield-match-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    private void WriteProgress()
    {
        var store = new PreferencesStore();
        store.Open(_data);
        store.Set(GameManager.LEVELS_COMPLETED_KEY, PrefValue.Of(LevelsCompleted));
        Assert.True(store.Flush());
    }

    [Fact]
    public void Clicking_the_players_piece_shows_green_and_orange_markers_and_clicking_a_green_one_clones_the_piece()
    {
        WriteProgress();
        var x = new Xdo(display.Name);
        using var game = HexfieldProcess.Start(display.Name, "--scene", LevelScene.Name, "--data-dir", _data);
        var window = x.FindWindow("Hexfield", Timeout);
        Assert.True(x.WaitForSize(window, Width, Height, Timeout));
        using var grab = new WindowGrab(display.Name, window, Width, Height, top: BoardTop);

        // The match is up once the banner says it is the player's turn (the map before it has a yellow figure
        // of its own) and the piece stands still.
        // The figures breathe a little: a percent or two of their pixels come and go while they stand.
        var shot = grab.WaitForStill(s => s.Count(IsYellow), s => s.CountNear(Banner, 20, IsYellow) > 400 && s.Count(IsYellow) > 200, Timeout, tolerance: 0.03f)
            ?? throw Fail("the player's turn never came", game, grab);
        var piece = shot.Interior(IsYellow);
        int yellowBefore = shot.Count(IsYellow);

        // A press made before the turn loop opens input is ignored, so press until the markers show.
        if (!x.ClickUntil(window, piece.X, piece.Y, () => grab.Take().Count(IsCloneMarker) > 500, Timeout))
            throw Fail($"selecting the piece at {piece} showed no green markers", game, grab);
        // The markers punch in: they are measured once they have grown.
        shot = grab.WaitForStill(s => s.Count(IsCloneMarker), s => s.Count(IsJumpMarker) > 500, Timeout, tolerance: 0.03f)
            ?? throw Fail("the jump markers are not orange", game, grab);
        var marker = shot.Interior(IsCloneMarker);

        // A click made within one slow frame is lost; a second one only after a long look, since once the move
        // is made and the bots have replied it would select the new piece.
        if (!x.ClickUntil(window, marker.X, marker.Y, () => grab.Take().Count(IsCloneMarker) == 0, Timeout, pause: TimeSpan.FromSeconds(5)))
            throw Fail($"the click on the marker at {marker} left the markers up", game, grab);
        // The markers go, and once the clone has slid and grown a second yellow piece stands where the green one was.
        if (grab.WaitFor(s => s.Count(IsCloneMarker) == 0 && s.CountNear(marker, 12, IsYellow) > 100 && s.Count(IsYellow) > yellowBefore * 1.5, Timeout) == null)
        {
            var last = grab.Take();
            throw Fail($"the click on the marker made no clone ({last.Count(IsYellow)} yellow pixels, {yellowBefore} before)", game, grab);
        }

        game.Terminate();
        Assert.Equal(0, game.WaitForExit(Timeout).ExitCode);
    }

    private static Exception Fail(string what, HexfieldProcess game, WindowGrab grab)
    {
        var path = Path.Combine(Path.GetTempPath(), "hexfield-match-last.ppm");
        grab.TryTake()?.SavePpm(path);
        return new Xunit.Sdk.XunitException($"{what} (the window is in {path})\n{game.Stderr}");
    }

    // A lit yellow top or figure: green a little below red, hardly any blue.
    private static bool IsYellow(int r, int g, int b) => r >= 150 && g >= r * 0.74f && g <= r * 0.97f && b <= g * 0.4f;

    private static bool IsCloneMarker(int r, int g, int b) => Near(r, g, b, Palette.CloneMarker);

    private static bool IsJumpMarker(int r, int g, int b) => Near(r, g, b, Palette.JumpMarker);

    // The markers are unlit: their pixels are their colour.
    private static bool Near(int r, int g, int b, Engine.Color c) =>
        Math.Abs(r - c.R * 255f) < 30f && Math.Abs(g - c.G * 255f) < 30f && Math.Abs(b - c.B * 255f) < 30f;
}
