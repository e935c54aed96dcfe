using Hexfield.Content;
using Hexfield.Engine;

namespace Hexfield;

/// <summary>Where a run starts: which scenes exist, which one opens first, and what the game sets up before it.</summary>
public static class Boot
{
    /// <summary>Registers every scene of the content.</summary>
    public static void RegisterScenes(Runtime rt)
    {
        ShowcaseScene.Register(rt.Scenes);
        GameContent.Register(rt);
    }

    /// <summary>The scene a plain start opens: the game's start-up scene once it exists, the showcase until then.</summary>
    public static string StartupScene(Runtime rt) => rt.Scenes.Has("Main") ? "Main" : ShowcaseScene.Name;

    /// <summary>
    /// Opens <paramref name="scene"/>. When it is not the start-up scene, the run-long services that "Main"
    /// creates must exist first, as if the game had come there on its own.
    /// </summary>
    public static void BootGame(Runtime rt, string scene)
    {
        rt.Scenes.LoadNow(scene);
    }
}
