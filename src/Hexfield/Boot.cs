using Hexfield.Content;
using Hexfield.Engine;

namespace Hexfield;

/// <summary>Where a run starts: which scenes exist, which one opens first, and what the game sets up before it.</summary>
public static class Boot
{
    /// <summary>Registers every scene of the content, and starts making the first scenes' looks in the background.</summary>
    public static void RegisterScenes(Runtime rt)
    {
        GameContent.PrepareInBackground();
        ShowcaseScene.Register(rt.Scenes);
        GameContent.Register(rt);
    }

    /// <summary>The scene a plain start opens: the splash (build index 0), which goes on to "Main"; the showcase without them.</summary>
    public static string StartupScene(Runtime rt) => rt.Scenes.Has(SplashScene.Name) ? SplashScene.Name : rt.Scenes.Has("Main") ? "Main" : ShowcaseScene.Name;

    /// <summary>
    /// Opens <paramref name="scene"/>. The splash and "Main" open as they are: the splash goes on to "Main" by
    /// itself. Any other scene needs the run-long services that "Main" creates first, as if the game had come
    /// there on its own.
    /// </summary>
    public static void BootGame(Runtime rt, string scene)
    {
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
