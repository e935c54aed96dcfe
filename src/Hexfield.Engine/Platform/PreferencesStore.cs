namespace Hexfield.Engine;

/// <summary>How the last <see cref="PreferencesStore.Open"/> found the files.</summary>
public enum PrefsLoad
{
    /// <summary>Not attached to a folder: values live in memory only.</summary>
    InMemory,
    /// <summary>No file yet (first run): started empty.</summary>
    NoFile,
    /// <summary>The file read back whole.</summary>
    Loaded,
    /// <summary>The file was missing or damaged; the last good copy was used.</summary>
    FromBackup,
    /// <summary>The file and its backup were both damaged: set aside, started empty.</summary>
    DamagedStartedEmpty,
}

/// <summary>
/// The values behind <see cref="Prefs"/>. Changes are marked dirty and written at the end of the frame (and
/// when the runtime shuts down) once the store is attached to a folder with <see cref="Open"/>; the app does
/// that at start-up with <c>Prefs.Open()</c>, after applying --data-dir. Until then it keeps values in memory.
/// </summary>
public sealed partial class PreferencesStore : IFrameSystem
{
    private readonly Dictionary<string, PrefValue> _values = new(StringComparer.Ordinal);
    public bool Dirty { get; private set; }
    public int Order => 1000;

    public IReadOnlyDictionary<string, PrefValue> Values => _values;

    public int GetInt(string key, int d) => _values.TryGetValue(key, out var v) && v.Kind == PrefKind.Int ? v.Int : d;
    public float GetFloat(string key, float d) => _values.TryGetValue(key, out var v) && v.Kind == PrefKind.Float ? v.Float : d;
    public string GetString(string key, string d) => _values.TryGetValue(key, out var v) && v.Kind == PrefKind.String ? v.Str ?? "" : d;
    public bool HasKey(string key) => _values.ContainsKey(key);

    public void Set(string key, PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old.Equals(value)) return;
        _values[key] = value;
        Dirty = true;
        SavePoint();
    }

    // Something new to keep: after failures, try again at the end of this frame rather than after the back-off.
    partial void SavePoint();

    public void Delete(string key)
    {
        if (!_values.Remove(key)) return;
        Dirty = true;
        SavePoint();
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        Dirty = true;
    }

    internal void ReplaceAll(IEnumerable<KeyValuePair<string, PrefValue>> values)
    {
        _values.Clear();
        foreach (var kv in values) _values[kv.Key] = kv.Value;
        Dirty = false;
    }

    public void OnFrame(FramePhase phase)
    {
        if (phase == FramePhase.EndOfFrame && Dirty && RetryDue()) Flush();
    }

    /// <summary>
    /// Writes pending changes now. True when nothing is left unwritten (always, while in memory only).
    /// A failed write keeps the old file, logs once per run of failures, and is retried later.
    /// </summary>
    public bool Flush()
    {
        if (!Dirty) return true;
        if (Persist()) Dirty = false;
        return !Dirty;
    }

    // Persistence lives in PreferencesStore.File.cs.
    private partial bool Persist();
    private partial bool RetryDue();
}
