/*
 * Checks how MapGameState records conquered areas and carries them through a JSON text in the
 * preferences. Tests write that text directly or through Save, read it back with Load and compare
 * lists, ids and the raw string. They share one preference key, so the constructor resets the
 * runtime before each of them.
 */
using Hexfield.Engine;

namespace Hexfield.Game.Tests.Map;

public class MapGameStateTests
{
    /// <summary>
    /// Ends in the map name, so it must match the "Map1" that the tests pass to Load.
    /// </summary>
    private const string Key = "QM.MapState.Map1";

    public MapGameStateTests() => Runtime.Reset();

    /// <summary>
    /// Loading must not write: the key is still absent afterwards, so storing waits for a call to
    /// Save.
    /// </summary>
    [Fact]
    public void A_first_run_loads_an_empty_state_named_after_the_map()
    {
        var state = MapGameState.Load("Map1");

        Assert.Equal("Map1", state.mapName);
        Assert.Equal("", state.lastConqueredId);
        Assert.Empty(state.conquerList!);
        Assert.False(state.Conquered("0 0"));
        Assert.False(Prefs.HasKey(Key));
    }

    /// <summary>
    /// Compared as one exact string, so a change in key order, spacing or field names breaks it.
    /// Documents saved by players rest on the same names.
    /// </summary>
    [Fact]
    public void The_stored_document_has_the_keys_in_order_without_white_space()
    {
        var state = MapGameState.Load("Map1");
        state.ConquerTile("3 5");
        state.ConquerTile("4 6");
        state.Save();

        Assert.Equal("{\"mapName\":\"Map1\",\"lastConqueredId\":\"4 6\",\"conquerList\":[{\"id\":\"3 5\",\"purchased\":false},{\"id\":\"4 6\",\"purchased\":false}]}",
            Prefs.GetString(Key));
    }

    /// <summary>
    /// Null and empty differ: a null field disappears with its key, while lastConqueredId left at
    /// its default is written as "". A tile with a null id still writes its purchased flag.
    /// </summary>
    [Fact]
    public void Absent_values_are_left_out_and_empty_texts_written_as_empty()
    {
        var state = new MapGameState { mapName = "M", lastConqueredId = null, conquerList = null };
        Assert.Equal("{\"mapName\":\"M\"}", state.ToJson());

        state = new MapGameState { mapName = "M" };
        state.conquerList!.Add(new MapGameState.TileState { id = null });
        Assert.Equal("{\"mapName\":\"M\",\"lastConqueredId\":\"\",\"conquerList\":[{\"purchased\":false}]}", state.ToJson());

        // The name holds a quote, a backslash and a line break; in the JSON they become \", \\ and
        // \n.
        Assert.Equal("{\"mapName\":\"a\\\"b\\\\c\\n\"}", new MapGameState { mapName = "a\"b\\c\n", lastConqueredId = null, conquerList = null }.ToJson());
    }

    /// <summary>
    /// The third call names an area already in the list, so it neither adds an entry nor makes "1
    /// 1" the last id.
    /// </summary>
    [Fact]
    public void Conquering_twice_changes_nothing_not_even_the_last_id()
    {
        var state = MapGameState.Load("Map1");
        state.ConquerTile("1 1");
        state.ConquerTile("2 1");
        state.ConquerTile("1 1");

        Assert.Equal("2 1", state.lastConqueredId);
        Assert.Equal(["1 1", "2 1"], state.conquerList!.Select(t => t.id));
    }

    /// <summary>
    /// The ids "12 0" and "0 12" use the same numbers in a different order, and "12 12" was never
    /// added. A lookup that mixed up column and row or matched parts of an id would fail here.
    /// </summary>
    [Fact]
    public void Save_then_load_keeps_the_order_the_last_id_and_exactly_the_listed_areas()
    {
        var state = MapGameState.Load("Map1");
        foreach (var id in new[] { "12 0", "0 12", "5 5" }) state.ConquerTile(id);
        state.Save();

        var back = MapGameState.Load("Map1");

        Assert.Equal(["12 0", "0 12", "5 5"], back.conquerList!.Select(t => t.id));
        Assert.Equal("5 5", back.lastConqueredId);
        Assert.True(back.Conquered("0 12"));
        Assert.False(back.Conquered("12 12"));
        Assert.False(back.Conquered("0 0"));
    }

