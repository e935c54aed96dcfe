/*
 * Exercises saving and loading files under the data folder on a real temporary directory,
 * including names and symbolic links that would lead out of it. The constructor resets the shared
 * Runtime, then points AppPaths at a data folder beside a sibling that must stay untouched. Tests
 * write through LevelFiles or AppFiles, then read the disk directly and count warnings in the
 * runtime log. The "Runtime" collection keeps xUnit from running these tests in parallel with
 * others that change the same static state.
 */
namespace Hexfield.Engine.Tests.Platform;

[Collection("Runtime")]
public sealed class AppFilesTests : IDisposable
{
    private readonly TempFolder _tmp = new();
    private readonly string _data, _outside;

    public AppFilesTests()
    {
        // Reset clears DataFolderOverride, so it has to run before the override is set below.
        Runtime.Reset();
        Runtime.Current.Log.Echo = false;
        _data = _tmp.File("data");
        _outside = _tmp.File("outside");
        Directory.CreateDirectory(_outside);
        AppPaths.DataFolderOverride = _data;
    }

    public void Dispose()
    {
        Runtime.Reset();
        _tmp.Dispose();
    }

    private static int Warnings() => Runtime.Current.Log.Lines.Count(l => l.Level == LogLevel.Warning);

    /// <summary>
    /// The first pass lists what lies beside both folders, the second what lies in the outside
    /// folder, so that folder itself is not reported but its contents are. The separator added to
    /// the prefix keeps a sibling such as "outside2" from passing as content of "outside".
    /// </summary>
    private string[] FilesOutsideData() =>
        Directory.EnumerateFileSystemEntries(_tmp.Path, "*", SearchOption.AllDirectories)
            .Where(p => !AppFiles.IsInside(p, _data) && p != _outside && !p.StartsWith(_outside + Path.DirectorySeparatorChar))
            .Concat(Directory.EnumerateFileSystemEntries(_outside, "*", SearchOption.AllDirectories)).ToArray();

    [Fact]
    public void Levels_are_saved_whole_as_name_json_in_the_user_levels_folder()
    {
        Assert.Equal(Path.Combine(_data, "Resources", "Levels") + Path.DirectorySeparatorChar, AppPaths.LevelsFolder);
        Assert.True(LevelFiles.TrySave("Level_3", "{\"rows\":1}"));
        Assert.True(LevelFiles.TrySave("Level_3", "{\"rows\":2}"));
        Assert.Equal("{\"rows\":2}", File.ReadAllText(Path.Combine(_data, "Resources", "Levels", "Level_3.json")));
        Assert.Equal("{\"rows\":2}", LevelFiles.LoadText("Level_3"));
        Assert.Null(LevelFiles.LoadText("Level_4"));
        // Subfolders are allowed for the data folder's own files.
        Assert.True(AppFiles.WriteAllText(AppFolder.Data, "saves/map.json", "{}"));
        Assert.Equal("{}", AppFiles.ReadAllText(AppFolder.Data, "saves/map.json"));
        Assert.Equal(0, Warnings());
        Assert.Empty(Directory.GetFiles(AppPaths.LevelsFolder, "*.tmp"));
    }

