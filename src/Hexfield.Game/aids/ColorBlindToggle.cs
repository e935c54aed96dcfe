using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>
/// The colour-blind row of the settings screen: a toggle labelled with the localized yes or no, which
/// switches the team palette at once and stores the choice.
/// </summary>
public sealed class ColorBlindToggle : Component
{
    public Label? label;

    protected override void OnEnable() => UpdateText();

    public void _OnToggle()
    {
        var palette = TeamPalette.Current;
        palette?.SetColorBlind(!palette.IsColorBlind);
        AudioManager.PlayButtonClick();
        UpdateText();
    }

    public void UpdateText()
    {
        if (label == null) return;
        LocManager.UpdateText(label);
        bool on = TeamPalette.Current?.IsColorBlind ?? false;
        label.Text = LocManager.Get(on ? "Settings.Yes" : "Settings.No");
    }
}
