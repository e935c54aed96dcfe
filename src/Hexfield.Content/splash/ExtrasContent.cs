using Hexfield.Engine;
using Hexfield.Game;

namespace Hexfield.Content;

/// <summary>Registers the splash and the level editor, with the texts their labels read.</summary>
public static class ExtrasContent
{
    public static void Register(Runtime rt)
    {
        // Both scenes label their controls from the table; whoever registers it first, it is there once.
        if (!rt.Assets.Contains(LocManager.ResourceName)) LocalizationContent.Register(rt.Assets);
        SplashScene.Register(rt.Scenes);
        LevelEditorScene.Register(rt);
    }
}
