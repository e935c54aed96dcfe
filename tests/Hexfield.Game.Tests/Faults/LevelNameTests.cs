using Hexfield.Engine;

namespace Hexfield.Game.Tests.Faults;

/// <summary>The level editor saves under the level's resource name; no name may write outside the user levels folder.</summary>
public sealed class LevelNameTests : IDisposable
{
    private readonly EditorFixture _f = new();
    private static readonly string Absolute = Path.Combine(Path.GetTempPath(), "hexfield-absolute-" + Environment.ProcessId);

    public void Dispose()
    {
        _f.Dispose();
        File.Delete(Absolute + ".json");
    }

    public static TheoryData<string> Hostile() =>
    [
        "Levels/..", "Levels/../escape", "Levels/../../outside/escape", "../outside/escape", "..", "Levels/sub/x",
        "Levels/" + Absolute, Absolute, "Levels/a\0b", "a\0/../../outside/x", "Levels/..\\..\\outside\\x",
        "Levels/C:x", "Levels/", "", "Levels/.", "Levels/x/", "Levels/CON", "Levels/line\nbreak",
    ];

    [Theory]
    [MemberData(nameof(Hostile))]
    public void Hostile_names_write_nothing_and_keep_the_edits(string resourceName)
    {
        var b = _f.Open(resourceName);
        b.ShowSaveIndicator(true);
        var before = _f.Snapshot();

        b.SaveLevel();

        Assert.Equal(before, _f.Snapshot());
        Assert.False(File.Exists(Absolute + ".json"));
        Assert.True(b.saveIndicator!.ActiveSelf);
        Assert.Equal(1, _f.LogLines());
    }

    [Fact]
    public void Links_never_lead_a_save_outside_the_levels_folder()
    {
        if (OperatingSystem.IsWindows()) return;
        var target = Path.Combine(_f.Outside, "target.json");
        File.WriteAllText(target, "keep");

        // A level file that is a link to a file elsewhere: the save replaces the link, never the file it points at.
        File.CreateSymbolicLink(Path.Combine(AppPaths.LevelsFolder, "Linked.json"), target);
        var b = _f.Open("Levels/Linked");
        b.SaveLevel();
        Assert.Equal("keep", File.ReadAllText(target));
        Assert.Single(Directory.GetFiles(_f.Outside));

        // A levels folder that is itself a link to elsewhere: refused.
        Directory.Delete(AppPaths.LevelsFolder, recursive: true);
        Directory.CreateSymbolicLink(AppPaths.LevelsFolder.TrimEnd(Path.DirectorySeparatorChar), _f.Outside);
        _f.Rt.Log.Clear();
        b = _f.Open("Levels/Fresh");
        b.SaveLevel();
        Assert.Equal("keep", File.ReadAllText(target));
        Assert.Single(Directory.GetFiles(_f.Outside));
        Assert.Equal(1, _f.LogLines());
    }
}
