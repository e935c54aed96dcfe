using Hexfield.Engine;

namespace Hexfield.Content;

/// <summary>The world map. Empty until the map's areas exist; the battle starts from the main menu.</summary>
public static class MapScene
{
    public const string Name = "Map";
    public const int BuildIndex = 2;

    public static void Register(SceneRegistry scenes) => scenes.Register(SceneDefinition.Simple(Name, BuildIndex, () => { }));
}
