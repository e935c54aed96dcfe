/*
 * Makes file operations fail on purpose through the FileFaults service and checks both kinds of
 * save, player progress and editor levels. Each theory first writes a good file and remembers it,
 * then injects one fault at one step and saves changed data. While the fault lasts, the old file
 * must be intact, no temporary file may remain and the log must hold a single warning or error. A
 * local flag then ends the fault, and the next save must store the changes made in the meantime. A
 * further test covers the texts of the notice shown to the player.
 */
using Hexfield.Content;
using Hexfield.Engine;

namespace Hexfield.Game.Tests.Faults;

/// <summary>
/// The disk fails at each step of a save (open, write, flush, rename): full, permission denied, or a data
/// folder that became read-only. The previous file survives, the game plays on and says so in one log line.
/// </summary>
[Trait("Category", "Slow")]
public sealed class SaveFaultTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("hexfield-save-faults-").FullName;

    public void Dispose()
    {
        Runtime.Reset();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Pairs each FileStep value with each of the three faults; a step added to the enum is tested
    /// without a change here.
    /// </summary>
    public static TheoryData<FileStep, string> Faults()
    {
        var data = new TheoryData<FileStep, string>();
        foreach (var step in Enum.GetValues<FileStep>())
            foreach (var fault in new[] { "disk full", "permission denied", "read-only folder" })
                data.Add(step, fault);
        return data;
    }

    // The errors the system gives for each (ENOSPC, EACCES, EROFS); a privileged test run never sees the real ones.
    private static Exception Make(string fault) => fault switch
    {
        "disk full" => new IOException("No space left on device", 28),
        "permission denied" => new UnauthorizedAccessException("Permission denied"),
        _ => new IOException("Read-only file system", 30),
    };

    /// <summary>
    /// Counts warnings and errors only, so lines of other levels don't upset the expected total of
    /// one.
    /// </summary>
    private static int LogLines(Runtime rt) => rt.Log.Lines.Count(l => l.Level is LogLevel.Warning or LogLevel.Error);

    [Theory]
    [MemberData(nameof(Faults))]
    public void Progress_keeps_the_previous_file_while_a_whole_match_is_played_on_a_failing_disk(FileStep step, string fault)
    {
        var w = new GameWorld(prefsFolder: _dir);
        var gm = w.Gm;
        gm.ChangeCurrencyBalance(CurrencyType.Coins, 40);
        gm.mapState!.ConquerTile("2 3");
        gm.mapState.Save();
        // The frame step comes before the file is read, so that the bytes remembered below hold
        // the 40 coins and tile "2 3".
        w.Rt.Step();
        var file = Path.Combine(_dir, PreferencesStore.FileName);
        var before = File.ReadAllBytes(file);
        w.Rt.Log.Clear();
        bool failing = true;
        // The lambda reads the variable failing at each call, so setting it to false later heals
        // the disk without touching the service. Steps other than the chosen one go through, which
        // lets a save get part of the way before it breaks.
        w.Rt.Service<FileFaults>().Inject = (s, _) => failing && s == step ? Make(fault) : null;

        gm.mapState.ConquerTile("3 3");
        gm.mapState.Save();
        var auto = new GameObject("AutoPlayer").AddComponent<AutoPlayer>();
        // Starting the match and reaching the results both change the scene; the bot has to
        // outlive that.
        GameObject.DontDestroyOnLoad(auto.GameObject);
        var match = w.StartMatch(Fixtures.Level("1..", "...", "..2"));
        Assert.True(w.Rt.StepUntil(() => match.IsFinished, 20_000), "the match did not end");
        Assert.True(w.Rt.StepUntil(() => SceneManager.ActiveSceneName == SceneNames.RESULTS, 600));
        int coins = gm.GetCurrencyAmount(CurrencyType.Coins);
        // The match has paid out coins, so there is progress in memory that the file on disk
        // lacks.
        Assert.True(coins > 40);

        Assert.Equal(before, File.ReadAllBytes(file));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
        // Progress was saved more than once on the failing disk, yet only one line may tell of it.
        Assert.Equal(1, LogLines(w.Rt));
        // The player is told, in a note that takes no press.
        var notice = GameObject.FindObjectOfType<SaveNoticeUi>()!;
        Assert.True(notice.Showing);
        var shown = notice.note!.GetComponentInChildren<Label>()!;
        // Two texts cover three faults: a full disk has its own, while denied permission and a
        // read-only folder share the other.
        Assert.Equal(LocManager.Get(fault == "disk full" ? SaveNoticeUi.DISK_FULL_TEXT : SaveNoticeUi.READ_ONLY_TEXT), shown.Text);
        // Neither the picture nor the label may be a raycast target, or the note would catch
        // presses meant for the game beneath it.
        Assert.False(notice.note.GetComponent<Picture>()!.RaycastTarget || shown.RaycastTarget);

        // Once the disk is back, the next save point stores everything that happened meanwhile, and the note goes.
        failing = false;
        // A small change of coins serves as the next save point; the local count is raised with it
        // to stay in step.
        gm.ChangeCurrencyBalance(CurrencyType.Coins, 1);
        coins++;
        w.Rt.StepFrames(2);
        Assert.False(notice.Showing);
        Assert.NotEqual(before, File.ReadAllBytes(file));
        w.Rt.StepSeconds(61f);
        var back = new PreferencesStore();
        back.Open(_dir);
        // A fresh store reads from disk, not from the game's memory. The default of -1 tells a
        // missing key from a balance of zero.
        Assert.Equal(coins, back.GetInt(string.Format(GameManager.CURRENCY_KEY, "Coins"), -1));
        // Tile "3 3" was conquered only while the disk was failing, so finding it proves that
        // nothing from that time was lost.
        Assert.Contains("\"3 3\"", back.GetString(MapGameState.KeyOf(GameManager.MAP_NAME), ""));
    }

    [Fact]
    public void The_note_of_a_failed_save_reads_in_every_language()
    {
        _ = new GameWorld();
        Assert.Equal("Progress could not be saved: the disk is full", LocManager.Get(SaveNoticeUi.DISK_FULL_TEXT, Language.English));
        // Four troubles in six languages make 24 texts. They are only checked for not being blank;
        // the exact wording is pinned for English alone.
        foreach (var trouble in new[] { SaveTrouble.DiskFull, SaveTrouble.ReadOnly, SaveTrouble.NoFolder, SaveTrouble.Other })
            foreach (var language in new[] { Language.English, Language.French, Language.German, Language.Spanish, Language.Italian, Language.Portuguese })
                Assert.False(string.IsNullOrWhiteSpace(LocManager.Get(SaveNoticeUi.TextId(trouble), language)), $"{trouble} in {language}");
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_level_saved_on_a_failing_disk_keeps_the_previous_file_and_the_edits(FileStep step, string fault)
    {
        using var f = new EditorFixture();
        var b = f.Open("Levels/Mine");
        // This first save puts a good file in place, against which the failed one is compared.
        b.SaveLevel();
        var path = Path.Combine(AppPaths.LevelsFolder, "Mine.json");
        var before = File.ReadAllText(path);
        // Column 1, row 0 gets state 3, read back below as tiles[1][0]. The indicator is switched
        // on by hand, so the test can see that a failed save leaves it on.
        b.grid!.UpdateTile(1, 0, 3, refreshVisual: true);
        b.ShowSaveIndicator(true);
        f.Rt.Log.Clear();
        bool failing = true;
        f.Rt.Service<FileFaults>().Inject = (s, _) => failing && s == step ? Make(fault) : null;

        b.SaveLevel();
        f.Rt.StepFrames(3);

        Assert.Equal(before, File.ReadAllText(path));
        Assert.True(b.saveIndicator!.ActiveSelf);
        Assert.Equal(3, b.grid.grid.tiles![1]![0]!.state);
        Assert.Empty(Directory.GetFiles(AppPaths.LevelsFolder, "*.tmp"));
        Assert.Equal(1, f.LogLines());

        failing = false;
        // The edit is not repeated: the board still holds it, so saving again is enough to write
        // it and put the indicator out.
        b.SaveLevel();
        Assert.Equal(b.grid.GetGridJson(), File.ReadAllText(path));
        Assert.False(b.saveIndicator.ActiveSelf);
    }
}
