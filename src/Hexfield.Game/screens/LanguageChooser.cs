using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>
/// The settings' language row as one stop for the keyboard and the pad: left and right step through the
/// languages, Enter steps forward. Its two arrow buttons serve the mouse.
/// </summary>
public sealed class LanguageChooser : Component, IFocusable
{
    public SettingsUi? settings;

    public bool CanFocus => IsActiveAndEnabled && OpacityGroup.InteractableAt(GameObject);
    public RectTransform? FocusRect => GetComponent<RectTransform>();

    public void Submit() => settings?._OnLanguageStep(1);

    public bool Navigate(NavAction direction)
    {
        if (direction is not (NavAction.Left or NavAction.Right)) return false;
        settings?._OnLanguageStep(direction == NavAction.Right ? 1 : -1);
        return true;
    }
}
