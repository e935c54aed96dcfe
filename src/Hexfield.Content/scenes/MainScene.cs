using Hexfield.Engine;
using Hexfield.Game;

namespace Hexfield.Content;

/// <summary>
/// The start-up scene: the game manager with the head store, the audio manager and the screen registry.
/// All of them survive every later scene load.
/// </summary>
public static class MainScene
{
    public const string Name = SceneNames.MAIN;
    public const int BuildIndex = 1;

    public static void Register(SceneRegistry scenes) => scenes.Register(SceneDefinition.Simple(Name, BuildIndex, Build));

    private static void Build()
    {
        var gameUi = GameUiRoot.Build();

        var root = new GameObject("GameManager");
        // The audio manager rides on the manager's object, so it survives with it (and goes with a duplicate).
        AudioManagerContent.Template.Instantiate(root.Transform);
        var items = root.AddComponent<CustomizationItemManager>();
        items.customizationHeadItemsData = HeadCatalogue.Items();
        var gm = root.AddComponent<GameManager>();
        gm.defaultGss = Resources.Load<GridStyleSheet>(StyleSheets.DEFAULT_PATH);
        gm.BotDifficulties = GameTuning.BotDifficulties();
        gm.gameUi = gameUi;
        gm.customizationManager = items;
        gm.TotalLevels = GameTuning.TotalLevels;
        gm.economyConfig = GameTuning.Economy();
        AidsContent.AddToMain(root);
        KeysContent.StyleFocusRing();
    }
}
