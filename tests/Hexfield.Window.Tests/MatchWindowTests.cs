using System.Diagnostics;
using System.Runtime.InteropServices;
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
        using var grab = new WindowGrab(display.Name, window);

        // The match is up once the banner says it is the player's turn (the map before it has a yellow figure
        // of its own) and the piece stands still.
        var shot = grab.WaitFor(s => s.CountNear(Banner, 20, IsYellow) > 400 && s.Count(IsYellow) > 200, Timeout)
            ?? throw Fail("the player's turn never came", game, grab);
        Thread.Sleep(500);
        shot = grab.Take();
        var piece = shot.Interior(IsYellow);
        int yellowBefore = shot.Count(IsYellow);

        // A press made before the turn loop opens input is ignored, so press until the markers show.
        if (!x.ClickUntil(window, piece.X, piece.Y, () => grab.Take().Count(IsCloneMarker) > 500, Timeout))
            throw Fail($"selecting the piece at {piece} showed no green markers", game, grab);
        shot = grab.Take();
        Assert.True(shot.Count(IsJumpMarker) > 500, "the jump markers are not orange");
        var marker = shot.Interior(IsCloneMarker);

        x.Click(window, marker.X, marker.Y);
        // The markers go, and a second yellow piece stands where the green one was.
        shot = grab.WaitFor(s => s.Count(IsCloneMarker) == 0 && s.CountNear(marker, 12, IsYellow) > 100, Timeout)
            ?? throw Fail("the click on the marker made no clone", game, grab);
        Assert.True(shot.Count(IsYellow) > yellowBefore * 1.5, $"{shot.Count(IsYellow)} yellow pixels after the clone, {yellowBefore} before");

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

    private delegate bool Pixel(int r, int g, int b);

    /// <summary>One picture of the window, top-left origin like xdotool's coordinates.</summary>
    private sealed class Frame(int width, int height, byte[] bgrx)
    {
        private bool Is(Pixel p, int x, int y)
        {
            int i = (y * width + x) * 4;
            return p(bgrx[i + 2], bgrx[i + 1], bgrx[i]);
        }

        public int Count(Pixel p)
        {
            int n = 0;
            for (int y = BoardTop; y < height; y++)
                for (int x = 0; x < width; x++)
                    if (Is(p, x, y)) n++;
            return n;
        }

        /// <summary>Matching pixels in the square around a point, anywhere in the window.</summary>
        public int CountNear((int X, int Y) at, int radius, Pixel p)
        {
            int n = 0;
            for (int y = Math.Max(0, at.Y - radius); y <= Math.Min(height - 1, at.Y + radius); y++)
                for (int x = Math.Max(0, at.X - radius); x <= Math.Min(width - 1, at.X + radius); x++)
                    if (Is(p, x, y)) n++;
            return n;
        }

        /// <summary>The matching pixel with the most matching pixels around it: well inside a shape, not on its edge.</summary>
        public (int X, int Y) Interior(Pixel p)
        {
            var best = (X: -1, Y: -1);
            int bestCount = -1;
            for (int y = BoardTop; y < height; y += 3)
                for (int x = 0; x < width; x += 3)
                {
                    if (!Is(p, x, y)) continue;
                    int n = CountNear((x, y), 9, p);
                    if (n > bestCount) (best, bestCount) = ((x, y), n);
                }
            Assert.True(bestCount > 0, "no pixel of the shape");
            return best;
        }

        public void SavePpm(string path)
        {
            using var f = File.Create(path);
            f.Write(System.Text.Encoding.ASCII.GetBytes($"P6\n{width} {height}\n255\n"));
            var rgb = new byte[width * height * 3];
            for (int i = 0, j = 0; i < rgb.Length; i += 3, j += 4) (rgb[i], rgb[i + 1], rgb[i + 2]) = (bgrx[j + 2], bgrx[j + 1], bgrx[j]);
            f.Write(rgb);
        }
    }

    /// <summary>Reads the window's pixels straight from the X server (no screenshot tool needed on CI).</summary>
    private sealed class WindowGrab : IDisposable
    {
        private const string X11 = "libX11.so.6";
        private const int ZPixmap = 2;
        private readonly IntPtr _display;
        private readonly ulong _window;
        // Xlib's own handler ends the process on any error; a failed grab should only fail the test.
        private static readonly XErrorHandler Handler = (_, _) => 0;

        private delegate int XErrorHandler(IntPtr display, IntPtr error);

        [DllImport(X11)] private static extern IntPtr XOpenDisplay(string name);
        [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
        [DllImport(X11)] private static extern IntPtr XSetErrorHandler(XErrorHandler handler);
        [DllImport(X11)] private static extern int XSync(IntPtr display, int discard);
        [DllImport(X11)] private static extern int XFree(IntPtr data);
        [DllImport(X11)]
        private static extern IntPtr XGetImage(IntPtr display, ulong drawable, int x, int y, uint width, uint height, ulong planes, int format);

        public WindowGrab(string display, string window)
        {
            XSetErrorHandler(Handler);
            _display = XOpenDisplay(display);
            Assert.True(_display != IntPtr.Zero, $"cannot open the X display {display}");
            _window = ulong.Parse(window);
        }

        public Frame Take() => TryTake() ?? throw new Xunit.Sdk.XunitException("the window could not be read");

        /// <summary>Null while the window cannot be read yet (it is not mapped until its first frame).</summary>
        public Frame? TryTake()
        {
            XSync(_display, 0);
            var image = XGetImage(_display, _window, 0, 0, Width, Height, ulong.MaxValue, ZPixmap);
            if (image == IntPtr.Zero) return null;
            try
            {
                // struct XImage on 64-bit: width, height, xoffset, format, data, ..., bytes_per_line at 44, bits_per_pixel at 48.
                int w = Marshal.ReadInt32(image, 0), h = Marshal.ReadInt32(image, 4);
                var data = Marshal.ReadIntPtr(image, 16);
                int stride = Marshal.ReadInt32(image, 44), bpp = Marshal.ReadInt32(image, 48);
                Assert.Equal(32, bpp);
                var pixels = new byte[w * h * 4];
                for (int y = 0; y < h; y++) Marshal.Copy(data + y * stride, pixels, y * w * 4, w * 4);
                return new Frame(w, h, pixels);
            }
            finally
            {
                XFree(Marshal.ReadIntPtr(image, 16));
                XFree(image);
            }
        }

        /// <summary>Pictures taken until one satisfies the condition; null when none did in time.</summary>
        public Frame? WaitFor(Func<Frame, bool> condition, TimeSpan timeout)
        {
            var watch = Stopwatch.StartNew();
            while (watch.Elapsed < timeout)
            {
                if (TryTake() is { } f && condition(f)) return f;
                Thread.Sleep(100);
            }
            return null;
        }

        public void Dispose() => XCloseDisplay(_display);
    }
}
