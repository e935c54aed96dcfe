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
        public bool ChoiceRead;
        public Action? LanguageChanged;
    }

    /// <summary>The stored choice of the settings' language chooser: "" for the system's, else a language's name.</summary>
    public const string LANGUAGE_KEY = "Settings.Language";

    /// <summary>The languages the game speaks, in the chooser's order (after the system's own).</summary>
    public static readonly Language[] Choices =
        [Language.English, Language.French, Language.German, Language.Spanish, Language.Italian, Language.Portuguese];

    /// <summary>Each language's name in itself, as the chooser shows it.</summary>
    public static string OwnName(Language language) => language switch
    {
        Language.English => "English",
        Language.French => "Français",
        Language.German => "Deutsch",
        Language.Spanish => "Español",
        Language.Italian => "Italiano",
        Language.Portuguese => "Português",
        _ => "",
    };

    /// <summary>Raised after the language changed, so every shown text reads itself again.</summary>
    public static event Action? LanguageChanged
    {
        add => S.LanguageChanged += value;
        remove => S.LanguageChanged -= value;
    }

    /// <summary>The chosen language, or Unknown when the system's is followed.</summary>
    public static Language ChosenLanguage => locData?.languageOverride ?? Language.Unknown;

    /// <summary>
    /// Follows a language (Unknown: the system's) from now on and stores the choice; every label that was
    /// switched to a language's font is switched again and every listener relabels at once.
    /// </summary>
    public static void SetLanguage(Language language)
    {
        if (language != Language.Unknown && Array.IndexOf(Choices, language) < 0) language = Language.Unknown;
        Prefs.SetString(LANGUAGE_KEY, language == Language.Unknown ? "" : language.ToString());
        var data = locData;
        if (data == null) return;
        data.languageOverride = language;
        var labels = new List<Label>(TextsUpdated.Keys);
        TextsUpdated.Clear();
        foreach (var label in labels)
            if (!label.IsDestroyed) UpdateText(label);
        S.LanguageChanged?.Invoke();
    }

    // A stored name the game does not speak (an old or edited file) follows the system.
    private static Language StoredChoice()
    {
        var stored = StoredKeys.Language.Read();
        foreach (var l in Choices)
            if (l.ToString() == stored) return l;
        return Language.Unknown;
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
            if (s.LocData == null)
            {
                s.LocData = Resources.Load<LocalizationData>(ResourceName);
                if (s.LocData != null && !s.ChoiceRead)
                {
                    s.ChoiceRead = true;
                    s.LocData.languageOverride = StoredChoice();
                }
            }
            return s.LocData;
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
