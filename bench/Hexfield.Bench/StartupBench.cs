using System.Diagnostics;
using Hexfield.Content;
using Hexfield.Engine;
using Hexfield.Engine.Raylib;
using static Raylib_cs.Raylib;

namespace Hexfield.Bench;

/// <summary>
/// Start-up of a fresh process to the first frame of the map on screen, against a fresh process that opens
/// a bare raylib window and shows one frame. Each side runs in its own child process, a few times.
/// </summary>
internal static class StartupBench
{
    public static void Run(Figures figures, int runs)
    {
        // The game keeps a JIT profile of its last start in its cache folder, so every start but a player's very
        // first has one: a first run records it (and is reported on its own), the timed runs start with it.
        var cache = Directory.CreateTempSubdirectory("hexfield-bench-cache-").FullName;
        var ours = new List<double>();
        var bare = new List<double>();
        var skipped = new List<double>();
        double first;
        try
        {
            first = Child("startup-game", cache);
            for (int i = 0; i < runs; i++)
            {
                bare.Add(Child("startup-bare", null));
                ours.Add(Child("startup-game", cache));
                skipped.Add(Child("startup-skip", cache));
            }
        }
        finally
        {
            try { Directory.Delete(cache, true); } catch (IOException) { }
        }
        double o = Stats.Percentile(ours, 50), b = Stats.Percentile(bare, 50), sk = Stats.Percentile(skipped, 50);
        figures.Add("start-up to the map's first frame / bare window's first frame", Figures.F(o / b, "0.00"), "<= 3", o / b <= 3,
            $"median of {runs}: ours {Figures.F(o, "0")} ms, bare {Figures.F(b, "0")} ms; Main straight to the map (the splash's own presentation not counted); " +
            $"with the JIT profile of an earlier start (the very first start, without one: {Figures.F(first, "0")} ms)");
        figures.Add("start-up, splash skipped at once: map's first frame / bare window's", Figures.F(sk / b, "0.00"), "<= 1.5", sk / b <= 1.5,
            $"median of {runs}: ours {Figures.F(sk, "0")} ms from the launch through the splash (consent given, a key pressed on its first frame) to the map drawn");
    }

    private static double Child(string mode, string? cache)
    {
        var self = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(self) { UseShellExecute = false, RedirectStandardOutput = true };
        // Run through the host when the bench itself runs as "dotnet Hexfield.Bench.dll".
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(StartupBench).Assembly.Location);
        psi.ArgumentList.Add(mode);
        if (cache != null) psi.ArgumentList.Add(cache);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var line = output.Split('\n').LastOrDefault(l => l.StartsWith("first-frame-ms ", StringComparison.Ordinal));
        if (line == null) throw new InvalidOperationException($"{mode} said: {output}");
        return double.Parse(line["first-frame-ms ".Length..], System.Globalization.CultureInfo.InvariantCulture);
    }

    private static double SinceStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    private static void Report(double ms) => Console.WriteLine($"first-frame-ms {ms.ToString(System.Globalization.CultureInfo.InvariantCulture)}");

    /// <summary>The bare side: the same window flags, one cleared frame presented.</summary>
    public static int Bare()
    {
        SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        SetConfigFlags(Raylib_cs.ConfigFlags.Msaa4xHint | Raylib_cs.ConfigFlags.ResizableWindow);
        InitWindow(1280, 720, "Hexfield bench");
        BeginDrawing();
        ClearBackground(new Raylib_cs.Color(206, 224, 236, 255));
        EndDrawing();
        Report(SinceStart());
        CloseWindow();
        return 0;
    }

    /// <summary>
    /// Our side: the program's own start (JIT profile, content, "Main", the loading screen) up to the map's first
    /// frame, with fresh preferences and the cache folder given (its JIT profile is kept between runs).
    /// </summary>
    public static int Game(string? cache, bool throughSplash = false)
    {
        var data = Directory.CreateTempSubdirectory("hexfield-bench-start-").FullName;
        AppPaths.DataFolderOverride = data;
        AppPaths.CacheFolderOverride = cache;
        Hexfield.Boot.StartJitProfile();
        var rt = Runtime.Current;
        // As a plain start of the program: the preferences first, the content registered while the window opens.
        Prefs.Open();
        // A returning player: consent given on an earlier run.
        if (throughSplash) Prefs.SetInt(Quillmoor.QuillmoorSplashScreen.GDPR_KEY, 1);
        var host = new RaylibHost();
        double at = -1;
        bool trace = Environment.GetEnvironmentVariable("BENCH_START_TRACE") == "1";
        if (trace) Console.WriteLine($"  before the window {SinceStart():F0} ms");
        int code = host.Run(new HostSettings { WhileWindowOpens = () => Hexfield.Boot.RegisterScenes(rt) }, r =>
        {
            if (trace) Console.WriteLine($"  window open {SinceStart():F0} ms");
            Hexfield.Boot.BootGame(r, throughSplash ? SplashScene.Name : MapSceneContent.Name);
            // The player presses a key as soon as the splash is up.
            if (throughSplash) r.Service<InputState>().QueueKey(Key.Space, true);
            if (trace) Console.WriteLine($"  Main built {SinceStart():F0} ms");
            var watch = new GameObject("StartWatch");
            GameObject.DontDestroyOnLoad(watch);
            watch.AddComponent<FirstMapFrame>().Seen = () =>
            {
                at = SinceStart();
                host.RequestQuit();
            };
        });
        try { Directory.Delete(data, true); } catch (IOException) { }
        if (at < 0) return 1;
        Report(at);
        return code;
    }

    /// <summary>Calls back in the frame after the first one drawn with the map scene up: that one has been presented.</summary>
    private sealed class FirstMapFrame : Component
    {
        public Action? Seen;
        private int _drawnAt = -1;

        protected override void LateUpdate()
        {
            if (Environment.GetEnvironmentVariable("BENCH_START_TRACE") == "1" && RaylibHost.Current is { } h && h.FramesDrawn < 3)
                Console.WriteLine($"  step of frame {h.FramesDrawn} done at {SinceStart():F0} ms");
        }

        protected override void Update()
        {
            var host = RaylibHost.Current;
            if (host == null || Seen == null) return;
            if (_drawnAt < 0)
            {
                // The map counts once it is built and started, not when its load begins.
                if (SceneManager.ActiveSceneName == MapSceneContent.Name && GameObject.FindObjectOfType<Hexfield.Game.MapScene>() is { mapState: not null })
                    _drawnAt = host.FramesDrawn;
                else if (Environment.GetEnvironmentVariable("BENCH_START_TRACE") == "1") Console.WriteLine($"  frame {host.FramesDrawn} at {SinceStart():F0} ms, scene {SceneManager.ActiveSceneName}");
                return;
            }
            if (host.FramesDrawn > _drawnAt)
            {
                if (Environment.GetEnvironmentVariable("BENCH_START_TRACE") == "1") Console.WriteLine($"  map drawn in frame {_drawnAt}");
                Seen();
                Seen = null;
            }
        }
    }
}
