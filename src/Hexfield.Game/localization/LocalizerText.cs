using System.Globalization;
using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>
/// Fills the label on its object from the localization table whenever it becomes active: prefix, text and
/// suffix, formatted with <see cref="replaces"/> when there are any.
/// </summary>
public sealed class LocalizerText : Component
{
    public Label? text;
    public string locId = "";
    /// <summary>The last formatted text, kept with the saved data; the game never reads it.</summary>
    public string translation = "";
    public string preffix = "";
    public string suffix = "";
    public string[] replaces = [];

    protected override void OnEnable()
    {
        Apply();
        LocManager.LanguageChanged += Apply;
    }

    protected override void OnDisable() => LocManager.LanguageChanged -= Apply;

    public void Apply()
    {
        text ??= GetComponent<Label>();
        if (text != null) text.Text = GetFormatedText();
    }

    public string GetFormatedText()
    {
        string t = LocManager.Get(locId);
        LocManager.UpdateText(text);
        string f = preffix + t + suffix;
        if (replaces == null || replaces.Length == 0) return f;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, f, replaces);
        }
        catch (FormatException)
        {
            // A placeholder without an argument is an authoring slip: show the text rather than fail the screen.
            Log.WarningOnce("text arguments " + locId, $"Text '{locId}' asks for more arguments than the {replaces.Length} it has.");
            return f;
        }
    }

    /// <summary>Before the component's data is saved: remember the label and the text it shows.</summary>
    public void OnBeforeSerialize()
    {
        text = GetComponent<Label>();
        translation = GetFormatedText();
    }

    public void OnAfterDeserialize() { }
}
