/*
 * Starts the real program on the Showcase scene and asks the X server, through xprop, what the
 * window advertises. The icon property is polled as text, Icons cuts it into pictures keyed by
 * width, and Argb splits single pixels for the colour checks.
 */
using System.Diagnostics;
using System.Globalization;
using Hexfield.Content;

namespace Hexfield.Window.Tests;

/// <summary>What the desktop sees of the window: its title and the icon it offers for the task bar and switcher.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowIconTests(VirtualDisplay display) : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);
    private readonly string _data = Directory.CreateTempSubdirectory("hexfield-icon-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void The_window_is_titled_Hexfield_and_offers_the_emblem_as_its_icon_in_every_size()
    {
        using var game = HexfieldProcess.Start(display.Name, "--scene", "Showcase", "--data-dir", _data);
        var window = new Xdo(display.Name).FindWindow("Hexfield", Timeout);

        Dictionary<int, uint[]> icons = [];
        var watch = Stopwatch.StartNew();
        // The window can be found before its icon is set, so the property is read again until
        // enough sizes decode. On a timeout the comparison below reports which are missing.
        while (watch.Elapsed < Timeout && icons.Count < AppIcon.WindowSizes.Length)
        {
            // Numbers, not xprop's little drawings.
            icons = Icons(Xprop(window, "-notype", "-f", "_NET_WM_ICON", "32c", " = $0+\n", "_NET_WM_ICON"));
            Thread.Sleep(100);
        }
        // The keys are sorted, so AppIcon.WindowSizes has to be in ascending order.
        Assert.Equal(AppIcon.WindowSizes, icons.Keys.Order());
        Assert.Contains("\"Hexfield\"", Xprop(window, "_NET_WM_NAME"));

        // The emblem's middle cell is the player's: yellow, opaque, on a see-through corner.
        var big = icons[256];
        // Pixels run row by row, so row 128, column 128 is index 32896.
        var (a, r, g, b) = Argb(big[128 * 256 + 128]);
        Assert.True(a == 255 && Near(r, 0xf7) && Near(g, 0xc5) && Near(b, 0x31), $"the centre is #{r:x2}{g:x2}{b:x2} (alpha {a})");
        Assert.Equal(0, Argb(big[0]).A);
        // The program is ended before Dispose deletes its data folder.
        game.Terminate();
        game.WaitForExit(Timeout);
    }

    private static bool Near(int v, int want) => Math.Abs(v - want) <= 12;

    /// <summary>
    /// For 0xFFF7C531 this gives 255, 247, 197 and 49.
    /// </summary>
    private static (int A, int R, int G, int B) Argb(uint p) => ((int)(p >> 24), (int)(p >> 16) & 255, (int)(p >> 8) & 255, (int)p & 255);

    // _NET_WM_ICON holds, per picture, its width, its height and then its pixels as ARGB words.
    private static Dictionary<int, uint[]> Icons(string property)
    {
        var icons = new Dictionary<int, uint[]>();
        int eq = property.IndexOf('=');
        if (eq < 0) return icons;
        // An opaque pixel such as 4294427953 does not fit an int, hence uint.
        var words = property[(eq + 1)..].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .Select(w => uint.Parse(w, CultureInfo.InvariantCulture)).ToArray();
        for (int at = 0; at + 2 <= words.Length;)
        {
            int w = (int)words[at], h = (int)words[at + 1];
            // A picture that is not square or is cut short ends the parsing, and those already
            // decoded are kept. A 2×2 picture takes six words, so the next header would start six
            // further on.
            if (w != h || at + 2 + w * h > words.Length) break;
            icons[w] = words[(at + 2)..(at + 2 + w * h)];
            at += 2 + w * h;
        }
        return icons;
    }

    private string Xprop(string window, params string[] args)
    {
        var psi = new ProcessStartInfo(Tools.Require("xprop")) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // All of the property: xprop's default stops at 250 kB.
        foreach (var a in new[] { "-id", window, "-len", "4000000" }.Concat(args)) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display.Name;
        using var p = Process.Start(psi)!;
        // Standard error is drained while standard output is read; otherwise a full error pipe
        // could block xprop and this call with it.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output + err.Result;
    }
}
