namespace Hexfield.Game;

/// <summary>Where a screen draws among the others, bottom to top, whatever order they were made in.</summary>
public enum ScreenLayer
{
    Menu = 0,
    EndPanel = 1,
    Counter = 2,
    Dialog = 3,
    Tutorial = 4,
    Loading = 9,
}

/// <summary>
/// One screen of the registry: its template name (under <see cref="GameUi.SCREENS_PATH"/>), where it draws,
/// whether it stays open under everything else so that keys go past it, and whether Enter presses a default
/// button in it (a screen whose corner button only closes or goes back leaves Enter alone).
/// </summary>
public sealed record ScreenEntry(string Name, ScreenLayer Layer, bool Backdrop = false, bool EnterPresses = true);

/// <summary>
/// Every screen of the game, declared once. A new screen is one line here plus its template, registered
/// under the same name; give it an accessor on <see cref="GameUi"/> if game code opens it.
/// </summary>
public static class ScreenTable
{
    private static readonly List<ScreenEntry> _all = new();

    public static readonly ScreenEntry MainMenu = Add("MainMenuUi", ScreenLayer.Menu, backdrop: true);
    public static readonly ScreenEntry Hud = Add("HudUi", ScreenLayer.Menu, backdrop: true);
    public static readonly ScreenEntry Customization = Add("CustomizationUi", ScreenLayer.Menu, enterPresses: false);
    public static readonly ScreenEntry LevelComplete = Add("LevelCompleteUi", ScreenLayer.EndPanel);
    public static readonly ScreenEntry GameOver = Add("GameOverUi", ScreenLayer.EndPanel);
    public static readonly ScreenEntry CoinContainer = Add("CoinContainerUi", ScreenLayer.Counter, backdrop: true);
    public static readonly ScreenEntry UnlockHex = Add("UnlockHexUi", ScreenLayer.Dialog);
    public static readonly ScreenEntry CustomizationUnlock = Add("CustomizationUnlockUi", ScreenLayer.Dialog);
    public static readonly ScreenEntry Settings = Add("SettingsUi", ScreenLayer.Dialog, enterPresses: false);
    public static readonly ScreenEntry LeaveMatch = Add("LeaveMatchUi", ScreenLayer.Dialog);
    public static readonly ScreenEntry Tutorial = Add("TutorialUi", ScreenLayer.Tutorial);
    public static readonly ScreenEntry Loading = Add("LoadingScreenUi", ScreenLayer.Loading, backdrop: true);

    public static IReadOnlyList<ScreenEntry> All => _all;

    /// <summary>The entry of a screen by its template name; none for a name the table does not know.</summary>
    public static ScreenEntry? Find(string name)
    {
        foreach (var e in _all)
            if (e.Name == name) return e;
        return null;
    }

    private static ScreenEntry Add(string name, ScreenLayer layer, bool backdrop = false, bool enterPresses = true)
    {
        var e = new ScreenEntry(name, layer, backdrop, enterPresses);
        _all.Add(e);
        return e;
    }
}
