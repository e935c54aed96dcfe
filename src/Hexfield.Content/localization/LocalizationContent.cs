using Hexfield.Engine;
using Hexfield.Game;

namespace Hexfield.Content;

/// <summary>
/// The localization table as authored: the rows shipped as the sheet's JSON export in
/// data/Localization Data.json, and the two font maps with their four style materials.
/// </summary>
public static class LocalizationContent
{
    /// <summary>Where the sheet's JSON export comes from while authoring; the game never fetches it.</summary>
    public const string SheetEndpoint = "https://sheets.invalid/hexfield/translation";

    /// <summary>Registers the table under "Localization Data" so <see cref="LocManager"/> finds it.</summary>
    public static LocalizationData Register(TemplateRegistry assets)
    {
        var data = Build();
        assets.Register(LocManager.ResourceName, data);
        return data;
    }

    /// <summary>A fresh table from the shipped rows; without the shipped file it has fonts and no rows.</summary>
    public static LocalizationData Build()
    {
        var data = new LocalizationData
        {
            defaultFont = DefaultFont(),
            liberationSans = LiberationSans(),
            googleSheetsEndpoint = SheetEndpoint,
        };
        if (Resources.LoadText(LocManager.ResourceName) is { } json)
        {
            if (TakeEarlyParse(json) is { } early)
            {
                data.locEntries.AddRange(early.Rows);
                if (early.Problem != null) Log.Warning(early.Problem);
            }
            else data.ParseFromJSONString(json);
        }
        else Log.Warning($"The text resource '{LocManager.ResourceName}' is missing: every text will be empty.");
        return data;
    }

    private sealed record EarlyParse(string Json, List<LocEntry> Rows, string? Problem);

    private static Task<EarlyParse?>? _early;

    /// <summary>Starts reading and parsing the shipped table on a worker thread; the next <see cref="Build"/> takes the rows.</summary>
    public static void ParseInBackground()
    {
        if (_early != null) return;
        var file = Path.Combine(Resources.ContentRoot, LocManager.ResourceName + ".json");
        _early = Task.Run<EarlyParse?>(() =>
        {
            if (!File.Exists(file)) return null;
            var json = File.ReadAllText(file);
            var (rows, problem) = LocalizationData.ParseRows(json);
            return new EarlyParse(json, rows, problem);
        });
    }

    // The rows parsed ahead, once, and only if they were parsed from the very text this table reads.
    private static EarlyParse? TakeEarlyParse(string json)
    {
        var early = Interlocked.Exchange(ref _early, null);
        if (early == null) return null;
        try
        {
            return early.Result is { } e && e.Json == json ? e : null;
        }
        catch (AggregateException)
        {
            return null; // the file could not be read there; it is read here as always
        }
    }

    /// <summary>English, Italian and every language without a font of its own.</summary>
    public static FontMaterialMap DefaultFont() => Map(new FontAsset("DejaVu Sans", "DejaVu Sans"));

    /// <summary>French, German, Spanish and Portuguese.</summary>
    public static FontMaterialMap LiberationSans() => Map(new FontAsset("Liberation Sans", "Liberation Sans"));

    private static FontMaterialMap Map(FontAsset font)
    {
        var map = new FontMaterialMap
        {
            mainAsset = font,
            defaultMaterial = new FontMaterial($"{font.Name} Default"),
            outlineMaterial = new FontMaterial($"{font.Name} Outline", TextEffect.Outline)
            {
                OutlineColor = new Color(0.16f, 0.12f, 0.22f, 1f),
                OutlineWidth = 0.07f,
            },
            dropOutlineMaterial = new FontMaterial($"{font.Name} Drop Outline", TextEffect.DropOutline)
            {
                OutlineColor = new Color(0.16f, 0.12f, 0.22f, 1f),
                OutlineWidth = 0.07f,
                ShadowOffset = new System.Numerics.Vector2(0f, 0.08f),
            },
            shadownMaterial = new FontMaterial($"{font.Name} Shadow", TextEffect.Shadow)
            {
                ShadowColor = new Color(0f, 0f, 0f, 0.45f),
            },
        };
        map.UpdateMaterialsList();
        return map;
    }
}