    /// <summary>
    /// Only "a/b" has false: it is refused as a level name but is a valid path in the data folder.
    /// </summary>
    public static TheoryData<string, bool> Refused => new()
    {
        // name, refused also where subfolders are allowed
        { "..", true }, { "../x", true }, { "a/../../x", true }, { "/etc/x", true }, { "a\0b", true },
        { "a/b", false }, { "a\\b", true }, { "..\\x", true }, { "", true }, { "C:x", true }, { "CON", true },
        { "x.", true }, { "a//b", true }, { "./x", true }, { "line\nbreak", true },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Unsafe_names_write_nothing_and_log_once(string name, bool refusedEverywhere)
    {
        Assert.False(LevelFiles.TrySave(name, "x"));
        Assert.Equal(1, Warnings());
        Assert.Equal(!refusedEverywhere, AppFiles.WriteAllText(AppFolder.Data, name, "x"));
        // For ".." both calls refuse, giving two warnings; for "a/b" the second call succeeds and
        // the count stays at one.
        Assert.Equal(refusedEverywhere ? 2 : 1, Warnings());
        Assert.Empty(FilesOutsideData());
        // This absolute path lies outside the temporary folder, where FilesOutsideData cannot see
        // it.
        Assert.False(File.Exists("/etc/x"));
    }

    [Fact]
    public void Links_that_lead_out_of_the_folders_are_refused()
    {
        var victim = Path.Combine(_outside, "victim.json");
        File.WriteAllText(victim, "keep");
        Directory.CreateDirectory(AppPaths.LevelsFolder);
        File.CreateSymbolicLink(Path.Combine(AppPaths.LevelsFolder, "evil.json"), victim);
        Directory.CreateSymbolicLink(Path.Combine(_data, "sub"), _outside);

        Assert.False(LevelFiles.TrySave("evil", "x"));
        Assert.False(AppFiles.WriteAllText(AppFolder.Data, "sub/x.json", "x"));
        Assert.Null(LevelFiles.LoadText("evil"));
        Assert.Equal("keep", File.ReadAllText(victim));
        // Only victim.json may be here; a write through the "sub" link would add x.json.
        Assert.Single(Directory.GetFileSystemEntries(_outside));

        // A link under the file's own name is never written through, even one that stays inside.
        var real = Path.Combine(AppPaths.LevelsFolder, "real.json");
        File.WriteAllText(real, "real");
        File.CreateSymbolicLink(Path.Combine(AppPaths.LevelsFolder, "alias.json"), real);
        Assert.False(LevelFiles.TrySave("alias", "inside"));
        Assert.Equal("real", File.ReadAllText(real));
    }

    [Fact]
    public void A_linked_resources_folder_outside_the_data_folder_is_refused()
    {
        // The link replaces Resources, a parent of the levels folder, so a check of the level file
        // alone would not notice it.
        Directory.CreateDirectory(_data);
        Directory.CreateSymbolicLink(Path.Combine(_data, "Resources"), _outside);
        Assert.False(LevelFiles.TrySave("Level_1", "x"));
        Assert.Empty(Directory.GetFileSystemEntries(_outside));
        Assert.Equal(1, Warnings());
    }

    [Fact]
    public void Level_resources_come_from_the_user_folder_first_then_the_shipped_files()
    {
        var shipped = _tmp.File("Content");
        Directory.CreateDirectory(Path.Combine(shipped, "Levels"));
        File.WriteAllText(Path.Combine(shipped, "Levels", "Level_3.json"), "shipped 3");
        File.WriteAllText(Path.Combine(shipped, "Levels", "Level_4.json"), "shipped 4");
        // The content root is static, so the finally block puts it back even when an assertion
        // fails.
        var oldRoot = Resources.ContentRoot;
        Resources.ContentRoot = shipped;
        try
        {
            Assert.Equal("shipped 3", Resources.LoadText("Levels/Level_3"));
            Assert.True(LevelFiles.TrySave("Level_3", "user 3"));
            // The same call gave the shipped text before the save, so an earlier answer must not
            // hide a new user file.
            Assert.Equal("user 3", Resources.LoadText("Levels/Level_3"));
            Assert.Equal("user 3", Resources.Load<TextAsset>("Levels/Level_3")!.Text);
            Assert.Equal("user 3", Resources.Load<string>("Levels/Level_3"));
            Assert.Equal("shipped 4", Resources.LoadText("Levels/Level_4"));
            // Resolved, this path would name an existing level; null shows that a ".." segment is
            // refused rather than resolved.
            Assert.Null(Resources.LoadText("Levels/../Levels/Level_3"));
        }
        finally { Resources.ContentRoot = oldRoot; }
    }
}
