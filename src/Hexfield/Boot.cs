using System.Reflection;
using System.Runtime;
using Hexfield.Content;
using Hexfield.Engine;

namespace Hexfield;

/// <summary>Where a run starts: which scenes exist, which one opens first, and what the game sets up before it.</summary>
public static class Boot
{
    /// <summary>Registers every scene of the content, and starts making the first scenes' looks in the background.</summary>
    public static void RegisterScenes(Runtime rt)
    {
        StartTrace.Mark("content: registering");
        Task.Run(WarmRuntime);
        GameContent.PrepareInBackground();
        ShowcaseScene.Register(rt.Scenes);
        GameContent.Register(rt);
        StartTrace.Mark("content: registered");
    }

    // The culture's formats (ICU) and the local time zone load on first use, tens of milliseconds that a worker
    // can spend while the window opens rather than the first coin count or clock read.
    private static void WarmRuntime()
    {
        _ = 1234.ToString("N0", System.Globalization.CultureInfo.CurrentCulture);
        _ = DateTime.Now;
    }

    /// <summary>
    /// The first thing a windowed start does: the JIT profile, then on workers <paramref name="openPreferences"/>
    /// (a plain start reads the preferences at once: the window's stored size waits on them), the display check and
    /// a warm-up ahead of the preferences' reader. Returns the preferences being read, if given.
    /// </summary>
    public static Task? BeginStart(Action? openPreferences = null)
    {
        // Reading the profile and starting its compiler take a few milliseconds the window's thread need not wait.
        Task.Run(StartJitProfile);
        // The world is made here, so the worker reading the preferences finds it made.
        _ = Runtime.Current;
        var reading = openPreferences == null ? null : Task.Run(openPreferences);
        Hexfield.Engine.Raylib.DisplayCheck.CheckAhead();
        // Checking the preferences loads the system's crypto library and the JSON writer: another worker starts on
        // them meanwhile.
        Task.Run(WarmPreferencesReader);
        return reading;
    }

    /// <summary>
    /// Has the runtime record which methods this start compiles, and compile on spare cores, ahead of need, the
    /// ones the previous start recorded. The record lives in the cache folder; a missing, stale or unwritable
    /// one only means this start compiles everything on the way, as it would without.
    /// </summary>
    public static void StartJitProfile()
    {
        // The native build compiled everything ahead: nothing to record.
        if (!System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeCompiled) return;
        try
        {
            var name = (Assembly.GetEntryAssembly()?.GetName().Name ?? "hexfield") + ".jitprofile";
            // The runtime writes the record itself, following whatever stands under its name: checked first.
            if (CacheFiles.Prepare(name) is not { } path) return;
            ProfileOptimization.SetProfileRoot(Path.GetDirectoryName(path)!);
            ProfileOptimization.StartProfile(name);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }

    // The reader parses the file first, then writes the values again for the checksum and hashes them: this gets
    // the writer and the hash ready meanwhile.
    private static void WarmPreferencesReader()
    {
        _ = System.Security.Cryptography.SHA256.HashData(ReadOnlySpan<byte>.Empty);
        using (var w = new System.Text.Json.Utf8JsonWriter(new MemoryStream()))
        {
            w.WriteStartObject();
            w.WriteStartObject("a");
            w.WriteNumber("int", 1);
            w.WritePropertyName("float");
            w.WriteRawValue(0.5f.ToString("R", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("string", "b");
            w.WriteEndObject();
            w.WriteEndObject();
        }
    }

    /// <summary>The window's icon, in the sizes a desktop picks from (drawn on a worker while the window opens).</summary>
    public static IReadOnlyList<IconImage> Icon() => AppIcon.Window();

    /// <summary>The scene a plain start opens: the splash (build index 0), which goes on to "Main"; the showcase without them.</summary>
    public static string StartupScene(Runtime rt) => rt.Scenes.Has(SplashScene.Name) ? SplashScene.Name : rt.Scenes.Has(MainScene.Name) ? MainScene.Name : ShowcaseScene.Name;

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
