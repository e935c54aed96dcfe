using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Hexfield.Engine;

// The preferences file: {"hexfield-preferences": 1, "sha256": <hash of the values text>, "values": {key: {"int"|"float"|"string": v}}}.
// The hash catches damage that still parses (a changed digit), not only truncation.
public sealed partial class PreferencesStore
{
    public const string FileName = "prefs.json";
    private const string FormatKey = "hexfield-preferences";
    private const int FormatVersion = 1;
    internal const long MaxFileBytes = 16 << 20;

    /// <summary>The file the store persists to; null while it keeps everything in memory.</summary>
    public string? FilePath { get; private set; }
    /// <summary>The previous good copy, kept beside the file.</summary>
    public string? BackupPath => FilePath == null ? null : FilePath + ".bak";
    public PrefsLoad LastLoad { get; private set; } = PrefsLoad.InMemory;
    /// <summary>Why the last save did not land; <see cref="SaveTrouble.None"/> once one does (the game shows it).</summary>
    public SaveTrouble Trouble { get; private set; }

    // Whether the file under FilePath is one we read whole or wrote: only such a file may become the backup.
    private bool _fileIsGood;
    private int _failures;
    private float _retryAt;
    private Runtime? _subscribed;

    /// <summary>
    /// Attaches the store to a folder (created when missing) and loads it, replacing the values in memory.
    /// A damaged or unreadable file is renamed aside and the backup used; with both bad the store starts empty.
    /// </summary>
    public PrefsLoad Open(string folder)
    {
        if (FilePath != null) Flush();
        var full = Path.GetFullPath(folder);
        try { Directory.CreateDirectory(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Preferences folder {full} could not be created: {e.Message}");
        }
        FilePath = Path.Combine(full, FileName);
        AtomicFile.CleanLeftovers(FilePath);
        var rt = Runtime.Current;
        if (_subscribed != rt)
        {
            rt.ShuttingDown += () => Flush();
            _subscribed = rt;
        }
        _failures = 0;
        _retryAt = 0f;
        Trouble = SaveTrouble.None;
        LastLoad = Load();
        return LastLoad;
    }

    private PrefsLoad Load()
    {
        var main = ReadFile(FilePath!, out var mainValues);
        if (main == FileState.Good)
        {
            ReplaceAll(mainValues!);
            _fileIsGood = true;
            return PrefsLoad.Loaded;
        }
        _fileIsGood = false;
        var bak = ReadFile(BackupPath!, out var bakValues);
        string? mainAside = main == FileState.Bad ? SetAside(FilePath!) : null;
        if (bak == FileState.Good)
        {
            ReplaceAll(bakValues!);
            if (main == FileState.Bad)
                Log.Warning($"Preferences file was damaged; kept it as {mainAside ?? FilePath} and used the last good copy.");
            return PrefsLoad.FromBackup;
        }
        ReplaceAll([]);
        if (main == FileState.Missing && bak == FileState.Missing) return PrefsLoad.NoFile;
        string? bakAside = bak == FileState.Bad ? SetAside(BackupPath!) : null;
        var kept = string.Join(" and ", new[] { mainAside, bakAside }.Where(s => s != null));
        Log.Warning($"Preferences file and its backup were damaged{(kept.Length > 0 ? $" (kept as {kept})" : "")}; starting with empty preferences.");
        return PrefsLoad.DamagedStartedEmpty;
    }

    private enum FileState { Missing, Good, Bad }

    private static FileState ReadFile(string path, out List<KeyValuePair<string, PrefValue>>? values)
    {
        values = null;
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return Directory.Exists(path) ? FileState.Bad : FileState.Missing;
            if (info.Length > MaxFileBytes) return FileState.Bad;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return FileState.Bad;
        }
        values = Parse(bytes);
        return values == null ? FileState.Bad : FileState.Good;
    }

