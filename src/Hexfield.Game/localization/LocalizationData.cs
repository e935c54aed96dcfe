using System.Text.Json;
using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>
/// The localization table: the rows of the translation sheet and the two font maps that labels switch between.
/// Lookups read the device language; the id map and each row's language map are built on first use.
/// </summary>
public sealed class LocalizationData
{
    /// <summary>Column keys of the sheet's JSON export, in sheet order.</summary>
    public static readonly string[] ColumnKeys =
    [
        "English", "French", "Japanese", "simplified Chinese", "traditional Chinese", "Korean",
        "Bahasa (Indonesia)", "German", "Spanish", "Italian", "Portuguese [pt]", "Russian",
    ];

    public Language languageOverride = Language.Unknown;
    public FontMaterialMap? defaultFont;
    public FontMaterialMap? liberationSans;
    public string googleSheetsEndpoint = "";
    public List<LocEntry> locEntries = new();

    private Dictionary<string, LocEntry>? _entriesMap;
    private Dictionary<Language, FontMaterialMap?>? _languageFontMap;

    public Dictionary<string, LocEntry> entriesMap
    {
        get
        {
            if (_entriesMap == null) _populateEntriesMap();
            return _entriesMap!;
        }
    }

    // The first row with an id wins; later duplicates are ignored.
    public void _populateEntriesMap()
    {
        _entriesMap = new Dictionary<string, LocEntry>(locEntries.Count, StringComparer.Ordinal);
        foreach (var entry in locEntries)
            if (entry?.ID != null) _entriesMap.TryAdd(entry.ID, entry);
    }

    public string Get(string id) => Get(id, CurrentLanguage());

    public string Get(string id, Language language) =>
        id != null && entriesMap.TryGetValue(id, out var row) ? row.Get(language) : "";

    public bool HasLoc(string id) => id != null && entriesMap.ContainsKey(id);

    public Dictionary<Language, FontMaterialMap?> LanguageToFontMap => _languageFontMap ??= new()
    {
        [Language.Unknown] = defaultFont,
        [Language.English] = defaultFont,
        [Language.Portuguese] = liberationSans,
        [Language.French] = liberationSans,
        [Language.Spanish] = liberationSans,
        [Language.German] = liberationSans,
    };

    /// <summary>The font map of the device language; the default font for a language without one.</summary>
    public FontMaterialMap? GetFontMaterialMap() =>
        LanguageToFontMap.TryGetValue(CurrentLanguage(), out var map) ? map : defaultFont;

    /// <summary>The player's choice in the settings, else the device language.</summary>
    public Language CurrentLanguage() => languageOverride != Language.Unknown ? languageOverride : Platform.DeviceLanguage;

    /// <summary>
    /// Replaces the rows with those of the sheet's JSON export: an array of row objects whose first member is the
    /// id and whose texts are keyed by column header. Elements that are not objects and rows without an id are
    /// skipped. Text that is not JSON, or not an array, leaves the table empty and says so in the log.
    /// </summary>
    public void ParseFromJSONString(string jsonString)
    {
        locEntries.Clear();
        var (rows, problem) = ParseRows(jsonString);
        locEntries.AddRange(rows);
        if (problem != null) Log.Warning(problem);
    }

    /// <summary>
    /// The rows of a sheet's JSON export as <see cref="ParseFromJSONString"/> reads them, and what was wrong with
    /// the text (null when nothing). It touches no world, so a worker thread may parse ahead of need.
    /// </summary>
    public static (List<LocEntry> Rows, string? Problem) ParseRows(string jsonString)
    {
        var rows = new List<LocEntry>();
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(jsonString ?? "", new JsonDocumentOptions { AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            return (rows, $"Localization sheet is not JSON: {e.Message}");
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array) return (rows, "Localization sheet is not a JSON array of rows.");
            foreach (var row in doc.RootElement.EnumerateArray())
            {
                if (row.ValueKind != JsonValueKind.Object) continue;
                string id = "";
                foreach (var first in row.EnumerateObject())
                {
                    id = AsText(first.Value);
                    break;
                }
                if (string.IsNullOrEmpty(id)) continue;
                rows.Add(new LocEntry
                {
                    ID = id,
                    English = Text(row, "English"),
                    French = Text(row, "French"),
                    Japanese = Text(row, "Japanese"),
                    ChineseSimplified = Text(row, "simplified Chinese"),
                    ChineseTraditional = Text(row, "traditional Chinese"),
                    Korean = Text(row, "Korean"),
                    Indonesian = Text(row, "Bahasa (Indonesia)"),
                    German = Text(row, "German"),
                    Spanish = Text(row, "Spanish"),
                    Italian = Text(row, "Italian"),
                    Portuguese = Text(row, "Portuguese [pt]"),
                    Russian = Text(row, "Russian"),
                });
            }
        }
        return (rows, null);
    }

    private static string Text(JsonElement row, string key) => row.TryGetProperty(key, out var v) ? AsText(v) : "";

    // Cells are strings; a sheet can still export a bare number, which reads as written.
    private static string AsText(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => StringOrEmpty(v),
        JsonValueKind.Null or JsonValueKind.Undefined => "",
        _ => v.GetRawText(),
    };

    // An escape that is no character (a lone surrogate) leaves that one cell empty.
    private static string StringOrEmpty(JsonElement v)
    {
        try { return v.GetString() ?? ""; }
        catch (InvalidOperationException) { return ""; }
    }
}
