using Hexfield.Engine;
using Hexfield.Engine.Raylib;

namespace Hexfield;

public static class Program
{
    public const int ExitUsage = 2;

    public static int Main(string[] args)
    {
        StartTrace.Mark("main");
        var parsed = CommandLine.Parse(args);
        if (parsed.Options is not { } options) return UsageError(parsed.Error!);
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage());
            return 0;
        }
        if (options.Version)
        {
            Console.WriteLine($"hexfield {AppVersion.Text}");
            return 0;
        }
        if (options.ExportIconsDir != null)
        {
            foreach (var file in IconFiles.Export(options.ExportIconsDir)) Console.WriteLine(file);
            return 0;
        }

        if (options.DataDir != null)
        {
            if (UseDataDir(options.DataDir) is { } dirError) return UsageError(dirError);
            AppPaths.DataFolderOverride = options.DataDir;
        }
        SaveGate.InstallIfAsked();
        // Headless runs only record what would sound, and make a model when a match places it.
        if (options.Simulate != null || options.SimulateCampaign) Hexfield.Content.GameContent.PrepareAhead = false;
        if (options.Simulate != null) return Simulate(options, args);
        if (options.SimulateCampaign)
        {
            if (SimulationJobs.IsWorker) return SimulationJobs.WorkCampaigns(Console.In, Console.Out);
            int jobs = options.Jobs ?? Environment.ProcessorCount;
            return Hexfield.Content.CampaignSimulator.Run(options.Runs, options.Seed, options.Skill, Console.Out, Console.Error,
                jobs > 1 ? (runs, seed, skill, levels) => SimulationJobs.PlayCampaigns(runs, seed, skill, levels, jobs, args) : null);
        }
        if (options.TourDir != null) return Tour.TourLauncher.Run(options, Console.Out);

        // The window's stored size is read when it opens: the preferences are read on a worker meanwhile, and the
        // host waits for them before it reads the size. Nothing else touches the world until then. A scene named
        // on the command line is checked before any window opens, so the content is registered first, then the
        // preferences read; a plain start registers it while the window opens.
        var preferences = Boot.BeginStart(options.Scene == null ? () => Prefs.Open() : null);
        var rt = Runtime.Current;
        if (options.Scene is { } named)
        {
            Boot.RegisterScenes(rt);
            if (!rt.Scenes.Has(named))
            {
                var names = string.Join(", ", rt.Scenes.All.OrderBy(s => s.BuildIndex).Select(s => s.Name));
                return UsageError($"--scene NAME: no scene named '{named}' (scenes: {names})");
            }
        }

        preferences ??= Task.Run(() => Prefs.Open());
        int frames = options.Frames ?? (options.ScreenshotPath != null ? LaunchOptions.DefaultScreenshotFrames : 0);
        var settings = new HostSettings
        {
            FrameLimit = frames,
            ScreenshotPath = options.ScreenshotPath,
            // A scripted run steps a fixed 60 Hz clock so its last frame looks the same on any machine.
            Clock = frames > 0 ? new FixedStepClock(1f / 60f) : null,
            WhileWindowOpens = options.Scene == null ? () => Boot.RegisterScenes(rt) : null,
            OpenFirstScene = () => Boot.BootGame(rt, options.Scene ?? Boot.StartupScene(rt)),
            Icon = Boot.Icon,
            PreferencesOpening = preferences,
            PreferencesFolder = AppPaths.DataFolder,
        };
        return new RaylibHost().Run(settings, _ => { });
    }

    private static int UsageError(string error)
    {
        Console.Error.WriteLine($"hexfield: {error}");
        Console.Error.WriteLine();
        Console.Error.WriteLine(CommandLine.Usage());
        return ExitUsage;
    }

    /// <summary>Moves the preferences and saves into <paramref name="dir"/>; the reason when it cannot be used.</summary>
    private static string? UseDataDir(string dir)
    {
        string full;
        try
        {
            full = Path.GetFullPath(dir);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"--data-dir DIR: '{dir}' is not a usable path";
        }
        if (File.Exists(full)) return $"--data-dir DIR: '{dir}' is a file, not a folder";
        return null;
    }

    private static int Simulate(LaunchOptions options, string[] args)
    {
        if (SimulationJobs.IsWorker) return SimulationJobs.Work(Console.In, Console.Out);
        int jobs = options.Jobs ?? Environment.ProcessorCount;
        return Hexfield.Content.Simulator.Run(options.Simulate!.Value, options.Level, options.Difficulty, options.Seed, Console.Out, Console.Error,
            playAll: jobs > 1 ? all => SimulationJobs.PlayAll(all, jobs, args) : null);
    }
}