    /// <summary>The values of a preferences document, or null when it is damaged in any way.</summary>
    internal static List<KeyValuePair<string, PrefValue>>? Parse(byte[] bytes)
    {
        try
        {
            // A byte-order mark (an editor's doing) is harmless.
            var body = bytes.AsMemory();
            if (body.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) body = body[3..];
            using var doc = JsonDocument.Parse(body);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            if (!root.TryGetProperty(FormatKey, out var fmt) || fmt.ValueKind != JsonValueKind.Number
                || !fmt.TryGetInt32(out var version) || version != FormatVersion) return null;
            if (!root.TryGetProperty("sha256", out var sha) || sha.ValueKind != JsonValueKind.String) return null;
            if (!root.TryGetProperty("values", out var vals) || vals.ValueKind != JsonValueKind.Object) return null;
            var list = new List<KeyValuePair<string, PrefValue>>();
            foreach (var p in vals.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Object) return null;
                using var props = p.Value.EnumerateObject();
                if (!props.MoveNext()) return null;
                var tagged = props.Current;
                if (props.MoveNext()) return null;
                PrefValue? v = tagged.Name switch
                {
                    "int" when tagged.Value.ValueKind == JsonValueKind.Number && tagged.Value.TryGetInt32(out var i) => PrefValue.Of(i),
                    "float" => ReadFloat(tagged.Value),
                    "string" when tagged.Value.ValueKind == JsonValueKind.String => PrefValue.Of(tagged.Value.GetString()!),
                    _ => null,
                };
                if (v == null) return null;
                list.Add(new(p.Name, v.Value));
            }
            // Sorted as written; a repeated key makes the hash differ, which is right: we never write one.
            list.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
            return string.Equals(sha.GetString(), Hash(list), StringComparison.Ordinal) ? list : null;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            return null;
        }
    }

    private static PrefValue? ReadFloat(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Number)
            return float.TryParse(e.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f)
                ? PrefValue.Of(f) : null;
        // JSON has no NaN or infinities: those are written as strings.
        if (e.ValueKind == JsonValueKind.String)
            return e.GetString() switch
            {
                "NaN" => PrefValue.Of(float.NaN),
                "Infinity" => PrefValue.Of(float.PositiveInfinity),
                "-Infinity" => PrefValue.Of(float.NegativeInfinity),
                _ => null,
            };
        return null;
    }

    /// <summary>The document for the given values: keys sorted, floats in the invariant culture and round-trippable.</summary>
    internal static string Serialize(IEnumerable<KeyValuePair<string, PrefValue>> values)
    {
        var sorted = values.OrderBy(kv => kv.Key, StringComparer.Ordinal).ToList();
        var doc = new MemoryStream();
        using (var w = new Utf8JsonWriter(doc, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber(FormatKey, FormatVersion);
            w.WriteString("sha256", Hash(sorted));
            w.WritePropertyName("values");
            WriteValues(w, sorted);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(doc.ToArray()) + "\n";
    }

    private static void WriteValues(Utf8JsonWriter w, List<KeyValuePair<string, PrefValue>> sorted)
    {
        w.WriteStartObject();
        foreach (var kv in sorted)
        {
            w.WriteStartObject(kv.Key);
            var v = kv.Value;
            switch (v.Kind)
            {
                case PrefKind.Int: w.WriteNumber("int", v.Int); break;
                case PrefKind.Float:
                    w.WritePropertyName("float");
                    if (float.IsFinite(v.Float)) w.WriteRawValue(v.Float.ToString("R", CultureInfo.InvariantCulture));
                    else w.WriteStringValue(float.IsNaN(v.Float) ? "NaN" : v.Float > 0 ? "Infinity" : "-Infinity");
                    break;
                default: w.WriteString("string", v.Str ?? ""); break;
            }
            w.WriteEndObject();
        }
        w.WriteEndObject();
    }

    // The hash covers the values themselves (written compactly), not the layout of the file.
    private static string Hash(List<KeyValuePair<string, PrefValue>> sorted)
    {
        var buf = new MemoryStream();
        using (var w = new Utf8JsonWriter(buf)) WriteValues(w, sorted);
        return Convert.ToHexStringLower(SHA256.HashData(buf.ToArray()));
    }

    private static string? SetAside(string path)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int n = 0; n < 100; n++)
        {
            var aside = $"{path}.damaged-{stamp}{(n == 0 ? "" : "-" + n)}";
            if (File.Exists(aside) || Directory.Exists(aside)) continue;
            try
            {
                if (Directory.Exists(path)) Directory.Move(path, aside);
                else File.Move(path, aside);
                return aside;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        }
        return null;
    }

    partial void SavePoint()
    {
        if (_failures > 0) _retryAt = 0f;
    }

    private partial bool RetryDue() => FilePath == null || Runtime.Current.Time.UnscaledTime >= _retryAt;

    private partial bool Persist()
    {
        if (FilePath == null) return true;
        string text;
        try { text = Serialize(_values); }
        catch (ArgumentException e)
        {
            // A string that JSON cannot carry (a lone surrogate): report it like a failed write.
            Trouble = SaveTrouble.Other;
            return Failed(e.Message);
        }
        var error = AtomicFile.TryWrite(FilePath, text, _fileIsGood ? BackupPath : null, out var trouble);
        if (error != null)
        {
            // The folder itself may be what is missing (removed, or never made: a file stands there).
            if (trouble == SaveTrouble.Other && !Directory.Exists(Path.GetDirectoryName(FilePath))) trouble = SaveTrouble.NoFolder;
            Trouble = trouble;
            return Failed(error);
        }
        Trouble = SaveTrouble.None;
        _fileIsGood = true;
        if (_failures > 0) Log.Info($"Preferences saved again to {FilePath}.");
        _failures = 0;
        _retryAt = 0f;
        return true;
    }

    private bool Failed(string reason)
    {
        _failures++;
        // Back off so a folder that stays read-only costs neither a log line nor a disk write every frame.
        _retryAt = Runtime.Current.Time.UnscaledTime + MathF.Min(60f, 0.5f * MathF.Pow(2f, _failures - 1));
        if (_failures == 1) Log.Warning($"Could not save preferences to {FilePath}: {reason}");
        return false;
    }
}
