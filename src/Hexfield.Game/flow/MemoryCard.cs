using System.Text.Json;
using System.Text.Json.Nodes;
using Hexfield.Engine;

namespace Quillmoor;

/// <summary>
/// One object per named file in the application's data folder ("name.dat"). Objects are written as JSON for
/// their declared type and read back only as the type the caller asks for: a file never chooses which types
/// get built, so a crafted save cannot run code. Names are plain file names; anything that could reach
/// outside the data folder is refused.
/// </summary>
public static class MemoryCard
{
    public const string EXTENSION = ".dat";

    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        MaxDepth = 64,
    };

    /// <summary>Makes sure the serializer may use reflection (builds that trim it switch it off).</summary>
    public static void Initiate() =>
        AppContext.SetSwitch("System.Text.Json.JsonSerializer.IsReflectionEnabledByDefault", true);

    /// <summary>Creates or replaces the file for the name; a failed write throws and leaves the old file whole.</summary>
    public static void Save<T>(T _objToSave, string _saveFileName)
    {
        var path = PathFor(_saveFileName);
        var json = JsonSerializer.Serialize(_objToSave, Options);
        if (!AppFiles.WriteAllText(AppFolder.Data, Path.GetFileName(path), json)) throw new IOException($"could not save {path}");
    }

    /// <summary>The stored object as <typeparamref name="T"/>; the default when the file is missing or damaged.</summary>
    public static T? Load<T>(string _saveFileName)
    {
        var path = PathFor(_saveFileName);
        if (!File.Exists(path)) return default;
        try
        {
            return JsonSerializer.Deserialize<T>(File.ReadAllBytes(path), Options);
        }
        catch (JsonException)
        {
            return default;
        }
    }

    /// <summary>The stored object as a plain JSON tree (no types of the file's choosing); none when missing or damaged.</summary>
    public static object? Load(string _saveFileName) => Load<JsonNode>(_saveFileName);

    public static void DeleteSaveFile(string _location)
    {
        var path = PathFor(_location);
        if (File.Exists(path)) File.Delete(path);
    }

    /// <summary>The full path of the file for a name, or an <see cref="ArgumentException"/> for a name that is not a plain file name.</summary>
    public static string PathFor(string name)
    {
        if (!IsPlainName(name)) throw new ArgumentException($"Not a save file name: '{name}'", nameof(name));
        return Path.Combine(AppPaths.DataFolder, name + EXTENSION);
    }

    public static bool IsPlainName(string? name) =>
        !string.IsNullOrWhiteSpace(name)
        && !name.Contains("..", StringComparison.Ordinal)
        && name.IndexOfAny(['/', '\\', ':']) < 0
        && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0
        && !name.Any(char.IsControl);
}
