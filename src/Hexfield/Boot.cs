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

    /// <summary>The scene a plain start opens: the splash (build index 0), which goes on to "Main"; the showcase without them.</summary>
    public static string StartupScene(Runtime rt) => rt.Scenes.Has(SplashScene.Name) ? SplashScene.Name : rt.Scenes.Has("Main") ? "Main" : ShowcaseScene.Name;

    /// <summary>
    /// Opens <paramref name="scene"/>. When it is not the start-up scene, the run-long services that "Main"
    /// creates must exist first, as if the game had come there on its own.
    /// </summary>
    public static void BootGame(Runtime rt, string scene)
    {
        // The splash comes before "Main" and goes on to it by itself; opened after "Main" it would load
        // "Main" a second time, whose game manager stands down for the first one, and the map never comes.
        if (scene == ShowcaseScene.Name || scene == MainScene.Name || scene == SplashScene.Name || !rt.Scenes.Has(MainScene.Name))
        {
            rt.Scenes.LoadNow(scene);
            return;
        }
        rt.Scenes.LoadNow(MainScene.Name);
        var launcher = new GameObject("SceneLauncher");
        GameObject.DontDestroyOnLoad(launcher);
        launcher.AddComponent<SceneLauncher>().target = scene;
    }
}
