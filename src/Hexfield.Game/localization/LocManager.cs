using System.Globalization;
using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>
/// The game's texts by id in the device language, and the font switch of labels. The table is the resource
/// "Localization Data", loaded on first use and kept for the run.
/// </summary>
public static class LocManager
{
    public const string ResourceName = "Localization Data";

    private sealed class State
    {
        public readonly Dictionary<Label, bool> TextsUpdated = new(ReferenceEqualityComparer.Instance);
        public LocalizationData? LocData;
    }

    private static State S => Runtime.Current.Service<State>();

    /// <summary>The labels already switched to the device language's font (each is switched once per run).</summary>
    public static Dictionary<Label, bool> TextsUpdated => S.TextsUpdated;

    /// <summary>The table; a missing resource leaves it empty, and it is looked for again on the next use.</summary>
    public static LocalizationData? locData
    {
        get
        {
            var s = S;
            return s.LocData ??= Resources.Load<LocalizationData>(ResourceName);
        }
    }

    /// <summary>The text of <paramref name="id"/> in the device language; empty for an unknown id.</summary>
    public static string Get(string id) => locData?.Get(id) ?? "";

    public static string Get(string id, Language overrideLanguage) => locData?.Get(id, overrideLanguage) ?? "";

    public static bool HasLoc(string id) => locData?.HasLoc(id) ?? false;

    /// <summary>
    /// Gives a label the device language's font, keeping its style (plain, outline, drop outline, shadow) as
    /// read against the English font's materials. A label is switched only the first time.
    /// </summary>
    public static void UpdateText(Label? label)
    {
        if (label == null) return;
        var data = locData;
        if (data == null) return; // nothing to switch to yet; a later call with a table still switches it
        if (!TextsUpdated.TryAdd(label, true)) return;
        var target = data.GetFontMaterialMap();
        var reference = data.defaultFont;
        if (target == null) return;
        var style = reference?.GetFontStyle(label.FontSharedMaterial) ?? FontMaterialMap.FontStyle.DEFAULT;
        label.Font = target.mainAsset;
        label.FontSharedMaterial = target.GetFontMaterial(style);
    }

    public static Language CurrentLanguage() => locData?.CurrentLanguage() ?? Platform.DeviceLanguage;

    /// <summary>Puts another table in place of the loaded one.</summary>
    public static void _SetLocData(LocalizationData data) => S.LocData = data;

    /// <summary>Hours, minutes and seconds as "hh:mm:ss"; whole days are dropped.</summary>
    public static string ParseTimespan(TimeSpan t) =>
        t.Hours.ToString("#00", CultureInfo.InvariantCulture) + ":" +
        t.Minutes.ToString("#00", CultureInfo.InvariantCulture) + ":" +
        t.Seconds.ToString("#00", CultureInfo.InvariantCulture);
}
