/*
 * Checks how a sheet of texts is parsed, which column a device language reads, which font a label
 * gets and how time spans are written. The constructor resets the runtime, parses the small Sheet
 * and installs it in LocManager, so the tests look texts up in known rows. Tests that depend on
 * the language set Platform.LanguageOverride before they ask for a text or update a label. The
 * last test resets again to see LocManager with no table, then registers the shipped one.
 */
using Hexfield.Content;
using Hexfield.Engine;
using Hexfield.Game;

namespace Hexfield.Game.Tests.Localization;

[Collection("Runtime")]
public class LocalizationTests
{
    // A small sheet export: the first member is the id whatever its key; the French cell of "Menu.Empty" is
    // empty; "Menu.Twice" comes twice; the two last elements are skipped.
    private const string Sheet = """
    [
      { "Key": "Menu.Play", "English": "Play", "French": "Jouer", "Japanese": "プレイ", "German": "Spielen",
        "Spanish": "Jugar", "Italian": "Gioca", "Portuguese [pt]": "Jogar", "Russian": "Играть", "Korean": "플레이" },
      { "Key": "Menu.Empty", "English": "Empty", "French": "", "Italian": "Vuoto" },
      { "Key": "Menu.Twice", "English": "First" },
      { "Key": "Menu.Twice", "English": "Second" },
      { "Key": "Menu.Number", "English": 7 },
      { "Key": "", "English": "no id" },
      "not a row"
    ]
    """;

    private readonly LocalizationData _data;

    /// <summary>
    /// The reset has to come first: it clears the table LocManager holds, as the last test shows,
    /// so a table installed before it would be lost.
    /// </summary>
    public LocalizationTests()
    {
        Runtime.Reset();
        _data = new LocalizationData
        {
            defaultFont = LocalizationContent.DefaultFont(),
            liberationSans = LocalizationContent.LiberationSans(),
        };
        _data.ParseFromJSONString(Sheet);
        LocManager._SetLocData(_data);
    }

    /// <summary>
    /// Without an argument the label has no shared material, which is enough for tests that look
    /// only at its font.
    /// </summary>
    private static Label NewLabel(FontMaterial? material = null)
    {
        var label = new GameObject("label").AddComponent<Label>();
        label.FontSharedMaterial = material;
        return label;
    }

    /// <summary>
    /// Japanese, Korean and Russian have their own cells in the first row of Sheet and still read
    /// "Play", so a filled column alone does not make a language available. CurrentLanguage goes on
    /// reporting the device's language, not the English that is shown instead.
    /// </summary>
    [Theory]
    [InlineData(Language.English, "Play")]
    [InlineData(Language.French, "Jouer")]
    [InlineData(Language.German, "Spielen")]
    [InlineData(Language.Spanish, "Jugar")]
    [InlineData(Language.Italian, "Gioca")]
    [InlineData(Language.Portuguese, "Jogar")]
    [InlineData(Language.Japanese, "Play")]
    [InlineData(Language.Korean, "Play")]
    [InlineData(Language.Russian, "Play")]
    [InlineData(Language.Indonesian, "Play")]
    [InlineData(Language.ChineseSimplified, "Play")]
    [InlineData(Language.ChineseTraditional, "Play")]
    [InlineData(Language.Unknown, "Play")]
    public void The_device_language_picks_its_column_and_the_others_read_English(Language device, string expected)
    {
        Platform.LanguageOverride = device;
        Assert.Equal(expected, LocManager.Get("Menu.Play"));
        Assert.Equal(device, LocManager.CurrentLanguage());
    }

    [Fact]
    public void Rows_are_read_as_the_sheet_exports_them()
    {
        // Both rows with the id "Menu.Twice" stay in the list; the duplicate matters only at
        // lookup, where the first row wins.
        Assert.Equal(["Menu.Play", "Menu.Empty", "Menu.Twice", "Menu.Twice", "Menu.Number"], _data.locEntries.Select(e => e.ID));
        Assert.Equal("プレイ", _data.locEntries[0].Japanese);
        Assert.Equal("", _data.locEntries[1].German); // an absent column has no text

        Assert.Equal("", LocManager.Get("Menu.Empty", Language.French)); // no fallback for an empty cell
        Assert.Equal("Vuoto", LocManager.Get("Menu.Empty", Language.Italian));
        Assert.Equal("First", LocManager.Get("Menu.Twice", Language.English));
        // The cell holds the JSON number 7, not a string, and is read as its text.
        Assert.Equal("7", LocManager.Get("Menu.Number", Language.English));
        Assert.Equal("", LocManager.Get("Menu.Missing"));
        Assert.True(LocManager.HasLoc("Menu.Twice"));
        Assert.False(LocManager.HasLoc(""));
    }

