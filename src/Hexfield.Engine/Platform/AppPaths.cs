namespace Hexfield.Engine;

/// <summary>The application's own folders, where whole-file writes are allowed.</summary>
public enum AppFolder
{
    /// <summary>The user data folder (preferences, progress).</summary>
    Data,
    /// <summary>The user levels folder: data folder + "/Resources/Levels/".</summary>
    Levels,
}

public enum OsKind { Linux, Windows, MacOS }

/// <summary>Per-world folder settings; lives in the runtime so a test reset forgets an override.</summary>
public sealed class AppFolderSettings
{
    public string? DataFolderOverride { get; set; }
    public string? CacheFolderOverride { get; set; }
}

/// <summary>
/// Where the game keeps the player's files. Linux: $XDG_DATA_HOME/hexfield or ~/.local/share/hexfield;
/// Windows: %APPDATA%\Hexfield; macOS: ~/Library/Application Support/Hexfield. The app sets
/// <see cref="DataFolderOverride"/> from --data-dir; tests set it to a temporary folder.
/// </summary>
public static class AppPaths
{
    private static AppFolderSettings S => Runtime.Current.Service<AppFolderSettings>();

    public static OsKind CurrentOs =>
        OperatingSystem.IsWindows() ? OsKind.Windows : OperatingSystem.IsMacOS() ? OsKind.MacOS : OsKind.Linux;

    /// <summary>A folder that replaces the platform's data folder (null for the platform's own).</summary>
    public static string? DataFolderOverride
    {
        get => S.DataFolderOverride;
        set => S.DataFolderOverride = string.IsNullOrEmpty(value) ? null : Path.GetFullPath(value);
    }

    /// <summary>The user data folder as an absolute path (it may not exist yet).</summary>
    public static string DataFolder => S.DataFolderOverride ?? DefaultDataFolder(CurrentOs, Environment.GetEnvironmentVariable);

    /// <summary>A folder that replaces the cache folder (null for the default).</summary>
    public static string? CacheFolderOverride
    {
        get => S.CacheFolderOverride;
        set => S.CacheFolderOverride = string.IsNullOrEmpty(value) ? null : Path.GetFullPath(value);
    }

    /// <summary>
    /// Where the game keeps what it can always make again (nothing of the player's): the platform's cache folder,
    /// or "Cache" inside an overridden data folder, so a run with its own data folder writes nowhere else.
    /// </summary>
    public static string CacheFolder => S.CacheFolderOverride
        ?? (S.DataFolderOverride is { } data ? Path.Combine(data, "Cache") : DefaultCacheFolder(CurrentOs, Environment.GetEnvironmentVariable));

    /// <summary>The platform's cache folder, from the environment given.</summary>
    public static string DefaultCacheFolder(OsKind os, Func<string, string?> env)
    {
        string Home() => NonEmpty(env("HOME")) ?? NonEmpty(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile))
            ?? AppContext.BaseDirectory;
        switch (os)
        {
            case OsKind.Windows:
                var local = NonEmpty(env("LOCALAPPDATA")) ?? NonEmpty(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData));
                return Path.Combine(local ?? Path.Combine(Home(), "AppData", "Local"), "Hexfield", "Cache");
            case OsKind.MacOS:
                return Path.Combine(Home(), "Library", "Caches", "Hexfield");
            default:
                var xdg = NonEmpty(env("XDG_CACHE_HOME"));
                if (xdg != null && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "hexfield");
                return Path.Combine(Home(), ".cache", "hexfield");
        }
    }

    /// <summary>The user levels folder, ending with a separator.</summary>
    public static string LevelsFolder => Path.Combine(DataFolder, "Resources", "Levels") + Path.DirectorySeparatorChar;

    public static string FolderOf(AppFolder folder) => folder switch
    {
        AppFolder.Levels => LevelsFolder,
        _ => DataFolder,
    };

    /// <summary>The platform's data folder, from the environment given.</summary>
    public static string DefaultDataFolder(OsKind os, Func<string, string?> env)
    {
        string Home() => NonEmpty(env("HOME")) ?? NonEmpty(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile))
            ?? AppContext.BaseDirectory;
        switch (os)
        {
            case OsKind.Windows:
                var appData = NonEmpty(env("APPDATA")) ?? NonEmpty(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));
                return Path.Combine(appData ?? Path.Combine(Home(), "AppData", "Roaming"), "Hexfield");
            case OsKind.MacOS:
                return Path.Combine(Home(), "Library", "Application Support", "Hexfield");
            default:
                // A relative XDG_DATA_HOME is invalid and must be ignored.
                var xdg = NonEmpty(env("XDG_DATA_HOME"));
                if (xdg != null && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "hexfield");
                return Path.Combine(Home(), ".local", "share", "hexfield");
        }
    }

    private static string? NonEmpty(string? s) => string.IsNullOrEmpty(s) ? null : s;
}
