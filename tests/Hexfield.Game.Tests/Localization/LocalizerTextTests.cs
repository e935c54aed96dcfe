/*
 * Checks the component that fills a label with a localized text, wraps it in a prefix and suffix
 * and formats it with arguments. The constructor installs a three-row table and sets the device to
 * French, which also means a switch to the Liberation Sans font. Labelled builds the object, and
 * its activation makes the localizer write the text, so the tests can read the label straight
 * afterwards.
 */
using Hexfield.Content;
using Hexfield.Engine;
using Hexfield.Game;

namespace Hexfield.Game.Tests.Localization;

[Collection("Runtime")]
public class LocalizerTextTests
{
    private readonly LocalizationData _data;

    public LocalizerTextTests()
    {
        Runtime.Reset();
        _data = new LocalizationData { defaultFont = LocalizationContent.DefaultFont(), liberationSans = LocalizationContent.LiberationSans() };
        _data.ParseFromJSONString("""
        [
          { "ID": "Coins", "English": "{0} coins", "French": "{0} pièces" },
          { "ID": "Braces", "English": "a {0} b", "French": "a {0} b" },
          { "ID": "Pair", "English": "{1} then {0}", "French": "{1} then {0}" }
        ]
        """);
        LocManager._SetLocData(_data);
        Platform.LanguageOverride = Language.French;
    }

    // A label with a localizer, built inactive so its fields are set before it first wakes.
    private static (GameObject Go, Label Label) Labelled(string locId, string preffix = "", string suffix = "", params string[] replaces)
    {
        var go = new GameObject("text");
        go.SetActive(false);
        var label = go.AddComponent<Label>();
        var loc = go.AddComponent<LocalizerText>();
        (loc.locId, loc.preffix, loc.suffix, loc.replaces) = (locId, preffix, suffix, replaces);
        // The localizer does its work on activation, so the four fields above must be set before
        // this line.
        go.SetActive(true);
        return (go, label);
    }

    /// <summary>
    /// In the "Pair" row the text is "{1} then {0}", so the arguments x and y come out as "y then
    /// x": translations may reorder them. Formatting that fails for want of an argument must not
    /// throw, and the suffix is still added.
    /// </summary>
    [Theory]
    [InlineData("Coins", "", "", new[] { "12" }, "12 pièces")]
    [InlineData("Braces", "", "", new string[0], "a {0} b")]          // no arguments: braces stay
    [InlineData("Coins", "(", ")", new string[0], "({0} pièces)")]
    [InlineData("Missing", "[", "]", new string[0], "[]")]              // unknown id: prefix and suffix only
    [InlineData("Pair", "", "", new[] { "x", "y" }, "y then x")]
    [InlineData("Pair", "", "!", new[] { "x" }, "{1} then {0}!")]       // too few arguments: shown unformatted
    public void A_label_shows_prefix_text_and_suffix_formatted_with_its_arguments(string id, string pre, string post, string[] args, string expected)
    {
        var (_, label) = Labelled(id, pre, post, args);
        Assert.Equal(expected, label.Text);
    }

    [Fact]
    public void Each_activation_refills_the_text_but_switches_the_font_once()
    {
        var (go, label) = Labelled("Coins", "", "", "3");
        Assert.Same(_data.liberationSans!.mainAsset, label.Font);
        // Both values are marks. Reactivation must overwrite "stale", while the font has to stay
        // null because the label was already switched once.
        label.Font = null;
        label.Text = "stale";

        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal("3 pièces", label.Text);
        Assert.Null(label.Font);
    }

    [Fact]
    public void Saving_keeps_the_label_and_the_text_it_shows()
    {
        var (go, label) = Labelled("Coins", "", "", "5");
        var loc = go.GetComponent<LocalizerText>()!;
        // With the reference cleared, saving has to find the label on the same object again and
        // then copy the text it shows, arguments included, into translation.
        loc.text = null;
        loc.OnBeforeSerialize();
        Assert.Same(label, loc.text);
        Assert.Equal("5 pièces", loc.translation);
    }
}
