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
        // Likewise its data folder: a returning player's start finds the preferences an earlier one wrote.
        var cache = Directory.CreateTempSubdirectory("hexfield-bench-cache-").FullName;
        var data = Directory.CreateTempSubdirectory("hexfield-bench-data-").FullName;
        var skipData = Directory.CreateTempSubdirectory("hexfield-bench-data-").FullName;
        var ours = new List<double>();
        var bare = new List<double>();
        var skipped = new List<double>();
        double first;
        try
        {
            first = Child("startup-game", cache, data);
            Child("startup-skip", cache, skipData); // the run that gave the consent
            for (int i = 0; i < runs; i++)
            {
                bare.Add(Child("startup-bare", null, null));
                ours.Add(Child("startup-game", cache, data));
                skipped.Add(Child("startup-skip", cache, skipData));
            }
        }
        finally
        {
            foreach (var dir in new[] { cache, data, skipData })
                try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        double o = Stats.Percentile(ours, 50), b = Stats.Percentile(bare, 50), sk = Stats.Percentile(skipped, 50);
        figures.Add("start-up to the map's first frame / bare window's first frame", Figures.F(o / b, "0.00"), "<= 3", o / b <= 3,
            $"median of {runs}: ours {Figures.F(o, "0")} ms ({Spread(ours)}), bare {Figures.F(b, "0")} ms ({Spread(bare)}); Main straight to the map (the splash's own presentation not counted); " +
            $"with the JIT profile and the preferences of an earlier start (the very first start, without them: {Figures.F(first, "0")} ms)");
        figures.Add("start-up, splash skipped at once: map's first frame / bare window's", Figures.F(sk / b, "0.00"), "<= 1.5", sk / b <= 1.5,
            $"median of {runs}: ours {Figures.F(sk, "0")} ms ({Spread(skipped)}) from the launch through the splash (consent given on an earlier start, a key pressed on its first frame) to the map drawn");
    }

    private static string Spread(List<double> ms) => $"{Figures.F(ms.Min(), "0")}-{Figures.F(ms.Max(), "0")}";

    private static double Child(string mode, string? cache, string? data) => ChildRun(Environment.ProcessPath!, mode, cache, data).Ms;

    /// <summary>One start in a child process of <paramref name="program"/> (this bench, or its native build): its first frame and, for the game, its resident memory then.</summary>
    private static (double Ms, double RssMb) ChildRun(string program, string mode, string? cache, string? data)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true };
        // Run through the host when the bench itself runs as "dotnet Hexfield.Bench.dll".
        if (Path.GetFileNameWithoutExtension(program) == "dotnet") psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Hexfield.Bench.dll"));
        psi.ArgumentList.Add(mode);
        if (data != null)
        {
            psi.ArgumentList.Add(data);
            psi.ArgumentList.Add(cache ?? "-");
        }
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        double Value(string key)
        {
            var line = output.Split('\n').LastOrDefault(l => l.StartsWith(key + " ", StringComparison.Ordinal));
            return line == null ? double.NaN : double.Parse(line[(key.Length + 1)..], System.Globalization.CultureInfo.InvariantCulture);
        }
        double ms = Value("first-frame-ms");
        if (double.IsNaN(ms)) throw new InvalidOperationException($"{mode} said: {output}");
        return (ms, Value("rss-kb") / 1024.0);
    }

    /// <summary>
    /// The same two starts, both compiled ahead of time as the release compiles the game: this bench is built
    /// natively into a folder of its own (a minute or two), then its children run from there.
    /// </summary>
    public static void Native(Figures figures, int runs)
    {
        var dir = Directory.CreateTempSubdirectory("hexfield-bench-native-").FullName;
        try
        {
            var project = FindProject();
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "publish", project, "-c", "Release", "-r", "linux-x64", "-p:PublishAot=true", "--artifacts-path", Path.Combine(dir, "build"), "-o", Path.Combine(dir, "out") })
                psi.ArgumentList.Add(a);
            using (var build = Process.Start(psi)!)
            {
                var err = build.StandardError.ReadToEndAsync();
                var log = build.StandardOutput.ReadToEnd();
                build.WaitForExit();
                if (build.ExitCode != 0) throw new InvalidOperationException($"the native build of the bench failed:\n{log}{err.Result}");
            }
            var program = Path.Combine(dir, "out", "Hexfield.Bench");
            var ours = new List<double>();
            var bare = new List<double>();
            var rss = new List<double>();
            var data = Path.Combine(dir, "data");
            Directory.CreateDirectory(data);
            ChildRun(program, "startup-game", null, data); // the first start of a fresh build warms the disk cache, as for the JIT side
            for (int i = 0; i < runs; i++)
            {
                bare.Add(ChildRun(program, "startup-bare", null, null).Ms);
                var (ms, mb) = ChildRun(program, "startup-game", null, data);
                ours.Add(ms);
                rss.Add(mb);
            }
            double o = Stats.Percentile(ours, 50), b = Stats.Percentile(bare, 50);
            figures.Add("native start-up: map's first frame / native bare window's first frame", Figures.F(o / b, "0.00"), "<= 1.3", o / b <= 1.3,
                $"median of {runs}: ours {Figures.F(o, "0")} ms ({Spread(ours)}), bare {Figures.F(b, "0")} ms ({Spread(bare)}), both compiled ahead of time as the release is; Main straight to the map, the preferences of an earlier start");
            figures.Add("native start-up: resident memory at the map's first frame", Figures.F(Stats.Percentile(rss, 50), "0") + " MB", "reported", true,
                $"median of {runs}, VmRSS of the process (the software rasteriser's buffers included)");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static string FindProject()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var csproj = Path.Combine(d.FullName, "bench", "Hexfield.Bench", "Hexfield.Bench.csproj");
            if (File.Exists(csproj)) return csproj;
        }
        throw new InvalidOperationException("the bench's project was not found above " + AppContext.BaseDirectory);
    }

    // Resident memory now, from the kernel's view of this process (Linux).
    private static long ResidentKb()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return long.Parse(line[6..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (IOException) { }
        return -1;
    }

    // With HEXFIELD_START_TRACE=1: the CPU time each kind of thread has spent so far (the software rasteriser's
    // threads are the bulk of a first map frame here).
    private static void ThreadTimes()
    {
        var sums = new SortedDictionary<string, double>();
        double total = 0;
        foreach (var dir in Directory.GetDirectories("/proc/self/task"))
        {
            var stat = File.ReadAllText(Path.Combine(dir, "stat"));
            int close = stat.LastIndexOf(')');
            var name = stat[(stat.IndexOf('(') + 1)..close];
            name = System.Text.RegularExpressions.Regex.Replace(name, "[0-9]+$", "");
            var f = stat[(close + 2)..].Split(' ');
            double ms = (long.Parse(f[11]) + long.Parse(f[12])) * 10.0;
            sums[name] = sums.GetValueOrDefault(name) + ms;
            total += ms;
        }
        Console.Error.WriteLine($"start-trace cpu {total:F0} ms: " + string.Join(", ", sums.Where(kv => kv.Value > 0).Select(kv => $"{kv.Key.Trim()} {kv.Value:F0}")));
    }

    private static double SinceStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    private static void Report(double ms) => Console.WriteLine($"first-frame-ms {ms.ToString(System.Globalization.CultureInfo.InvariantCulture)}");

    /// <summary>The bare side: the same window flags, one cleared frame presented.</summary>
    public static int Bare()
    {
        StartTrace.Mark("bare: main");
        SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        SetConfigFlags(Raylib_cs.ConfigFlags.Msaa4xHint | Raylib_cs.ConfigFlags.ResizableWindow);
        InitWindow(1280, 720, "Hexfield bench");
        StartTrace.Mark("bare: window open");
        BeginDrawing();
        ClearBackground(new Raylib_cs.Color(206, 224, 236, 255));
        EndDrawing();
        Report(SinceStart());
        if (StartTrace.Enabled) ThreadTimes();
        CloseWindow();
        return 0;
    }

    /// <summary>
    /// Our side: the program's own start (JIT profile, content, "Main", the loading screen) up to the map's first
    /// frame, with the data and cache folders given (a returning player's: the preferences and the JIT profile
    /// earlier starts left). The same steps as Program.Main, through the same Boot calls.
    /// </summary>
    public static int Game(string data, string? cache, bool throughSplash = false)
    {
        StartTrace.Mark("main");
        AppPaths.DataFolderOverride = data;
        AppPaths.CacheFolderOverride = cache;
        // As a plain start of the program: the preferences read on a worker while the host prepares the window, the
        // content registered while the window opens.
        var preferences = Hexfield.Boot.BeginStart(() =>
        {
            Prefs.Open();
            // A returning player: consent given on an earlier run (the first run of the bench stores it).
            if (throughSplash && !Prefs.HasKey(Quillmoor.QuillmoorSplashScreen.GDPR_KEY)) Prefs.SetInt(Quillmoor.QuillmoorSplashScreen.GDPR_KEY, 1);
            StartTrace.Mark("preferences open");
        });
        var rt = Runtime.Current;
        var host = new RaylibHost();
        double at = -1;
        long rss = -1;
        int code = host.Run(new HostSettings
        {
            WhileWindowOpens = () => Hexfield.Boot.RegisterScenes(rt),
            OpenFirstScene = () => Hexfield.Boot.BootGame(rt, throughSplash ? SplashScene.Name : MapSceneContent.Name),
            Icon = Hexfield.Boot.Icon,
            PreferencesOpening = preferences,
            PreferencesFolder = data,
        }, r =>
        {
            // The player presses a key as soon as the splash is up.
            if (throughSplash) r.Service<InputState>().QueueKey(Key.Space, true);
            var watch = new GameObject("StartWatch");
            GameObject.DontDestroyOnLoad(watch);
            watch.AddComponent<FirstMapFrame>().Seen = () =>
            {
                at = SinceStart();
                rss = ResidentKb();
                StartTrace.Mark("the map's first frame is on screen");
                if (StartTrace.Enabled) Console.Error.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"start-trace collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}, paused {GC.GetTotalPauseDuration().TotalMilliseconds:F0} ms, {GC.GetTotalAllocatedBytes() >> 20} MB allocated; jit {System.Runtime.JitInfo.GetCompiledMethodCount()} methods, {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:F0} ms"));
                if (StartTrace.Enabled) ThreadTimes();
                host.RequestQuit();
            };
        });
        if (at < 0) return 1;
        Report(at);
        if (rss > 0) Console.WriteLine($"rss-kb {rss.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        return code;
    }

    /// <summary>Calls back in the frame after the first one drawn with the map scene up: that one has been presented.</summary>
    private sealed class FirstMapFrame : Component
    {
        public Action? Seen;
        private int _drawnAt = -1;

        protected override void Update()
        {
            var host = RaylibHost.Current;
            if (host == null || Seen == null) return;
            if (_drawnAt < 0)
            {
                // The map counts once it is built and started, not when its load begins.
                if (SceneManager.ActiveSceneName == MapSceneContent.Name && GameObject.FindObjectOfType<Hexfield.Game.MapScene>() is { mapState: not null })
                    _drawnAt = host.FramesDrawn;
                return;
            }
            if (host.FramesDrawn > _drawnAt)
            {
                Seen();
                Seen = null;
            }
        }
    }
}
