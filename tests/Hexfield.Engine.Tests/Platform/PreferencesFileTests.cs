/*
 * Checks that preferences survive restarts, damaged files and failed writes, using real files in a
 * temporary folder. Tests change values through the static Prefs and save them explicitly, by
 * stepping frames or by shutting down; Reopen then reads the folder with a fresh PreferencesStore,
 * so the answers come from disk. The store keeps the previous version as a ".bak" file and sets
 * unreadable files aside under a ".damaged-" name. Write errors are simulated through the
 * FileFaults service of the current Runtime, which is reset before and after each test.
 */
using System.Globalization;
using System.Text;

namespace Hexfield.Engine.Tests.Platform;

[Collection("Runtime")]
public sealed class PreferencesFileTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public PreferencesFileTests()
    {
        Runtime.Reset();
        Runtime.Current.Log.Echo = false;
    }

    public void Dispose()
    {
        Runtime.Reset();
        _dir.Dispose();
    }

    /// <summary>
    /// Opening can change the folder, since a damaged file is renamed at this point.
    /// </summary>
    private static PreferencesStore Reopen(string folder)
    {
        var s = new PreferencesStore();
        s.Open(folder);
        return s;
    }

    /// <summary>
    /// Counts every level except Info, so errors are included.
    /// </summary>
    private static int Warnings() => Runtime.Current.Log.Lines.Count(l => l.Level != LogLevel.Info);

    private string MainFile => _dir.File(PreferencesStore.FileName);

    /// <summary>Two saved versions: the file holds coins 8, its backup coins 7.</summary>
    private void SaveTwoVersions()
    {
        // The second save turns the first version into the backup. Damage searches the file for
        // the coin value 8, so another number here would leave two of its cases undamaged.
        Prefs.Open(_dir.Path);
        Prefs.SetInt("coins", 7);
        Prefs.SetString("name", "seven");
        Prefs.Save();
        Prefs.SetInt("coins", 8);
        Prefs.SetString("name", "eight");
        Prefs.Save();
    }

    [Fact]
    public void Changes_are_written_at_the_end_of_the_frame_and_on_shutdown()
    {
        Assert.Equal(PrefsLoad.NoFile, Prefs.Open(_dir.Path));
        Prefs.SetInt("level", 3);
        Prefs.SetFloat("music", 0.5f);
        // Setting a value changes memory only; the file appears when the frame step ends.
        Assert.False(File.Exists(MainFile));
        Runtime.Current.Step();
        var back = Reopen(_dir.Path);
        Assert.Equal(PrefsLoad.Loaded, back.LastLoad);
        Assert.Equal(3, back.GetInt("level", 0));
        Assert.Equal(0.5f, back.GetFloat("music", 0));

        Prefs.SetInt("level", 4);
        Prefs.DeleteKey("music");
        // No frame is stepped after the last changes, so shutdown itself has to write them.
        Runtime.Current.Shutdown();
        back = Reopen(_dir.Path);
        Assert.Equal(4, back.GetInt("level", 0));
        Assert.False(back.HasKey("music"));
        Assert.Equal(0, Warnings());
    }

    [Fact]
    public void Values_keep_their_type_and_floats_round_trip_whatever_the_culture()
    {
        // Includes negative zero, the smallest and largest magnitudes, and NaN and the infinities,
        // which plain JSON numbers cannot express.
        float[] floats = [0.1f, 1f / 3f, -0f, float.Epsilon, float.MaxValue, -123456.78f, float.NaN, float.PositiveInfinity, float.NegativeInfinity];
        var old = CultureInfo.CurrentCulture;
        // German uses a decimal comma, so formatting by the current culture would write "0,1" and
        // fail the search for "0.1" below.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            Prefs.Open(_dir.Path);
            for (int i = 0; i < floats.Length; i++) Prefs.SetFloat("f" + i, floats[i]);
            Prefs.SetInt("i", int.MinValue);
            Prefs.SetString("s", "é\"\\\n\u0001 中文 🙂");
            Prefs.SetString("empty", "");
            Prefs.Save();
        }
        finally { CultureInfo.CurrentCulture = old; }

        Assert.Contains("0.1", File.ReadAllText(MainFile));
        var back = Reopen(_dir.Path);
        Assert.Equal(PrefsLoad.Loaded, back.LastLoad);
        // Comparing bits tells -0 from 0, which compare as equal, and checks NaN by its exact
        // pattern. The default of 42 exposes a key that was lost.
        for (int i = 0; i < floats.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(back.GetFloat("f" + i, 42f)));
        Assert.Equal(int.MinValue, back.GetInt("i", 0));
        Assert.Equal("é\"\\\n\u0001 中文 🙂", back.GetString("s", ""));
        // The default "x" tells a stored empty string from a missing key.
        Assert.Equal("", back.GetString("empty", "x"));
        // The type is kept: an int read as a float gives the default.
        Assert.Equal(-1f, back.GetFloat("i", -1f));
        Assert.Equal(-1, back.GetInt("f0", -1));
    }

    /// <summary>
    /// Each name selects an arm in Damage, which throws for a name it does not know.
    /// </summary>
    public static TheoryData<string> Damages => ["truncated", "digit changed", "not json", "empty", "wrong type", "trailing data"];

    private static byte[] Damage(byte[] good, string how)
    {
        var text = Encoding.UTF8.GetString(good);
        // "digit changed" leaves well-formed JSON with the right types, 9 in place of 8, so syntax
        // and type checks alone would accept it. "trailing data" keeps the whole good document and
        // appends a second one.
        return how switch
        {
            "truncated" => good[..(good.Length / 2)],
            "digit changed" => Encoding.UTF8.GetBytes(text.Replace("\"int\": 8", "\"int\": 9")),
            "not json" => "\u0000\u00ff garbage"u8.ToArray(),
            "empty" => [],
            "wrong type" => Encoding.UTF8.GetBytes(text.Replace("\"int\": 8", "\"int\": \"8\"")),
            "trailing data" => [.. good, .. "{}"u8.ToArray()],
            _ => throw new ArgumentException(how),
        };
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_set_aside_and_the_last_good_copy_used(string how)
    {
        SaveTwoVersions();
        var damaged = Damage(File.ReadAllBytes(MainFile), how);
        File.WriteAllBytes(MainFile, damaged);
        // Clearing the log limits the warning count below to what the reopening reports.
        Runtime.Current.Log.Clear();

        var back = Reopen(_dir.Path);

        Assert.Equal(PrefsLoad.FromBackup, back.LastLoad);
        Assert.Equal(7, back.GetInt("coins", 0));
        Assert.Equal("seven", back.GetString("name", ""));
        // The damaged bytes must be kept unchanged, in exactly one file.
        var aside = Assert.Single(Directory.GetFiles(_dir.Path, "prefs.json.damaged-*"));
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.Equal(1, Warnings());

        // The next save makes a whole file again and keeps the good copy as the backup.
        back.Set("coins", PrefValue.Of(9));
        Assert.True(back.Flush());
        Assert.Equal(9, Reopen(_dir.Path).GetInt("coins", 0));
        // Without the main file the backup is read. It must still hold 7, which shows that the
        // flush did not replace it with the damaged version.
        File.Delete(MainFile);
        Assert.Equal(7, Reopen(_dir.Path).GetInt("coins", 0));
    }

    [Fact]
    public void Mutated_documents_are_refused_or_read_as_written_never_thrown()
    {
        var values = new Dictionary<string, PrefValue>
        {
            ["coins"] = PrefValue.Of(1234), ["music"] = PrefValue.Of(0.75f), ["head"] = PrefValue.Of("bear"), ["x"] = PrefValue.Of(-7),
        };
        var good = Encoding.UTF8.GetBytes(PreferencesStore.Serialize(values));
        // The three leading bytes are the UTF-8 byte order mark, which Parse must accept. Pairs
        // are compared in sequence, so the expected ones are sorted by ordinal key.
        Assert.Equal(values.OrderBy(kv => kv.Key, StringComparer.Ordinal), PreferencesStore.Parse([0xEF, 0xBB, 0xBF, .. good]));
        // A fixed seed repeats the same mutations on each run, so a failure can be reproduced.
        var rnd = new Random(7);
        int accepted = 0;
        for (int i = 0; i < 3000; i++)
        {
            // Two of the cases write into the array, so a clone keeps the damage from building up
            // in the good document.
            var doc = (byte[])good.Clone();
            // Each kind gets 750 of the 3000 rounds: one flipped bit, a cut, one random byte, or a
            // cut followed by 1 to 2999 open brackets to force deep nesting. The cut position is
            // at most the length minus one, so at least one byte is lost.
            switch (i % 4)
            {
                case 0: doc[rnd.Next(doc.Length)] ^= (byte)(1 << rnd.Next(8)); break;
                case 1: doc = doc[..rnd.Next(doc.Length)]; break;
                case 2: doc[rnd.Next(doc.Length)] = (byte)rnd.Next(256); break;
                default: doc = [.. doc[..rnd.Next(doc.Length)], .. Encoding.UTF8.GetBytes(new string('[', rnd.Next(1, 3000)))]; break;
            }
            var read = PreferencesStore.Parse(doc);
            // Null means refused. A document that is accepted must give the original values, as
            // when the random byte happens to equal the one it replaces.
            if (read == null) continue;
            accepted++;
            Assert.Equal(values.OrderBy(kv => kv.Key, StringComparer.Ordinal), read);
        }
        // Caps acceptance below a tenth of the rounds.
        Assert.True(accepted < 300, $"{accepted} mutations accepted");
    }

    [Fact]
    public void With_both_copies_damaged_the_store_starts_empty_and_keeps_both_aside()
    {
        SaveTwoVersions();
        // The main file is incomplete JSON, while the backup is valid JSON of the wrong shape;
        // both must count as damaged.
        File.WriteAllText(MainFile, "{");
        File.WriteAllText(MainFile + ".bak", "[]");
        Runtime.Current.Log.Clear();

        var back = Reopen(_dir.Path);

        Assert.Equal(PrefsLoad.DamagedStartedEmpty, back.LastLoad);
        Assert.Empty(back.Values);
        Assert.Equal(2, Directory.GetFiles(_dir.Path, "*.damaged-*").Length);
        // Two damaged files still produce a single warning.
        Assert.Equal(1, Warnings());
    }

    [Fact]
    public void A_missing_file_with_a_backup_reads_the_backup()
    {
        // A writer stopped between moving the file to the backup and moving the new one in.
        SaveTwoVersions();
        File.Delete(MainFile);
        var back = Reopen(_dir.Path);
        Assert.Equal(PrefsLoad.FromBackup, back.LastLoad);
        Assert.Equal(7, back.GetInt("coins", 0));
        // A missing main file is recovered without a warning, unlike a damaged one.
        Assert.Equal(0, Warnings());
    }

    public static TheoryData<FileStep, string> Faults()
    {
        var data = new TheoryData<FileStep, string>();
        // Going through the enum pairs every step with both faults, so a step added later is
        // covered without a change here.
        foreach (var step in Enum.GetValues<FileStep>())
        {
            data.Add(step, "disk full");
            data.Add(step, "permission denied");
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_failed_save_keeps_the_old_file_logs_once_and_retries_later(FileStep step, string fault)
    {
        SaveTwoVersions();
        var before = File.ReadAllBytes(MainFile);
        Runtime.Current.Log.Clear();
        bool failing = true;
        // Returning an exception makes that step fail, and null lets it go ahead. The lambda
        // captures the variable "failing", so clearing it later ends the fault without a new
        // injector.
        Runtime.Current.Service<FileFaults>().Inject = (s, _) => failing && s == step
            ? fault == "disk full" ? new IOException("No space left on device", 28) : new UnauthorizedAccessException("Permission denied")
            : null;

        Prefs.SetInt("coins", 100);
        Runtime.Current.StepFrames(600); // ten seconds of frames

        Assert.Equal(before, File.ReadAllBytes(MainFile));
        Assert.Equal(8, Reopen(_dir.Path).GetInt("coins", 0));
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.tmp"));
        // Ten seconds of an unsaved change must give one warning, not one for each attempt or
        // frame.
        Assert.Equal(1, Warnings());
        // The failed save does not roll back memory: the game reads 100 while the disk still holds
        // 8.
        Assert.Equal(100, Prefs.GetInt("coins"));

        failing = false;
        // No value is set again, so the pending change has to be retried by itself once enough
        // time has passed.
        Runtime.Current.StepSeconds(60f);
        Assert.Equal(100, Reopen(_dir.Path).GetInt("coins", 0));
        Assert.Equal(1, Warnings());
    }

    [Fact]
    public void A_read_only_folder_fails_the_save_but_the_previous_file_survives()
    {
        // Unix file modes cannot be set on Windows, so the test ends there and counts as passed.
        if (OperatingSystem.IsWindows()) return;
        SaveTwoVersions();
        var before = File.ReadAllBytes(MainFile);
        Runtime.Current.Log.Clear();
        // Without write permission on the folder, ordinary users cannot create, rename or delete
        // entries in it, even where the files themselves are writable.
        File.SetUnixFileMode(_dir.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        bool denied = !CanCreateFileIn(_dir.Path);
        // A privileged user writes into read-only folders anyway: give the answer the system gives others.
        if (!denied)
            Runtime.Current.Service<FileFaults>().Inject = (s, _) =>
                s == FileStep.Open && !CanWrite(_dir.Path) ? new UnauthorizedAccessException("Permission denied") : null;

        Prefs.SetInt("coins", 100);
        Runtime.Current.StepFrames(300);

        Assert.Equal(before, File.ReadAllBytes(MainFile));
        Assert.Equal(1, Warnings());
        Assert.Contains("Could not save preferences", Runtime.Current.Log.Lines.Single(l => l.Level == LogLevel.Warning).Text);

        // Restoring the mode also ends the simulated fault, which looks at the folder's mode on
        // each call. The folder needs it as well to be deleted in Dispose.
        File.SetUnixFileMode(_dir.Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Runtime.Current.StepSeconds(60f);
        Assert.Equal(100, Reopen(_dir.Path).GetInt("coins", 0));
    }

    /// <summary>
    /// Reads the owner's mode bit, not the effective access, so it gives false for a read-only
    /// folder even when a privileged user could write there.
    /// </summary>
    private static bool CanWrite(string dir) => OperatingSystem.IsWindows() || File.GetUnixFileMode(dir).HasFlag(UnixFileMode.UserWrite);

    /// <summary>
    /// Tries a real write, because mode bits do not bind a privileged user, and removes the probe
    /// again so that the folder's contents stay the same.
    /// </summary>
    private static bool CanCreateFileIn(string dir)
    {
        var probe = Path.Combine(dir, ".probe");
        try
        {
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return true;
        }
        catch (UnauthorizedAccessException) { return false; }
        catch (IOException) { return false; }
    }
}
