/*
 * Times the same board through Renderer3D and through BareLoop and checks two goals: the ratio of
 * median frame times, and no managed allocation in our frames. Run reads the options, opens one
 * window and calls Case twice, with and without shadows. Case builds the scene, warms both sides
 * up, lets them take turns, and compares the two lists of times. The exit code is 0 when both
 * cases meet their goals, 3 when one misses, and 1 without a display.
 */
using System.Diagnostics;
using Hexfield.Engine;
using Hexfield.Engine.Raylib;
using static Raylib_cs.Raylib;

namespace Hexfield.Bench;

/// <summary>
/// A board of 126 hexagonal prisms drawn by our renderer and by a bare raylib loop that does the same GPU
/// work, in alternating rounds within one run. Prints the ratio of median frame times and the managed
/// bytes our frame allocates once steady.
/// </summary>
internal static class BoardBench
{
    private const double RatioGoal = 1.3;

    public static int Run(string[] args)
    {
        int rounds = 10, framesPerRound = 100, warmup = 60;
        string? shots = null;
        // Reads strict name and value pairs, so a lone switch would shift those after it. A pair
        // with an unknown name is skipped.
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--rounds") rounds = int.Parse(args[i + 1]);
            else if (args[i] == "--frames") framesPerRound = int.Parse(args[i + 1]);
            else if (args[i] == "--shots") shots = args[i + 1];
        }
        if (!DisplayCheck.DisplayAvailable())
        {
            Console.Error.WriteLine("bench: no display found (set DISPLAY; a virtual display such as Xvfb will do)");
            return 1;
        }

        SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        SetConfigFlags(Raylib_cs.ConfigFlags.Msaa4xHint);
        InitWindow(1280, 720, "Hexfield bench");
        try
        {
            Console.WriteLine($"board of {BoardScene.Columns} x {BoardScene.Rows} prisms, 1280x720, MSAA 4x, uncapped; {rounds} rounds of {framesPerRound} frames each side");
            bool ok = true;
            // Uses &= rather than &&, so the second case runs and reports even after the first has
            // missed.
            ok &= Case("shadows on, every cell casting", cellsCast: true, shadows: true, rounds, framesPerRound, warmup, shots);
            // No folder is passed here, since this case would overwrite the first one's pictures
            // under the same names.
            ok &= Case("shadows off", cellsCast: false, shadows: false, rounds, framesPerRound, warmup, null);
            return ok ? 0 : 3;
        }
        finally
        {
            CloseWindow();
        }
    }

    private static bool Case(string name, bool cellsCast, bool shadows, int rounds, int frames, int warmup, string? shots)
    {
        var rt = Runtime.Reset(new FixedStepClock(1f / 60f));
        var (cam, sun, cells) = BoardScene.Build(cellsCast);
        // Our renderer learns of this from the sun and the bare loop from its flag; both must
        // agree, or the ratio would compare different work.
        if (!shadows) sun.Shadows = LightShadows.None;
        var renderer = new Renderer3D();
        renderer.Init();
        // Copies camera, light and cells now, so the scene must be final by this line. It is
        // disposed when Case returns, before Run closes the window.
        using var bare = new BareLoop(cam, sun, cells, shadows);

        // Sized up front: growing them inside the measured frames would count as our allocations.
        var ours = new List<double>(rounds * frames);
        var theirs = new List<double>(rounds * frames);
        long allocated = 0;
        int allocFrames = 0;
        var sw = new Stopwatch();

        // The runtime's step is timed with the drawing, so our side also pays for updating the
        // scene.
        void OurFrame(Action? beforePresent = null)
        {
            rt.Step();
            BeginDrawing();
            ClearBackground(Raylib_cs.Color.Black);
            renderer.Render(rt);
            beforePresent?.Invoke();
            EndDrawing();
        }

        for (int i = 0; i < warmup; i++) { OurFrame(); bare.Frame(); }
        void OurRound()
        {
            // Measured round the whole round, so the timing code counts too; it covers this thread
            // only.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++)
            {
                sw.Restart();
                OurFrame();
                ours.Add(sw.Elapsed.TotalMilliseconds);
            }
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            allocFrames += frames;
        }

        void BareRound()
        {
            for (int i = 0; i < frames; i++)
            {
                sw.Restart();
                bare.Frame();
                theirs.Add(sw.Elapsed.TotalMilliseconds);
            }
        }

        // Taking turns spreads slow changes in the machine's speed over both sides instead of
        // charging them to one.
        Stats.Alternate(rounds, OurRound, BareRound);
        if (shots != null)
        {
            // Both sides should show the same picture; the files let a person check that.
            Directory.CreateDirectory(shots);
            // Extra frames after the timed rounds, so saving the pictures enters neither the times
            // nor the byte count.
            OurFrame(() => Save(Path.Combine(shots, "ours.png")));
            bare.Frame(() => Save(Path.Combine(shots, "bare.png")));
        }
        renderer.Shutdown();

        double mo = Median(ours), mb = Median(theirs), ratio = mo / mb;
        double perFrame = (double)allocated / allocFrames;
        // Medians of 2.4 and 2.0 ms give 1.2 and pass. The byte goal is exact: a single allocation
        // in all the rounds fails it, even if the average prints as 0.0.
        bool met = ratio <= RatioGoal && allocated == 0;
        Console.WriteLine($"[{name}] draws per frame: {renderer.Stats.MeshDraws} lit, {renderer.Stats.ShadowDraws} shadow");
        Console.WriteLine($"[{name}] median frame: ours {mo:F3} ms ({1000 / mo:F0} fps), bare raylib {mb:F3} ms ({1000 / mb:F0} fps)");
        Console.WriteLine($"[{name}] ratio ours/bare: {ratio:F3} (goal <= {RatioGoal}); managed bytes per steady frame: {perFrame:F1} (goal 0) -> {(met ? "met" : "NOT met")}");
        return met;
    }

    /// <summary>
    /// Call it before EndDrawing, while the finished picture is still in the buffer that
    /// LoadImageFromScreen reads.
    /// </summary>
    private static void Save(string path)
    {
        var img = LoadImageFromScreen();
        ExportImage(img, path);
        UnloadImage(img);
    }

    /// <summary>
    /// Sorts a copy, leaving the caller's list in time order. An even count averages the middle
    /// two, so 4, 1, 3, 2 gives 2.5; an empty list gives 0.
    /// </summary>
    private static double Median(List<double> xs)
    {
        var a = xs.ToArray();
        Array.Sort(a);
        return a.Length == 0 ? 0 : a.Length % 2 == 1 ? a[a.Length / 2] : (a[a.Length / 2 - 1] + a[a.Length / 2]) * 0.5;
    }
}
