namespace Hexfield.Engine;

/// <summary>
/// Key–value preferences of the player. Values live in memory; <see cref="PreferencesStore"/> persists them.
/// Reads take a default for a missing key (or a key holding another type).
/// </summary>
public static class Prefs
{
    private static PreferencesStore S => Runtime.Current.Service<PreferencesStore>();
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => S.Set(key, PrefValue.Of(value));
    public static void SetFloat(string key, float value) => S.Set(key, PrefValue.Of(value));
    public static void SetString(string key, string value) => S.Set(key, PrefValue.Of(value));
    public static bool HasKey(string key) => S.HasKey(key);
    /// <summary>The stored value as it is, of whatever kind; false when the key is missing.</summary>
    public static bool TryGet(string key, out PrefValue value) => S.Values.TryGetValue(key, out value);
    public static void DeleteKey(string key) => S.Delete(key);
    public static void DeleteAll() => S.DeleteAll();
    /// <summary>
    /// Attaches the preferences to a folder (the user data folder when none is given) and loads them.
    /// The app calls this once at start-up, after --data-dir; until then values live in memory only.
    /// </summary>
    public static PrefsLoad Open(string? folder = null)
    {
        var load = S.Open(folder ?? AppPaths.DataFolder);
        // The app's own start: what killed saves left behind in its folders goes now.
        if (folder == null) SweepLeftovers();
        return load;
    }

    /// <summary>Removes the temporary files of killed saves (preferences, saves, levels) older than this process.</summary>
    public static void SweepLeftovers()
    {
        AtomicFile.SweepFolder(AppPaths.DataFolder);
        AtomicFile.SweepFolder(AppPaths.LevelsFolder);
    }
    /// <summary>Writes pending changes now (they are written at the end of the frame anyway).</summary>
    public static void Save() => S.Flush();
}

public enum PrefKind { Int, Float, String }

public readonly record struct PrefValue(PrefKind Kind, int Int, float Float, string? Str)
{
    public static PrefValue Of(int v) => new(PrefKind.Int, v, 0f, null);
    public static PrefValue Of(float v) => new(PrefKind.Float, 0, v, null);
    public static PrefValue Of(string v) => new(PrefKind.String, 0, 0f, v ?? "");
}
