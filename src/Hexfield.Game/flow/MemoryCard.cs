using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization.Metadata;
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

    private const string ReflectionNote = "Reads the type's members by reflection; the native build passes a generated JsonTypeInfo instead.";

    /// <summary>Creates or replaces the file for the name; a failed write throws and leaves the old file whole.</summary>
    [RequiresUnreferencedCode(ReflectionNote), RequiresDynamicCode(ReflectionNote)]
    public static void Save<T>(T _objToSave, string _saveFileName)
    {
        var path = PathFor(_saveFileName);
        Write(path, JsonSerializer.Serialize(_objToSave, Options));
    }

    public static void Save<T>(T _objToSave, string _saveFileName, JsonTypeInfo<T> type)
    {
        var path = PathFor(_saveFileName);
        Write(path, JsonSerializer.Serialize(_objToSave, type));
    }

    /// <summary>The stored object as <typeparamref name="T"/>; the default when the file is missing or damaged.</summary>
    [RequiresUnreferencedCode(ReflectionNote), RequiresDynamicCode(ReflectionNote)]
    public static T? Load<T>(string _saveFileName) => Read(PathFor(_saveFileName), bytes => JsonSerializer.Deserialize<T>(bytes, Options));

    public static T? Load<T>(string _saveFileName, JsonTypeInfo<T> type) => Read(PathFor(_saveFileName), bytes => JsonSerializer.Deserialize(bytes, type));

    /// <summary>The stored object as a plain JSON tree (no types of the file's choosing); none when missing or damaged.</summary>
    public static object? Load(string _saveFileName) =>
        Read(PathFor(_saveFileName), bytes => JsonNode.Parse(bytes, documentOptions: new JsonDocumentOptions { MaxDepth = Options.MaxDepth }));

    private static void Write(string path, string json)
    {
        if (!AppFiles.WriteAllText(AppFolder.Data, Path.GetFileName(path), json)) throw new IOException($"could not save {path}");
    }

    private static T? Read<T>(string path, Func<byte[], T?> parse)
    {
        if (!File.Exists(path)) return default;
        try
        {
            return parse(File.ReadAllBytes(path));
        }
        catch (JsonException)
        {
            return default;
        }
    }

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
