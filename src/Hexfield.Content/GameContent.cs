using Hexfield.Engine;

namespace Hexfield.Content;

/// <summary>
/// The one entry point of the authored content: every scene, template and asset of the game is registered
/// here, so the program, the simulator and the tests set up the same world.
/// </summary>
public static class GameContent
{
    public static void Register() => Register(Runtime.Current);

    /// <summary>
    /// Whether models and sounds are made ahead on workers, as a start of the game wants; a headless run turns it
    /// off, so each of its worlds makes only what its matches use, when they use it.
    /// </summary>
    public static bool PrepareAhead
    {
        get => Soon.Ahead && SoundBank.RenderAhead;
        set => Soon.Ahead = SoundBank.RenderAhead = value;
    }

    /// <summary>
    /// Starts making, on worker threads, what a start of the game shows soon but does not need to build its
    /// first objects: the localization table's rows and the map's meshes. Whoever needs one first waits for it.
    /// </summary>
    public static void PrepareInBackground()
    {
        LocalizationContent.ParseInBackground();
        MapLooks.MakeInBackground();
        // The menu's and the map's first pictures (kept once drawn), drawn while the window opens rather than
        // while "Main" is built on the main thread.
        Task.Run(() =>
        {
            _ = CoinArt.Coin;
            _ = Icons.Hexagon;
            _ = Icons.Target;
        });
    }

    /// <summary>
    /// Makes now whatever start-up left to workers or to a little later (meshes, the map's looks, sounds, head
    /// portraits), waiting for the workers. A measurement of steady frames calls this first, as
    /// a player's session is long past this work before its first match.
    /// </summary>
    public static void FinishPreparing()
    {
        AfterFirstFrame.Release();
        _ = MapLooks.Get();
        foreach (var clip in SoundBank.Sounds.All) _ = clip.Samples;
        HeadCatalogue.DrawPortraitsNow();
        while (Soon.Busy) Thread.Sleep(5);
    }

    public static void Register(Runtime rt)
    {
        var assets = rt.Assets;
        var gss = StyleSheets.CreateDefault();
        assets.Register(StyleSheets.DEFAULT_PATH, gss);
        AidsContent.Register(assets, gss);
        HeadCatalogue.RegisterModels(assets);
        LocalizationContent.Register(assets);
        assets.Register(AudioManagerContent.Template);
        ScreenTemplates.Register(assets);

        MainScene.Register(rt.Scenes);
        MapSceneContent.Register(rt.Scenes);
        LevelScene.Register(rt.Scenes);
        ResultsSceneContent.Register(rt);
        CustomizationSceneContent.Register(rt);
        ScreenPreviews.Register(rt.Scenes);
        AidsPreviews.Register(rt.Scenes);
        ExtrasContent.Register(rt);
    }
}
