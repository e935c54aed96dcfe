using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>One row of the localization table: an id and its text in each of the sheet's twelve columns.</summary>
public sealed class LocEntry
{
    public string ID = "";
    public string English = "";
    public string French = "";
    public string Japanese = "";
    public string ChineseSimplified = "";
    public string ChineseTraditional = "";
    public string Korean = "";
    public string Indonesian = "";
    public string German = "";
    public string Spanish = "";
    public string Italian = "";
    public string Portuguese = "";
    public string Russian = "";

    private Dictionary<Language, string>? translationMap;

    /// <summary>
    /// The text in that language. Only six languages are read; any other reads the English text. An empty cell
    /// of a read language stays empty: there is no fallback for empty cells.
    /// </summary>
    public string Get(Language language)
    {
        if (translationMap == null) PopulateMap();
        return translationMap!.TryGetValue(language, out var text) ? text ?? "" : English ?? "";
    }

    public void PopulateMap()
    {
        translationMap = new Dictionary<Language, string>(6)
        {
            [Language.English] = English,
            [Language.French] = French,
            [Language.German] = German,
            [Language.Spanish] = Spanish,
            [Language.Italian] = Italian,
            [Language.Portuguese] = Portuguese,
        };
    }

    /// <summary>Empties every text; the id stays.</summary>
    public void Clear()
    {
        English = French = Japanese = ChineseSimplified = ChineseTraditional = Korean = "";
        Indonesian = German = Spanish = Italian = Portuguese = Russian = "";
    }
}
