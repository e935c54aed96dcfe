using Hexfield.Engine;
using Hexfield.Engine.Raylib;

namespace Hexfield.Window.Tests;

/// <summary>The real program on a data folder someone has tampered with.</summary>
[Collection(WindowCollection.Name)]
public sealed class HostileFilesTests(VirtualDisplay display) : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);
    private readonly string _root = Directory.CreateTempSubdirectory("hexfield-hostile-").FullName;
    private readonly Xdo _x = new(display.Name);

    private string Data => Path.Combine(_root, "data");

    public void Dispose()
    {
        Runtime.Reset();
        Directory.Delete(_root, recursive: true);
    }

    private void Store(params (string key, int value)[] values)
    {
        Runtime.Reset().Log.Echo = false;
        var store = Runtime.Current.Service<PreferencesStore>();
        store.Open(Data);
        foreach (var (k, v) in values) store.Set(k, PrefValue.Of(v));
        Assert.True(store.Flush());
        Runtime.Reset();
    }

    [Fact]
    public void A_stored_window_far_larger_than_the_screen_opens_at_the_screen_size()
    {
        Store((WindowPrefs.WidthKey, 16384), (WindowPrefs.HeightKey, 16384));
        using var game = HexfieldProcess.Start(display.Name, "--scene", "Showcase", "--data-dir", Data);
        var w = _x.FindWindow("Hexfield", Timeout);
        Assert.True(_x.WaitForSize(w, VirtualDisplay.Width, VirtualDisplay.Height, Timeout), $"the window is {_x.Size(w)}");
        Assert.True(game.WaitForLine($"[Warning] Stored value '{WindowPrefs.WidthKey}'/'{WindowPrefs.HeightKey}' is 16384x16384, larger than the screen " +
            $"({VirtualDisplay.Width}x{VirtualDisplay.Height}); using {VirtualDisplay.Width}x{VirtualDisplay.Height}.", Timeout), game.Stderr);
        game.Terminate();
        Assert.Equal(0, game.WaitForExit(Timeout).ExitCode);
    }

    // The window opens before the preferences are read whole, at the size their file seems to hold: a file whose
    // hash fails is set aside by the full read, and the window takes the size of the backup it falls back on.
    [Fact]
    public void A_stored_size_in_a_file_that_fails_its_hash_gives_way_to_the_backups()
    {
        Store((WindowPrefs.WidthKey, 800), (WindowPrefs.HeightKey, 600));
        Store((WindowPrefs.WidthKey, 1000), (WindowPrefs.HeightKey, 700));
        var file = Path.Combine(Data, PreferencesStore.FileName);
        File.WriteAllText(file, File.ReadAllText(file).Replace("1000", "1100"));
        using var game = HexfieldProcess.Start(display.Name, "--scene", "Showcase", "--data-dir", Data);
        var w = _x.FindWindow("Hexfield", Timeout);
        Assert.True(_x.WaitForSize(w, 800, 600, Timeout), $"the window is {_x.Size(w)}");
        Assert.True(SpinWait.SpinUntil(() => game.Stderr.Contains("Preferences file was damaged"), Timeout), game.Stderr);
        game.Terminate();
        Assert.Equal(0, game.WaitForExit(Timeout).ExitCode);
    }

    // The runtime writes the start-up's compile record itself; the other files go through the game's own writer.
    [Fact]
    public void A_link_planted_as_the_compile_record_is_refused_and_never_followed()
    {
        var link = Path.Combine(Data, "Cache", "hexfield.jitprofile");
        var victim = Path.Combine(_root, "victim");
        Directory.CreateDirectory(Path.GetDirectoryName(link)!);
        File.WriteAllText(victim, "keep");
        File.CreateSymbolicLink(link, victim);
        var run = HexfieldProcess.Run(display.Name, Timeout, "--scene", "Showcase", "--data-dir", Data, "--frames", "20");
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal("keep", File.ReadAllText(victim));
        Assert.NotNull(new FileInfo(link).LinkTarget);
        Assert.True(run.Stderr.Split('\n').Count(l => l.Contains($"a link is in the way at {link}")) == 1, run.ToString());
    }
}
