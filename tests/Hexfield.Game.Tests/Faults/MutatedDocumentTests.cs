/*
 * Feeds the output of Mutator to the four readers of stored or shipped text: levels, map states,
 * preferences and localization. Each test takes a good document, gives Mutator its own fixed seed,
 * and asks for mutation i once per round in rising order. IsJson, or the reader's own result, then
 * decides which promise applies: the fallback, or rules that any accepted document must keep. The
 * tests share the runtime's global log and preferences, so rounds clear what they are about to
 * check. A range check at the end of each test proves that enough mutations reached the fallback.
 */
using System.Text;
using System.Text.Json;
using Hexfield.Engine;

namespace Hexfield.Game.Tests.Faults;

/// <summary>
/// Ten thousand damaged copies of each stored or shipped document. None may throw; each lands on what the
/// game promises for that document: the level as written or the default board, the map state as written or
/// an empty one, the preferences as written or the last good copy, the texts as written or empty.
/// </summary>
[Trait("Category", "Slow")]
public sealed class MutatedDocumentTests : IDisposable
{
    /// <summary>
    /// Mutator picks the kind of damage by i % 8, so 10,000 rounds give 1,250 of each kind.
    /// </summary>
    private const int Count = 10_000;
    // Memory-backed where the system has it: ten thousand files written and read back.
    private readonly string _dir = Directory.Exists("/dev/shm")
        ? Directory.CreateDirectory(Path.Combine("/dev/shm", "hexfield-mutations-" + Guid.NewGuid().ToString("N"))).FullName
        : Directory.CreateTempSubdirectory("hexfield-mutations-").FullName;

    public MutatedDocumentTests()
    {
        Runtime.Reset();
        Runtime.Current.Log.Echo = false;
    }

