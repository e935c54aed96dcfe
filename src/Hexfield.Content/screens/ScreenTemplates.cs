using Hexfield.Engine;

namespace Hexfield.Content;

/// <summary>The screen templates, registered under "UIScreens/" and their names, where the registry finds them.</summary>
public static class ScreenTemplates
{
    public const string Prefix = "UIScreens/";

    public static void Register(TemplateRegistry assets)
    {
        Add(assets, "MainMenuUi", MainMenuTemplate.Build);
        Add(assets, "HudUi", HudTemplate.Build);
        Add(assets, "LevelCompleteUi", EndPanelTemplates.BuildVictory);
        Add(assets, "GameOverUi", EndPanelTemplates.BuildDefeat);
        Add(assets, "SettingsUi", SettingsTemplate.Build);
        Add(assets, "TutorialUi", TutorialTemplate.Build);
        Add(assets, "LoadingScreenUi", LoadingTemplate.Build);
        // The coin counter's own template comes with the counter; until it is registered a bare screen stands in.
        if (!assets.Contains(Prefix + "CoinContainerUi"))
            Add(assets, "CoinContainerUi", p => UiKit.Screen<Hexfield.Game.CurrencyContainerUi>(p, "CoinContainerUi").GameObject);
    }

    private static void Add(TemplateRegistry assets, string name, Func<Transform?, GameObject> build) =>
        assets.Register(new Template(Prefix + name, build));
}
