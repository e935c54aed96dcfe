namespace Hexfield.Engine;

/// <summary>The values behind <see cref="Prefs"/>. Changes are marked dirty and flushed once a frame.</summary>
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
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        Dirty = true;
    }

    public void Delete(string key)
    {
        if (_values.Remove(key)) Dirty = true;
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
        if (phase == FramePhase.EndOfFrame && Dirty) Flush();
    }

    /// <summary>Persists now when a backing file is set; otherwise only clears the dirty mark.</summary>
    public void Flush()
    {
        if (!Dirty) return;
        if (Persist()) Dirty = false;
    }

    // Persistence lives in PreferencesStore.File.cs.
    private partial bool Persist();
}
