/*
 * Ties each screen's table entry to the method that builds it, so that the screen can be asked for
 * by path. Register goes through the list, and Add wraps each pair in a Template.
 */
using Hexfield.Engine;
using Hexfield.Game;

namespace Hexfield.Content;

/// <summary>
/// The template of every screen in <see cref="ScreenTable"/>, registered under "UIScreens/" and the screen's
/// name, where the registry finds it.
/// </summary>
public static class ScreenTemplates
{
    /// <summary>
    /// Taken from GameUi, so the registered keys and that class's path stay the same string.
    /// </summary>
    public const string Prefix = GameUi.SCREENS_PATH;

    public static void Register(TemplateRegistry assets)
    {
        // The builder is passed as a method, not called, so these lines create no screen
        // themselves.
        Add(assets, ScreenTable.MainMenu, MainMenuTemplate.Build);
        Add(assets, ScreenTable.Hud, HudTemplate.Build);
        Add(assets, ScreenTable.Customization, CustomizationTemplates.Screen);
        Add(assets, ScreenTable.LevelComplete, EndPanelTemplates.BuildVictory);
        Add(assets, ScreenTable.GameOver, EndPanelTemplates.BuildDefeat);
        Add(assets, ScreenTable.CoinContainer, MapTemplates.CoinCounter);
        Add(assets, ScreenTable.UnlockHex, MapTemplates.UnlockDialog);
        Add(assets, ScreenTable.CustomizationUnlock, MapTemplates.GiftDialog);
        Add(assets, ScreenTable.Settings, SettingsTemplate.Build);
        Add(assets, ScreenTable.LeaveMatch, LeaveMatchTemplate.Build);
        Add(assets, ScreenTable.Tutorial, TutorialTemplate.Build);
        Add(assets, ScreenTable.Loading, LoadingTemplate.Build);
    }

    private static void Add(TemplateRegistry assets, ScreenEntry screen, Func<Transform?, GameObject> build) =>
        assets.Register(new Template(Prefix + screen.Name, build));
}
