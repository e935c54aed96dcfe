using Hexfield.Engine;

namespace Hexfield.Content;

/// <summary>
/// A scene that shows one of everything the backend draws. It stands in for the game until the game's scenes
/// exist, and stays as the fixture of the window tests (they read its pixels, so keep its layout steady).
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "Showcase";
    public const int BuildIndex = 100;

    public static void Register(SceneRegistry scenes) => scenes.Register(SceneDefinition.Simple(Name, BuildIndex, Build));

    private static void Build()
    {
        new GameObject("Showcase");
    }
}