    /// <summary>
    /// A folder that can't be deleted because of an IOException is left behind rather than failing
    /// a test that has passed.
    /// </summary>
    public void Dispose()
    {
        Runtime.Reset();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Tries Level_1, Level_2 and so on, stopping at the first number with no text, so levels after
    /// a gap in the numbering are not considered. Of two equally long texts the earlier one wins.
    /// </summary>
    private static string LargestShippedLevel()
    {
        string? best = null;
        for (int n = 1; Resources.LoadText($"Levels/Level_{n}") is { } t; n++)
            if (best == null || t.Length > best.Length) best = t;
        return best!;
    }

    /// <summary>
    /// Strict JSON by the parser's defaults: comments, trailing commas and data after the end are
    /// refused, and so is nesting beyond 64 levels. Deeply nested mutations therefore count as
    /// unreadable even where their brackets match.
    /// </summary>
    private static bool IsJson(string text)
    {
        try
        {
            using var _ = JsonDocument.Parse(text);
            return true;
        }
        catch (JsonException) { return false; }
    }

    [Fact]
    public void Level_texts_load_as_written_or_as_the_default_board()
    {
        var good = LargestShippedLevel();
        // The mutator draws from one random sequence, so mutation i depends on all the calls
        // before it. To replay a failure, run the loop from 0 with the same seed; calling Text(i)
        // alone, or twice in a round, gives other damage. Kind(i) draws nothing and is free to
        // call.
        var m = new Mutator(good, 101);
        var gss = Fixtures.StyleSheet();
        var probe = new GameObject("Probe").AddComponent<HexagonGrid>();
        int defaults = 0;
        for (int i = 0; i < Count; i++)
        {
            var text = m.Text(i);
            // Cleared each round, so that the single line expected below can only come from this
            // parse.
            Runtime.Current.Log.Clear();
            var read = probe.AttemptLoadJson(text);
            var record = probe.FixupGridData(read);
            string what = $"mutation {i} ({m.Kind(i)})";
            if (read == null)
            {
                defaults++;
                var line = Assert.Single(Runtime.Current.Log.Lines);
                Assert.StartsWith("Could not parse json: ", line.Text);
                Assert.True(record is { colums: 9, rows: 14 }, what);
                // The default board is 9 by 14 with one tile in the middle: 9 / 2 = 4 and 14 / 2 =
                // 7, hence tiles[4][7].
                Assert.Equal(1, record.tiles!.Sum(col => col!.Count(t => t != null)));
                Assert.Equal(1, record.tiles![4]![7]!.state);
            }
            // Whatever was read, the record is big enough for every index the board reads.
            Assert.True(record.tiles!.Count >= record.colums, what);
            for (int c = 0; c < record.colums; c++) Assert.True(record.tiles[c] != null && record.tiles[c]!.Count >= record.rows, what);

            // Every tenth one builds a real board from the text.
            if (i % 10 != 0) continue;
            // One round in ten, 1,000 in all, since a real board costs far more than a parse.
            // These rounds have even numbers, so their kinds are 0, 2, 4 and 6.
            var grid = new GameObject("Board").AddComponent<HexagonGrid>();
            grid.LoadFromJSON(text, gss);
            Assert.All(grid.tilesMap, kv => Assert.Equal(kv.Key, kv.Value!.Index));
            // Tiles are handed back to the pool before their board is destroyed, and a frame is
            // stepped, so that one round's board is cleared up before the next.
            foreach (var t in grid.tilesMap.Values) Pool.Despawn(t!.GameObject);
            GameObject.Destroy(grid.GameObject);
            Runtime.Current.Step();
        }
        // At least 2,500 texts must have been unreadable; otherwise the damage was too mild for
        // the fallback checks to mean much.
        Assert.InRange(defaults, Count / 4, Count);
    }

    [Fact]
    public void Map_states_load_as_written_or_empty()
    {
        var original = new MapGameState { mapName = "Map1" };
        foreach (var id in new[] { "3 5", "4 6", "4 7", "10 2", "0 0" }) original.ConquerTile(id);
        var good = original.ToJson();
        var m = new Mutator(good, 202);
        var key = MapGameState.KeyOf("Map1");
        int empty = 0;
        for (int i = 0; i < Count; i++)
        {
            // Also removes the damaged copy kept by the round before, so the check on
            // DAMAGED_SUFFIX sees only this round's.
            Prefs.DeleteAll();
            var text = m.Text(i);
            Prefs.SetString(key, text);
            var state = MapGameState.Load("Map1");
            string what = $"mutation {i} ({m.Kind(i)})";

            Assert.Equal("Map1", state.mapName);
            Assert.NotNull(state.conquerList);
            Assert.NotNull(state.lastConqueredId);
            // Damage can give two entries the same id, for instance when two values are both
            // replaced by "x"; the loaded list must still hold each id once.
            Assert.Equal(state.conquerList.Count, state.conquerList.Select(t => t.id).Distinct().Count());
            Assert.All(state.conquerList, t => Assert.True(state.Conquered(t.id!), what));
            // Readable but altered JSON may load with other tiles, so only the general rules above
            // apply to it. Unreadable text must give an empty state.
            if (!IsJson(text))
            {
                empty++;
                Assert.True(state.conquerList.Count == 0 && state.lastConqueredId == "", what);
                // What the player had is kept, not thrown away.
                Assert.Equal(text, Prefs.GetString(key + MapGameState.DAMAGED_SUFFIX, ""));
            }
            // A state read back saves and reads again as itself.
            var again = MapGameState.FromJson(state.ToJson());
            Assert.Equal(state.conquerList.Select(t => t.id), again.conquerList!.Select(t => t.id));
        }
        Assert.InRange(empty, Count / 4, Count);
    }

    [Fact]
    public void Preferences_files_read_as_written_or_as_the_last_good_copy()
    {
        // The two sets differ in size and in the values they share, such as 10 coins against 1234,
        // so a result can match only one of them.
        var older = new Dictionary<string, PrefValue> { ["GM.Coins"] = PrefValue.Of(10), ["MusicVolume"] = PrefValue.Of(0.5f) };
        var newer = new Dictionary<string, PrefValue>
        {
            ["GM.Coins"] = PrefValue.Of(1234), ["GM.LevelsCompleted"] = PrefValue.Of(7), ["MusicVolume"] = PrefValue.Of(0.75f),
            ["QM.MapState.Map1"] = PrefValue.Of("{\"mapName\":\"Map1\",\"lastConqueredId\":\"4 6\",\"conquerList\":[{\"id\":\"4 6\",\"purchased\":false}]}"),
            ["CustomizationItem.EquippedItems"] = PrefValue.Of("bear"),
        };
        // Two saves by the store itself: the older values become the backup.
        var writer = new PreferencesStore();
        writer.Open(_dir);
        foreach (var kv in older) writer.Set(kv.Key, kv.Value);
        Assert.True(writer.Flush());
        writer.DeleteAll();
        foreach (var kv in newer) writer.Set(kv.Key, kv.Value);
        Assert.True(writer.Flush());
        var file = Path.Combine(_dir, PreferencesStore.FileName);
        // Held in memory, because each round empties the folder and puts this same backup back.
        var goodBackup = File.ReadAllBytes(file + ".bak");
        var m = new Mutator(File.ReadAllText(file), 303);
        int fromBackup = 0;
        for (int i = 0; i < Count; i++)
        {
            foreach (var f in Directory.GetFiles(_dir)) File.Delete(f);
            // Written as bytes, since decoding to a string first would replace invalid UTF-8 and
            // soften the damage.
            File.WriteAllBytes(file, m.Bytes(i));
            File.WriteAllBytes(file + ".bak", goodBackup);
            var store = new PreferencesStore();
            var load = store.Open(_dir);
            string what = $"mutation {i} ({m.Kind(i)}): {load}";
            if (load == PrefsLoad.FromBackup)
            {
                fromBackup++;
                Assert.True(Same(older, store.Values), what);
            }
            else
            {
                Assert.True(load == PrefsLoad.Loaded, what);
                // There is no middle way: a file that still parses but has a changed value, say
                // 1234 turned into -1, must not be reported as Loaded.
                Assert.True(Same(newer, store.Values), what);
            }
        }
        Assert.InRange(fromBackup, Count / 2, Count);
    }

    /// <summary>
    /// Equal counts, plus every expected key found with an equal value, leave no room for extra
    /// keys.
    /// </summary>
    private static bool Same(Dictionary<string, PrefValue> expected, IReadOnlyDictionary<string, PrefValue> got) =>
        expected.Count == got.Count && expected.All(kv => got.TryGetValue(kv.Key, out var v) && v.Equals(kv.Value));

    [Fact]
    public void Localization_tables_give_the_texts_as_written_or_empty_ones()
    {
        var good = Resources.LoadText(LocManager.ResourceName)!;
        var ids = new LocalizationData();
        ids.ParseFromJSONString(good);
        // Up to 40 ids in 7 languages make 280 lookups per round. The check below keeps the sample
        // from shrinking to almost nothing if the table changes.
        var probe = ids.locEntries.Select(e => e.ID).Distinct().Take(40).ToArray();
        Assert.True(probe.Length >= 20);
        var m = new Mutator(good, 404);
        var langs = new[] { Language.English, Language.French, Language.German, Language.Spanish, Language.Italian, Language.Portuguese, Language.Japanese };
        int emptied = 0;
        for (int i = 0; i < Count; i++)
        {
            var text = m.Text(i);
            var table = new LocalizationData();
            table.ParseFromJSONString(text);
            bool json = IsJson(text);
            if (!json) emptied++;
            foreach (var id in probe)
            {
                foreach (var lang in langs)
                {
                    var s = table.Get(id, lang);
                    Assert.NotNull(s);
                    // For readable JSON the text itself may have been damaged, so only non-null is
                    // asked; unreadable JSON must give an empty text for each sampled id.
                    if (!json) Assert.Equal("", s);
                }
            }
            Assert.False(table.HasLoc(""));
        }
        Assert.InRange(emptied, Count / 4, Count);
    }
}
