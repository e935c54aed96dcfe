/*
 * Runs the chosen benchmark parts in a fixed order, gathers their results in one shared Figures
 * and prints the table at the end. The parts from "moves" to "boards" run before this process
 * opens its window; "match", "idle" and the long steady runs then share one window and one
 * GameFrames, which is shut down whatever happens. The exit code is 0 when the figures met their
 * goals, 3 when some did not, and 1 when there is no display.
 */
using System.Runtime.InteropServices;
using Hexfield.Engine.Raylib;
using static Raylib_cs.Raylib;

namespace Hexfield.Bench;

/// <summary>Every figure in one run, then the table; --quick runs shorter counts (not for RESULTS.md).</summary>
internal static class AllBench
{
    public static int Run(string[] args)
    {
        bool quick = args.Contains("--quick");
        string? results = null;
        string? only = null;
        // Steps by one, not by pairs, so a lone switch such as --quick may stand anywhere.
        // Stopping one short keeps args[i + 1] in range, so a --results or --only given last,
        // without a value, is ignored.
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--results") results = args[i + 1];
            if (args[i] == "--only") only = args[i + 1];
        }
        // Without --only every part runs. Names are compared exactly and not trimmed: "moves,sim"
        // picks two parts, while "moves, sim" as one argument picks only the first.
        bool Part(string name) => only == null || only.Split(',').Contains(name);
        if (!DisplayCheck.DisplayAvailable())
        {
            Console.Error.WriteLine("bench: no display found (set DISPLAY; a virtual display such as Xvfb will do)");
            return 1;
        }
        int steady = quick ? 1000 : 10_000;
        // The environment variable wins over --quick as well; text that is not a whole number
        // throws here, before anything is measured.
        if (Environment.GetEnvironmentVariable("BENCH_STEADY") is { } n) steady = int.Parse(n);
        var figures = new Figures();
        // Read now: the load when the run began.
        string machine = Machine();

        if (Part("moves"))
        {
            Console.WriteLine("move listing");
            MovesBench.Run(figures, quick ? 2000 : 20_000);
        }
        if (Part("sim"))
        {
            Console.WriteLine("headless simulation");
            SimBench.Speed(figures, quick ? 10 : 40);
            SimBench.PoolHighWater(figures, quick ? 12 : 100);
            JobsBench.Run(figures, quick ? 2 : 50);
        }
        if (Part("startup"))
        {
            Console.WriteLine("start-up");
            // A start moves by tens of milliseconds from run to run here: the median of nine holds still.
            StartupBench.Run(figures, quick ? 1 : 9);
        }
        if (Part("native"))
        {
            Console.WriteLine("start-up, natively compiled");
            StartupBench.Native(figures, quick ? 1 : 9);
        }

        if (Part("boards"))
        {
            Console.WriteLine("big boards (each in its own process, 1280x720, MSAA 4x, uncapped)");
            BigBoardBench.Run(figures, quick ? 10 : 40);
        }

        SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        // The MSAA hint counts only when the window is created, so it has to come before
        // InitWindow.
        SetConfigFlags(Raylib_cs.ConfigFlags.Msaa4xHint);
        InitWindow(1280, 720, "Hexfield bench");
        var g = new GameFrames();
        try
        {
            g.Init();
            if (Part("match"))
            {
                Console.WriteLine("match frame against bare raylib (1280x720, MSAA 4x, uncapped)");
                MatchBench.Run(g, figures, quick ? 4 : 8, quick ? 30 : 50);
            }
            if (Part("idle"))
            {
                Console.WriteLine("idle: CPU per wall second on still scenes (1280x720, wall clock, capped)");
                IdleBench.Run(g, figures, quick ? 4 : 10);
            }
            // Long runs are about allocations and relative frame times: a small window keeps the
            // software rasteriser's fill cost from dominating them.
            SetWindowSize(SteadyWidth, SteadyHeight);
            // EndDrawing also polls window events, so these empty frames let the resize arrive
            // before the steady runs begin.
            for (int i = 0; i < 3; i++) { BeginDrawing(); EndDrawing(); }
            Console.WriteLine($"steady frames ({steady} each, {SteadyWidth}x{SteadyHeight})");
            if (Part("steady")) SteadyBench.Match(g, figures, steady, quick ? 150 : 4000);
            if (Part("map")) SteadyBench.Map(g, figures, steady);
            if (Part("results")) SteadyBench.Results(g, figures, steady);
        }
        finally
        {
            // Shut down before CloseWindow, while the graphics context that its GPU resources
            // belong to still exists.
            g.Shutdown();
            CloseWindow();
        }

        Console.WriteLine();
        Console.Write(figures.Table());
        // A full run keeps its figures beside the benchmark.
        if (results == null && !quick && only == null) results = RepoFile("bench", "RESULTS.md");
        if (results != null)
            figures.WriteResults(results, machine, "dotnet run -c Release --project bench/Hexfield.Bench");
        return figures.AllMet ? 0 : 3;
    }

    private const int SteadyWidth = 480, SteadyHeight = 270;

    /// <summary>
    /// Climbs from the current directory to the first folder that holds Hexfield.slnx and joins the
    /// parts to it; null when no parent holds it.
    /// </summary>
    private static string? RepoFile(params string[] parts)
    {
        for (var d = new DirectoryInfo(Environment.CurrentDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Hexfield.slnx"))) return Path.Combine([d.FullName, .. parts]);
        return null;
    }

    private static string Machine()
    {
        string cpu = "";
        try
        {
            // Splits at the first colon only, so a colon inside the model's name survives. No such
            // line, or no such file, leaves the name empty and the brackets out of the result.
            cpu = File.ReadLines("/proc/cpuinfo").FirstOrDefault(l => l.StartsWith("model name", StringComparison.Ordinal))?.Split(':', 2)[1].Trim() ?? "";
        }
        catch (IOException) { }
        string gl = "Mesa software rendering under Xvfb";
        // Other work on the machine moves every figure: the load when the run began says how much.
        string load = "";
        try
        {
            load = ", load average " + File.ReadAllText("/proc/loadavg").Split(' ')[0] + " at the start";
        }
        catch (IOException) { }
        return $"{Environment.ProcessorCount} cores{(cpu.Length > 0 ? " (" + cpu + ")" : "")}, {RuntimeInformation.OSDescription}, .NET {Environment.Version}, {gl}{load}";
    }
}
