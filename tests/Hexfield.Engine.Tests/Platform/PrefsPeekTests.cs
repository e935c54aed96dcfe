/*
 * Compares the quick read of the window settings with the full read of the same folder, using the
 * full read as the reference instead of spelled-out numbers. A theory row is written out as a main
 * file, a backup, both or neither; the peek runs first, then Prefs.Open, and both settings must
 * agree. Two further tests hand raw bytes to PrefsPeek.Parse, which answers null for documents it
 * cannot read. The runtime is shared static state, so it is reset before and after each test, and
 * the collection keeps these tests from running beside others in it.
 */
using System.Text;

namespace Hexfield.Engine.Tests.Platform;

/// <summary>The quick look at the preferences file (the window's size before the full read) against the full read.</summary>
[Collection("Runtime")]
public sealed class PrefsPeekTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public PrefsPeekTests()
    {
        Runtime.Reset();
        Runtime.Current.Log.Echo = false;
    }

    public void Dispose()
    {
        Runtime.Reset();
        _dir.Dispose();
    }

    // Shaped like the window's keys: a size within a range and a switch.
    private static readonly StoredInt Width = new("Window.Width", 1280, 320, 16384);
    private static readonly StoredInt Full = StoredInt.Switch("Window.Fullscreen");

    /// <summary>
    /// Goes through the store's own serializer, so a row starts from text in the store's real
    /// layout and is then damaged by cutting or replacing parts of it.
    /// </summary>
    private static string Doc(params (string Key, PrefValue Value)[] values) =>
        PreferencesStore.Serialize(values.Select(v => new KeyValuePair<string, PrefValue>(v.Key, v.Value)));

    /// <summary>
    /// The rows below edit this text by exact match, such as "int": 900 or "float": 0.25. Changing
    /// those values or the serializer's spacing would make a Replace do nothing and turn the row
    /// into a plain valid file.
    /// </summary>
    private static readonly string Good = Doc(("Window.Width", PrefValue.Of(900)), ("Window.Fullscreen", PrefValue.Of(1)), ("Music", PrefValue.Of(0.25f)), ("Name", PrefValue.Of("a \"b\" é")));
    private static readonly string Older = Doc(("Window.Width", PrefValue.Of(640)));

    /// <summary>
    /// The columns are a label, the main file's text and the backup's text. Null means the file is
    /// not written at all, while "" writes an empty one. Good holds a width of 900 and Older 640,
    /// so reading the wrong one of the two shows up as a difference.
    /// </summary>
    public static TheoryData<string, string?, string?> Files => new()
    {
        { "valid", Good, null },
        { "valid with a backup", Good, Older },
        { "a byte-order mark", "\uFEFF" + Good, null },
        { "out of range", Doc(("Window.Width", PrefValue.Of(99999)), ("Window.Fullscreen", PrefValue.Of(7))), null },
        { "below range", Doc(("Window.Width", PrefValue.Of(-5)), ("Window.Fullscreen", PrefValue.Of(-1))), null },
        { "other kinds", Doc(("Window.Width", PrefValue.Of(900.5f)), ("Window.Fullscreen", PrefValue.Of("1"))), null },
        { "infinite and not-a-number floats", Doc(("Window.Width", PrefValue.Of(float.PositiveInfinity)), ("Window.Fullscreen", PrefValue.Of(float.NaN))), null },
        { "keys missing", Doc(("Music", PrefValue.Of(0.5f))), null },
        { "no file", null, null },
        { "only a backup", null, Older },
        { "truncated, backup used", Good[..(Good.Length / 2)], Older },
        { "truncated, no backup", Good[..(Good.Length / 2)], null },
        { "not JSON", "\0\u0001garbage", Older },
        { "two tags in a value", Good.Replace("\"int\": 900", "\"int\": 900, \"float\": 1"), Older },
        { "an int with a fraction", Good.Replace("\"int\": 900", "\"int\": 900.0"), Older },
        { "a float past the range of floats", Good.Replace("\"float\": 0.25", "\"float\": 1e999"), Older },
        { "another format", Good.Replace("\"hexfield-preferences\": 1", "\"hexfield-preferences\": 2"), Older },
        { "values not an object", "{\"hexfield-preferences\": 1, \"sha256\": \"x\", \"values\": []}", Older },
        { "trailing text", Good + "{}", Older },
        { "an unknown tag", Good.Replace("\"int\": 900", "\"long\": 900"), Older },
        { "a root that is an array", "[1, 2]", Older },
        { "empty", "", Older },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void The_peek_reads_what_the_full_read_reads(string name, string? main, string? backup)
    {
        var file = _dir.File(PreferencesStore.FileName);
        // The encoding adds no byte-order mark of its own, so the one row that has a mark has it
        // from its text.
        if (main != null) File.WriteAllText(file, main, new UTF8Encoding(false));
        if (backup != null) File.WriteAllText(file + ".bak", backup, new UTF8Encoding(false));

        // The peek comes before the full open, so it sees the folder exactly as written above.
        var peek = PrefsPeek.Read(_dir.Path);
        Prefs.Open(_dir.Path);
        Assert.True((Width.Read(), Full.Read()) == (Width.Peek(peek), Full.Peek(peek)), name);
    }

    [Fact]
    public void Escapes_and_other_letters_in_names_and_texts_read_as_the_full_read_reads_them()
    {
        var text = Doc(("Window.Width", PrefValue.Of(700)), ("Ünïcode\t\"key\"", PrefValue.Of("line\nbreak \\ \u00e9\u4e2d"))).Replace("\"Window.Width\"", "\"Window.\\u0057idth\"");
        var peek = PrefsPeek.Parse(Encoding.UTF8.GetBytes(text));
        Assert.NotNull(peek);
        Assert.True(peek.TryGet("Window.Width", out var w) && w == PrefValue.Of(700));
        Assert.True(peek.TryGet("Ünïcode\t\"key\"", out var s) && s == PrefValue.Of("line\nbreak \\ \u00e9\u4e2d"));
        Assert.False(peek.TryGet("Window.Height", out _));
    }

    [Fact]
    public void Nothing_hostile_makes_the_peek_throw()
    {
        // Deep nesting past any sane document, a lone escape, invalid UTF-8, numbers cut short.
        string[] hostile =
        [
            "{\"hexfield-preferences\": 1, \"sha256\": \"x\", \"values\": {}, \"deep\": " + new string('[', 10000) + new string(']', 10000) + "}",
            "{\"hexfield-preferences\": 1, \"sha256\": \"\\", "{\"a\": -", "{\"a\": 1e", "{\"a\": 01}", "{\"a\": \"\\u12\"}",
        ];
        foreach (var text in hostile) Assert.Null(PrefsPeek.Parse(Encoding.UTF8.GetBytes(text)));
        // The bytes 0xFF and 0xFE cannot occur in UTF-8, so the key is unreadable though the
        // braces and quotes around it are well formed.
        Assert.Null(PrefsPeek.Parse([(byte)'{', (byte)'"', 0xFF, 0xFE, (byte)'"', (byte)':', (byte)'1', (byte)'}']));
        // The counterpart to the nulls above: a minimal document is accepted, even with a sha256
        // of "x", so Parse does not reject a document over its checksum.
        Assert.NotNull(PrefsPeek.Parse(Encoding.UTF8.GetBytes("{\"hexfield-preferences\": 1, \"sha256\": \"x\", \"values\": {}}")));
    }
}
