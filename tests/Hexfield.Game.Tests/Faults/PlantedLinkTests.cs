/*
 * Checks how the game's writers treat names in the data folder that something else has taken or
 * left behind. The first class does a normal save, puts a link or folder in place of one file,
 * runs all four writers, and expects just the one concerned to fail. The second lays out temporary
 * files of different names and ages, then opens the preferences and looks at which are gone. Both
 * work in a temporary root and reset the runtime at the end, since the data folder is global
 * state.
 */
using Hexfield.Engine;
using Quillmoor;

namespace Hexfield.Game.Tests.Faults;

/// <summary>A link (or a folder) planted under the name of each file the game writes: refused, never followed.</summary>
public sealed class PlantedLinkTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("hexfield-links-").FullName;
    /// <summary>
    /// A subfolder of the root, so that the victim file lies outside the folder the game writes to.
    /// </summary>
    private string Data => Path.Combine(_root, "data");

    public void Dispose()
    {
        Runtime.Reset();
        Directory.Delete(_root, recursive: true);
    }

    public static TheoryData<string, bool> Files => new()
    {
        // the file under the data folder, a folder rather than a link
        { PreferencesStore.FileName, false }, { PreferencesStore.FileName + ".bak", false },
        { "Resources/Levels/Level_4.json", false }, { "slot.dat", false }, { "Cache/hexfield.jitprofile", false },
        { PreferencesStore.FileName + ".bak", true }, { "Resources/Levels/Level_4.json", true }, { "Cache/hexfield.jitprofile", true },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void Each_file_the_game_writes_refuses_what_stands_in_its_way(string file, bool folder)
    {
        var world = new GameWorld(prefsFolder: Data);
        // Levels, cache and memory card find their folder through this override, while the
        // preferences store got its folder from the GameWorld above.
        AppPaths.DataFolderOverride = Data;
        // A first save, so that the next one keeps a backup.
        world.Gm.ChangeCurrencyBalance(CurrencyType.Coins, 1);
        Assert.True(Runtime.Current.Service<PreferencesStore>().Flush());

        var planted = Path.Combine(Data, file);
        var victim = Path.Combine(_root, "victim");
        File.WriteAllText(victim, "keep");
        // The parent must exist first, because File.Delete throws on a missing folder though not
        // on a missing file. The delete then clears the real file that the first save may have
        // left under this name.
        Directory.CreateDirectory(Path.GetDirectoryName(planted)!);
        File.Delete(planted);
        if (folder) Directory.CreateDirectory(planted);
        else File.CreateSymbolicLink(planted, victim);
        world.Rt.Log.Clear();

        world.Gm.ChangeCurrencyBalance(CurrencyType.Coins, 1);
        bool prefsSaved = Runtime.Current.Service<PreferencesStore>().Flush();
        bool levelSaved = LevelFiles.TrySave("Level_4", "{}");
        bool cacheReady = CacheFiles.Prepare("hexfield.jitprofile") != null;
        bool cardSaved = true;
        // The memory card reports failure by an IOException, the other writers by their return
        // value; all four are brought down to a bool for the comparison.
        try { MemoryCard.Save(new[] { 1, 2 }, "slot"); }
        catch (IOException) { cardSaved = false; }

        bool prefs = file.StartsWith(PreferencesStore.FileName);
        // Only the writer of the planted file may fail. For Level_4.json the expected tuple is
        // (true, false, true, true), for slot.dat (true, true, true, false). The test on "prefs"
        // is needed because the preferences file ends in .json too.
        Assert.Equal((!prefs, !file.EndsWith(".json") || file.StartsWith("prefs"), !file.StartsWith("Cache"), !file.EndsWith(".dat")),
            (prefsSaved, levelSaved, cacheReady, cardSaved));
        Assert.Equal("keep", File.ReadAllText(victim));
        // An untouched victim is not enough: renaming a temporary file over the link would spare
        // the victim but destroy the link.
        Assert.True(folder ? Directory.Exists(planted) : new FileInfo(planted).LinkTarget != null);
        var why = folder ? "a folder is in the way" : "a link is in the way";
        Assert.Single(world.Rt.Log.Lines, l => l.Text.Contains(why));
    }
}

/// <summary>What killed saves leave behind goes at the next start; a save under way in another copy stays.</summary>
public sealed class LeftoverSweepTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("hexfield-sweep-").FullName;

    public void Dispose()
    {
        Runtime.Reset();
        Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void The_start_sweeps_old_temporary_files_of_every_writer_and_keeps_the_rest()
    {
        Runtime.Reset().Log.Echo = false;
        AppPaths.DataFolderOverride = _root;
        var levels = AppPaths.LevelsFolder;
        Directory.CreateDirectory(levels);
        // The names follow one pattern: a dot, the target's name, twelve hexadecimal digits and
        // .tmp.
        var old = new[]
        {
            Path.Combine(levels, ".Level_4.json.0123456789ab.tmp"),
            Path.Combine(_root, ".prefs.json.00ff00ff00ff.tmp"),
            Path.Combine(_root, ".slot.dat.abcdefabcdef.tmp"),
        };
        var kept = new[]
        {
            Path.Combine(levels, ".Level_5.json.0123456789ab.tmp"), // written after this process started
            Path.Combine(levels, ".notes.tmp"),
            Path.Combine(levels, "Level_4.json"),
        };
        foreach (var f in old.Concat(kept)) File.WriteAllText(f, "x");
        // The last two kept files are made just as old as the swept ones, so only their names can
        // save them. The first has a matching name and is saved by its time alone.
        foreach (var f in old.Concat(kept.Skip(1))) File.SetLastWriteTimeUtc(f, DateTime.UtcNow.AddDays(-1));
        File.SetLastWriteTimeUtc(kept[0], DateTime.UtcNow.AddMinutes(1));

        // Opening the preferences is what sets off the sweep, in the levels folder as well as the
        // root.
        Prefs.Open();
        Assert.All(old, f => Assert.False(File.Exists(f), f));
        Assert.All(kept, f => Assert.True(File.Exists(f), f));
    }
}
