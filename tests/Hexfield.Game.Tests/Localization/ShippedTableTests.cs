/*
 * Checks the table of texts and the two font maps that ship with the game. The constructor
 * registers the shipped content in a fresh runtime, and the tests read it either through the rows
 * in _data or through LocManager, as the game does. They guard what a translator or programmer can
 * break unnoticed: a missing cell, a lost placeholder, colour tags in the wrong order, or an id
 * that code asks for and the table lacks. One test also covers parsing ahead of time on a worker.
 */
using System.Text.RegularExpressions;
using Hexfield.Content;
using Hexfield.Engine;
using Hexfield.Game;

namespace Hexfield.Game.Tests.Localization;

[Collection("Runtime")]
public class ShippedTableTests
{
    /// <summary>
    /// The languages that must be complete; a row with a gap in one of them fails the first test.
    /// </summary>
    private static readonly Language[] Six =
        [Language.English, Language.French, Language.German, Language.Spanish, Language.Italian, Language.Portuguese];

    private readonly LocalizationData _data;

    public ShippedTableTests()
    {
        Runtime.Reset();
        _data = LocalizationContent.Register(Runtime.Current.Assets);
    }

    [Fact]
    public void Every_row_is_translated_into_all_six_languages_and_ids_are_unique()
    {
        Assert.NotEmpty(_data.locEntries);
        // Equal counts with and without Distinct mean that no id occurs twice. Lookup takes the
        // first of two equal ids, so a second row would never be shown.
        Assert.Equal(_data.locEntries.Count, _data.locEntries.Select(e => e.ID).Distinct().Count());
        // Rows with an empty English cell are exempt from the check.
        foreach (var row in _data.locEntries.Where(r => r.English != ""))
            foreach (var lang in Six)
                Assert.False(string.IsNullOrWhiteSpace(row.Get(lang)), $"{row.ID} has no {lang} text");
    }

    [Fact]
    public void Rows_parsed_ahead_on_a_worker_are_the_shipped_rows_and_never_stand_in_for_another_text()
    {
        // Build may take the rows of the pending parse, and the result has to match the rows
        // registered in the constructor in id, English and German.
        LocalizationContent.ParseInBackground();
        var ahead = LocalizationContent.Build();
        Assert.Equal(_data.locEntries.Select(e => (e.ID, e.English, e.German)), ahead.locEntries.Select(e => (e.ID, e.English, e.German)));

        // A table registered in place of the shipped file is read as it is, even with a parse of the file pending.
        LocalizationContent.ParseInBackground();
        // This text takes the shipped file's place under the same resource name while a parse of
        // that file is pending. Build must return its single row and not the rows parsed ahead.
        Runtime.Current.Assets.Register(LocManager.ResourceName, new TextAsset(LocManager.ResourceName, """[{ "Key": "Only.Row", "English": "Hi" }]"""));
        var other = LocalizationContent.Build();
        Assert.Equal("Only.Row", Assert.Single(other.locEntries).ID);
    }

    // The ids that game code asks for by name.
    [Theory]
    [InlineData("Generic.Battle")]
    [InlineData("Generic.UnlockAreaDescription")]
    [InlineData("Generic.NotEnoughToUnlockArea")]
    [InlineData("Gameplay.YourTurn")]
    [InlineData("Gameplay.RedTurn")]
    [InlineData("Gameplay.BlueTurn")]
    [InlineData("Gameplay.GreenTurn")]
    [InlineData("Settings.Yes")]
    [InlineData("Settings.No")]
    [InlineData("Tutorial.Message1")]
    [InlineData("Tutorial.Message2")]
    [InlineData("Tutorial.Message2.ColorBlind")]
    [InlineData("Tutorial.Message3")]
    [InlineData("Tutorial.Message4")]
    public void The_ids_the_code_asks_for_are_in_the_table(string id)
    {
        Assert.True(LocManager.HasLoc(id), id);
    }

    /// <summary>
    /// The number is how many different placeholders a text has, counted from {0}. A text may
    /// repeat one, since sets are compared, and 0 means that it may hold none.
    /// </summary>
    [Theory]
    [InlineData("Tutorial.Message1", 2)]
    [InlineData("Tutorial.Message2", 3)]
    [InlineData("Tutorial.Message2.ColorBlind", 3)]
    [InlineData("Tutorial.Message3", 2)]
    [InlineData("Tutorial.Message4", 0)]
    [InlineData("Generic.UnlockAreaDescription", 2)]
    [InlineData("Generic.NotEnoughToUnlockArea", 2)]
    public void Every_translation_keeps_the_placeholders_of_its_format(string id, int places)
    {
        // In an interpolated string a doubled brace stands for one brace, so three places give the
        // set {0}, {1} and {2}.
        var expected = Enumerable.Range(0, places).Select(i => $"{{{i}}}").ToHashSet();
        foreach (var lang in Six)
        {
            var text = LocManager.Get(id, lang);
            Assert.Equal(expected, Regex.Matches(text, @"\{\d+\}").Select(m => m.Value).ToHashSet());
            if (places > 0) string.Format(text, Enumerable.Repeat<object>("x", places).ToArray()); // formats cleanly
        }
    }

    /// <summary>
    /// {0} closes a colour and {1} opens one, so a translation that puts {0} first would close a
    /// tag that was never opened. That both are present is checked by the placeholder test above.
    /// </summary>
    [Fact]
    public void The_tutorial_colour_tags_open_before_they_close()
    {
        foreach (var lang in Six)
            foreach (var id in new[] { "Tutorial.Message1", "Tutorial.Message2", "Tutorial.Message2.ColorBlind", "Tutorial.Message3" })
            {
                var text = LocManager.Get(id, lang);
                Assert.True(text.IndexOf("{1}", StringComparison.Ordinal) < text.IndexOf("{0}", StringComparison.Ordinal), $"{id} {lang}");
            }
    }

    [Fact]
    public void The_colour_blind_page_names_another_jump_colour_and_the_same_clone_colour_in_every_language()
    {
        // Returns the words between an opening placeholder and the nearest {0} after it: for
        // "{1}near{0} and {2}far{0}" and "{2}" it gives "far". The lazy match keeps it from
        // running on to a later {0}, and Regex.Escape makes the braces literal.
        static string Word(string text, string open) => Regex.Match(text, Regex.Escape(open) + @"(.*?)\{0\}").Groups[1].Value;
        foreach (var lang in Six)
        {
            var standard = LocManager.Get("Tutorial.Message2", lang);
            var colorBlind = LocManager.Get("Tutorial.Message2" + TutorialColours.COLOR_BLIND_TEXTS, lang);
            // {2} wraps the jump colour, which has to change for colour-blind players, and {1} the
            // clone colour, which stays. Comparing within one language avoids a list of colour
            // names here.
            Assert.NotEqual(Word(standard, "{2}"), Word(colorBlind, "{2}"));
            Assert.Equal(Word(standard, "{1}"), Word(colorBlind, "{1}"));
        }
    }

    [Fact]
    public void The_two_font_maps_carry_four_distinct_style_materials()
    {
        foreach (var map in new[] { _data.defaultFont!, _data.liberationSans! })
        {
            Assert.Equal(4, map.materials.Distinct().Count());
            // The order counts as well as the content: plain, outline, drop outline, shadow, in
            // both maps.
            Assert.Equal(
                [TextEffect.Plain, TextEffect.Outline, TextEffect.DropOutline, TextEffect.Shadow],
                map.materials.Select(m => m!.Effect));
        }
        Assert.NotEqual(_data.defaultFont!.mainAsset!.Family, _data.liberationSans!.mainAsset!.Family);
    }
}
