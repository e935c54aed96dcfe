using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Hexfield.Window.Tests;

public delegate bool Pixel(int r, int g, int b);

/// <summary>
/// One picture of the window, top-left origin like xdotool's coordinates. Whole-picture counts and searches
/// leave out the rows above <paramref name="top"/> (where the interface sits, say).
/// </summary>
public sealed class Frame(int width, int height, byte[] bgrx, int top = 0)
{
    private bool Is(Pixel p, int x, int y)
    {
        int i = (y * width + x) * 4;
        return p(bgrx[i + 2], bgrx[i + 1], bgrx[i]);
    }

    /// <summary>Whether the pixel at a point matches; false outside the picture.</summary>
    public bool Matches(int x, int y, Pixel p) => x >= 0 && y >= 0 && x < width && y < height && Is(p, x, y);

    public int Count(Pixel p)
    {
        int n = 0;
        for (int y = top; y < height; y++)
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
        for (int y = top; y < height; y += 3)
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
public sealed class WindowGrab : IDisposable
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

    private readonly uint _width, _height;
    private readonly int _top;

    public WindowGrab(string display, string window, int width, int height, int top = 0)
    {
        (_width, _height, _top) = ((uint)width, (uint)height, top);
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
        var image = XGetImage(_display, _window, 0, 0, _width, _height, ulong.MaxValue, ZPixmap);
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
            return new Frame(w, h, pixels, _top);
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

    /// <summary>
    /// The first picture that satisfies the condition once its measure has stayed within <paramref name="tolerance"/>
    /// (a fraction) for at least <paramref name="settle"/> (default 0.75 s) and three pictures, so what it measures
    /// has stopped moving; null when none did in time. One pair of equal pictures is not enough: a busy machine can
    /// take longer than the pause between them to draw the next frame of an animation.
    /// </summary>
    public Frame? WaitForStill(Func<Frame, int> measure, Func<Frame, bool> condition, TimeSpan timeout, float tolerance = 0f,
        TimeSpan? settle = null)
    {
        var hold = settle ?? TimeSpan.FromMilliseconds(750);
        var watch = Stopwatch.StartNew();
        int first = 0, pictures = 0;
        var since = TimeSpan.Zero;
        while (watch.Elapsed < timeout)
        {
            if (TryTake() is { } f)
            {
                int m = measure(f);
                if (pictures == 0 || Math.Abs(m - first) > tolerance * Math.Max(m, first))
                    (first, pictures, since) = (m, 0, watch.Elapsed);
                pictures++;
                if (pictures >= 3 && watch.Elapsed - since >= hold && condition(f)) return f;
            }
            Thread.Sleep(250);
        }
        return null;
    }

    public void Dispose() => XCloseDisplay(_display);
}
