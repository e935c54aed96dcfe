using Hexfield.Engine;

namespace Hexfield.Content;

/// <summary>Scenes the game manager already goes to, standing empty until they are built.</summary>
public static class PlaceholderScenes
{
    public const string Results = "ResultsScreen";
    public const string Customization = "CustomizationScene";

    public static void Register(SceneRegistry scenes)
    {
        if (!scenes.Has(Results)) scenes.Register(SceneDefinition.Simple(Results, 4, () => { }));
        if (!scenes.Has(Customization)) scenes.Register(SceneDefinition.Simple(Customization, 5, () => { }));
    }
}
