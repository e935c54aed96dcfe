/*
 * Exercises MemoryCard against real files in a folder of its own under the temp path. The
 * constructor resets the runtime, points AppPaths at that folder and only then initiates the card;
 * xUnit builds a new instance for each test case, so no case sees another's saves, and Dispose
 * removes the folder afterwards. The tests either save through MemoryCard and load back, or write
 * a .dat file by hand first to control exactly what the loader meets.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Hexfield.Engine;
using Quillmoor;

namespace Hexfield.Game.Tests.SaveFiles;

public class MemoryCardTests : IDisposable
{
    public sealed record Slot(string Name, int Level, List<int> Scores, Dictionary<string, float> Volumes);

    public sealed class Mutable
    {
        /// <summary>
        /// System.Text.Json skips public fields unless told to include them, so a round trip of
        /// this class shows that fields are stored as well as properties.
        /// </summary>
        public int coins;
        public string title = "";
    }

    /// <summary>
    /// Only a name at this point: nothing here creates the folder, which lets the refused-name test
    /// take its absence as proof that no file was written.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "hexfield-card-" + Guid.NewGuid().ToString("N"));
    private readonly string _data;

    public MemoryCardTests()
    {
        Runtime.Reset();
        _data = Path.Combine(_root, "data");
        AppPaths.DataFolderOverride = _data;
        MemoryCard.Initiate();
    }

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void Saved_objects_load_back_equal_and_a_second_save_replaces_the_first()
    {
        var slot = new Slot("Île", 7, [3, 1, 4], new() { ["music"] = 0.25f });
        MemoryCard.Save(slot, "slot1");
        var back = MemoryCard.Load<Slot>("slot1")!;
        // Compared member by member because record equality compares the list and the dictionary
        // by reference, and the loaded ones are new objects.
        Assert.Equal((slot.Name, slot.Level), (back.Name, back.Level));
        Assert.Equal(slot.Scores, back.Scores);
        Assert.Equal(slot.Volumes, back.Volumes);
        Assert.True(File.Exists(Path.Combine(_data, "slot1.dat")));

        MemoryCard.Save(new Mutable { coins = 12, title = "b" }, "slot1");
        var replaced = MemoryCard.Load<Mutable>("slot1")!;
        Assert.Equal((12, "b"), (replaced.coins, replaced.title));
        Assert.Equal(["slot1.dat"], Directory.GetFiles(_data).Select(Path.GetFileName)); // no temporary left over

        var tree = Assert.IsAssignableFrom<JsonNode>(MemoryCard.Load("slot1"));
        Assert.Equal(12, (int)tree["coins"]!);

        MemoryCard.DeleteSaveFile("slot1");
        Assert.Null(MemoryCard.Load<Mutable>("slot1"));
        MemoryCard.DeleteSaveFile("slot1"); // already gone: harmless
    }

    [Theory]
    [InlineData(null, false)]                      // missing
    [InlineData("", false)]                        // empty file
    [InlineData("{\"Name\":\"x\",\"Lev", false)]   // cut short
    [InlineData("\u0000\u0001garbage", false)]
    [InlineData("[1,2,3]", true)]                  // well formed, but not this shape
    public void A_missing_or_damaged_file_loads_as_nothing(string? content, bool wellFormed)
    {
        if (content != null)
        {
            Directory.CreateDirectory(_data);
            File.WriteAllText(Path.Combine(_data, "slot.dat"), content);
        }
        Assert.Null(MemoryCard.Load<Slot>("slot"));
        // A value type cannot come back as null, so a failed load gives its default, 0.
        Assert.Equal(0, MemoryCard.Load<int>("slot"));
        // The untyped load only needs valid JSON: "[1,2,3]" comes back as a tree here although it
        // cannot become a Slot or an int above.
        Assert.Equal(wellFormed, MemoryCard.Load("slot") != null);
    }

    [Fact]
    public void A_file_cannot_choose_the_type_that_is_built()
    {
        Directory.CreateDirectory(_data);
        File.WriteAllText(Path.Combine(_data, "crafted.dat"),
            "{\"$type\":\"System.IO.FileInfo, System.IO.FileSystem\",\"coins\":3,\"title\":\"t\"}");
        var plain = MemoryCard.Load<Mutable>("crafted")!;
        Assert.Equal(3, plain.coins);
        // Asking for object would be the widest opening for a type named in the file, yet the
        // result is a plain JsonElement.
        var untyped = MemoryCard.Load<object>("crafted");
        Assert.Equal(JsonValueKind.Object, Assert.IsType<JsonElement>(untyped).ValueKind);
    }

    [Theory]
    [InlineData("")]
    [InlineData(" ")]
    [InlineData("..")]
    [InlineData("../escape")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("/tmp/abs")]
    [InlineData("C:evil")]
    [InlineData("x\0y")]
    [InlineData("line\nbreak")]
    public void Names_that_are_not_plain_file_names_are_refused(string name)
    {
        Assert.Throws<ArgumentException>(() => MemoryCard.Save(new Mutable(), name));
        Assert.Throws<ArgumentException>(() => MemoryCard.Load<Mutable>(name));
        Assert.Throws<ArgumentException>(() => MemoryCard.DeleteSaveFile(name));
        // The check is on the parent of the data folder, so a file that "../escape" placed beside
        // it would be noticed too.
        Assert.False(Directory.Exists(_root)); // nothing written anywhere
    }
}
