namespace Hexfield.Engine;

/// <summary>
/// Resources by path: templates and data assets registered by content, and text files shipped under the
/// program's Content folder ("Levels/Level_3" reads Content/Levels/Level_3.json or .txt). Levels are read
/// from the user levels folder first ("Levels/Level_3" → &lt;levels folder&gt;/Level_3.json), where the level
/// editor saves them.
/// </summary>
public static class Resources
{
    private static readonly string[] TextExtensions = [".json", ".txt", ""];

    /// <summary>The folder of shipped text resources (beside the program, not the current directory).</summary>
    public static string ContentRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, "Content");

    public static T? Load<T>(string path) where T : class
    {
        if ((typeof(T) == typeof(string) || typeof(T) == typeof(TextAsset)) && UserLevelText(path) is { } user)
            return typeof(T) == typeof(string) ? (T)(object)user : (T)(object)new TextAsset(path, user);
        var asset = Runtime.Current.Assets.Get<T>(path);
        if (asset != null) return asset;
        if (typeof(T) == typeof(string) || typeof(T) == typeof(TextAsset))
        {
            var text = LoadText(path);
            if (text == null) return null;
            return typeof(T) == typeof(string) ? (T)(object)text : (T)(object)new TextAsset(path, text);
        }
        return null;
    }

    /// <summary>The text of a resource (a user level first, then registered, then shipped), or null when there is none.</summary>
    public static string? LoadText(string path)
    {
        if (UserLevelText(path) is { } user) return user;
        if (Runtime.Current.Assets.Get<TextAsset>(path) is { } registered) return registered.Text;
        var full = ResolveShipped(path);
        return full == null ? null : File.ReadAllText(full);
    }

    private const string LevelsPrefix = "Levels/";

    /// <summary>"Levels/NAME" from the user levels folder, or null.</summary>
    private static string? UserLevelText(string path)
    {
        if (path == null || !path.StartsWith(LevelsPrefix, StringComparison.Ordinal)) return null;
        var name = path[LevelsPrefix.Length..];
        return AppFiles.IsSafeName(name) ? LevelFiles.LoadText(name) : null;
    }

    internal static string? ResolveShipped(string path)
    {
        if (!IsSafeRelative(path)) return null;
        foreach (var ext in TextExtensions)
        {
            var full = Path.Combine(ContentRoot, path + ext);
            if (File.Exists(full)) return full;
        }
        return null;
    }

    /// <summary>Resource paths are relative and never climb out of the content folder.</summary>
    public static bool IsSafeRelative(string path)
    {
        if (string.IsNullOrEmpty(path) || path.Contains('\0') || Path.IsPathRooted(path)) return false;
        foreach (var part in path.Split('/', '\\'))
            if (part == "..") return false;
        return true;
    }
}

public sealed record TextAsset(string Name, string Text);