    /// <summary>
    /// The name given to Load wins over a stored "Other", and null or missing fields turn into ""
    /// and an empty list. In the second row "2 2" is the last id but not in the list, and Conquered
    /// answers false: the list alone decides.
    /// </summary>
    [Theory]
    [InlineData("{\"mapName\":\"Other\",\"extra\":{\"deep\":[1,2]},\"lastConqueredId\":\"2 2\",\"conquerList\":[{\"id\":\"2 2\",\"purchased\":false,\"note\":7}]}", "2 2", 1)]
    [InlineData("{\"lastConqueredId\":\"2 2\"}", "2 2", 0)]
    [InlineData("{}", "", 0)]
    [InlineData("{\"conquerList\":null,\"lastConqueredId\":null}", "", 0)]
    public void Stored_documents_read_by_field_name_ignoring_unknown_keys(string stored, string last, int count)
    {
        Prefs.SetString(Key, stored);

        var state = MapGameState.Load("Map1");

        Assert.Equal("Map1", state.mapName);
        Assert.Equal(last, state.lastConqueredId);
        Assert.Equal(count, state.conquerList!.Count);
        Assert.Equal(count == 1, state.Conquered("2 2"));
    }

    /// <summary>
    /// Covers text cut short, text that is no JSON, and valid JSON with the wrong shape: an array
    /// at the top, a number as a tile, a number as an id. Unknown keys are tolerated, wrong types
    /// are not.
    /// </summary>
    [Theory]
    [InlineData("{\"mapName\":\"Map1\",\"conquerList\":[{\"id\":\"1 1\"")]
    [InlineData("not json")]
    [InlineData("[]")]
    [InlineData("{\"conquerList\":[3]}")]
    [InlineData("{\"lastConqueredId\":4}")]
    public void A_damaged_document_is_kept_aside_logged_and_the_map_starts_empty(string stored)
    {
        Prefs.SetString(Key, stored);

        var state = MapGameState.Load("Map1");

        Assert.Empty(state.conquerList!);
        Assert.Equal("", state.lastConqueredId);
        // The kept copy is the raw stored text, character for character, and the error line in the
        // log names its key.
        Assert.Equal(stored, Prefs.GetString(Key + MapGameState.DAMAGED_SUFFIX));
        Assert.Contains(Runtime.Current.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains(Key + MapGameState.DAMAGED_SUFFIX));

        // The next save writes a good state without touching the kept copy.
        state.ConquerTile("1 1");
        state.Save();
        Assert.True(MapGameState.Load("Map1").Conquered("1 1"));
        Assert.Equal(stored, Prefs.GetString(Key + MapGameState.DAMAGED_SUFFIX));
    }

    /// <summary>
    /// The literal suffixes pin the key names: the first copy goes to ".Damaged" and the next to
    /// ".Damaged.2". Changing DAMAGED_SUFFIX would fail here.
    /// </summary>
    [Fact]
    public void A_second_damaged_text_does_not_overwrite_the_first_kept_copy()
    {
        Prefs.SetString(Key, "first{");
        MapGameState.Load("Map1");
        Prefs.SetString(Key, "second{");
        MapGameState.Load("Map1");

        Assert.Equal("first{", Prefs.GetString(Key + ".Damaged"));
        Assert.Equal("second{", Prefs.GetString(Key + ".Damaged.2"));
    }

    /// <summary>
    /// The second "1 1" is dropped on loading and the rest keep their order. The entries have no
    /// purchased field, which does not count as damage.
    /// </summary>
    [Fact]
    public void Doubled_ids_in_a_stored_list_keep_the_first_entry_only()
    {
        Prefs.SetString(Key, "{\"conquerList\":[{\"id\":\"1 1\"},{\"id\":\"2 2\"},{\"id\":\"1 1\"}]}");

        var state = MapGameState.Load("Map1");

        Assert.Equal(["1 1", "2 2"], state.conquerList!.Select(t => t.id));
    }
}