    /// <summary>
    /// The first case is valid JSON but an object at the top; the second is an array cut off in the
    /// middle of a row. Neither may throw.
    /// </summary>
    [Theory]
    [InlineData("{ \"ID\": \"x\" }")]
    [InlineData("[ { \"ID\": \"x\" ")]
    public void A_sheet_that_is_not_an_array_of_rows_leaves_the_table_empty(string json)
    {
        // The constructor has already filled the table with five rows, so an empty list afterwards
        // shows that a failed parse also drops what was there before.
        _data.ParseFromJSONString(json);
        Assert.Empty(_data.locEntries);
        Assert.Single(Runtime.Current.Log.Lines, l => l.Level == LogLevel.Warning);
    }

    /// <summary>
    /// The flag says whether the language takes the Liberation Sans map. Italian stays on the
    /// default font although French, German, Spanish and Portuguese do not, so the choice cannot be
    /// derived from the script.
    /// </summary>
    [Theory]
    [InlineData(Language.English, false)]
    [InlineData(Language.Unknown, false)]
    [InlineData(Language.Italian, false)]
    [InlineData(Language.Japanese, false)]
    [InlineData(Language.French, true)]
    [InlineData(Language.German, true)]
    [InlineData(Language.Spanish, true)]
    [InlineData(Language.Portuguese, true)]
    public void A_label_takes_its_language_font_and_keeps_its_style(Language device, bool liberation)
    {
        Platform.LanguageOverride = device;
        var target = liberation ? _data.liberationSans! : _data.defaultFont!;
        // The labels start with materials of the default map. After a switch to the other map,
        // each must carry that map's material of the same style: outline to outline, shadow to
        // shadow.
        var outlined = NewLabel(_data.defaultFont!.outlineMaterial);
        var shadowed = NewLabel(_data.defaultFont.shadownMaterial);
        // A material that belongs to neither map has no matching style, so the label falls back to
        // the target map's default material.
        var foreign = NewLabel(new FontMaterial("somebody else's"));

        foreach (var l in new[] { outlined, shadowed, foreign }) LocManager.UpdateText(l);

        Assert.All(new[] { outlined, shadowed, foreign }, l => Assert.Same(target.mainAsset, l.Font));
        Assert.Same(target.outlineMaterial, outlined.FontSharedMaterial);
        Assert.Same(target.shadownMaterial, shadowed.FontSharedMaterial);
        Assert.Same(target.defaultMaterial, foreign.FontSharedMaterial);
    }

    [Fact]
    public void A_label_is_switched_only_once()
    {
        Platform.LanguageOverride = Language.French;
        var label = NewLabel();
        LocManager.UpdateText(label);
        // Clearing the font leaves a mark: a second switch would fill it in again, so null after
        // the next UpdateText proves that the label was passed over. TextsUpdated is where
        // LocManager remembers it.
        label.Font = null;
        LocManager.UpdateText(label);
        Assert.Null(label.Font);
        Assert.True(LocManager.TextsUpdated[label]);
    }

    /// <summary>
    /// Whole days are dropped and not carried into the hours: 100 hours are 4 days and 4 hours,
    /// which reads "04:00:00".
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 5, "00:00:05")]
    [InlineData(0, 100, 0, 0, "04:00:00")]
    [InlineData(1, 2, 3, 4, "02:03:04")]
    [InlineData(0, 12, 34, 56, "12:34:56")]
    public void A_timespan_reads_as_hours_minutes_and_seconds_without_days(int d, int h, int m, int s, string expected)
    {
        Assert.Equal(expected, LocManager.ParseTimespan(new TimeSpan(d, h, m, s)));
    }

    [Fact]
    public void Without_the_resource_texts_are_empty_until_it_is_registered()
    {
        // This second reset throws away the table the constructor installed, so LocManager starts
        // with nothing to read.
        Runtime.Reset();
        Platform.LanguageOverride = Language.English;
        Assert.Equal("", LocManager.Get("Generic.Battle"));
        Assert.Null(LocManager.locData);

        // The lookup above found no table, yet the next one must succeed, so a miss may not be
        // remembered as final.
        LocalizationContent.Register(Runtime.Current.Assets);
        Assert.Equal("Battle", LocManager.Get("Generic.Battle"));
    }
}
