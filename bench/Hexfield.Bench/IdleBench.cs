using System.Diagnostics;
using Hexfield.Engine;
using Hexfield.Engine.Raylib;
using Hexfield.Game;
using static Raylib_cs.Raylib;

namespace Hexfield.Bench;

/// <summary>
/// The whole process's CPU time per wall second while the player looks at a still scene (their turn in a
/// match, the map), on a wall clock at the window's cap, with the host's own frame pacer deciding what to
/// draw; against a bare raylib loop drawing the same picture as often as ours drew and waiting in between.
/// And the same with the window minimised.
/// </summary>
internal static class IdleBench
{
    private const int Cap = 60;

    public static void Run(GameFrames g, Figures figures, double seconds)
    {
        SetTargetFPS(Cap);
        try
        {
            var (_, text, cells) = GameFrames.LargestLevel();
            // A returning player: no tutorial over the board.
            g.NewGame(beforeMain: () => Prefs.SetInt(GameManager.LEVELS_COMPLETED_KEY, 1));
            g.StartMatch(text, 1f, autoPlayer: false);
            for (int i = 0; i < 240; i++) g.Frame();
            Side(g, figures, $"match, waiting for the player's move ({cells} cells)", "match waiting", seconds);

            g.NewGame();
            for (int i = 0; i < 240; i++) g.Frame();
            Side(g, figures, "map", "map", seconds);
        }
        finally
        {
            SetTargetFPS(0);
        }
    }

    private static void Side(GameFrames g, Figures figures, string where, string name, double seconds)
    {
        var rt = g.Rt;
        rt.Clock = new RealClock();
        var pacer = new FramePacer();
        var (cpu, drawn) = Measure(seconds, () =>
        {
            rt.Step();
            if (pacer.ShouldDraw(rt, minimised: false, focused: true, resized: false))
            {
                g.Draw();
                pacer.Drew();
                return true;
            }
            pacer.WaitWithoutDrawing(Cap);
            return false;
        });
        double fps = drawn / seconds;

        using var bare = MatchBench.BareOfWorld(rt, out _, out _);
        double period = fps > 0 ? 1.0 / fps : double.PositiveInfinity;
        var clock = Stopwatch.StartNew();
        double next = 0;
        var (bareCpu, _) = Measure(seconds, () =>
        {
            // A window waiting on events: it draws when one is due, and sleeps until then.
            double now = clock.Elapsed.TotalSeconds;
            if (now >= next)
            {
                bare.Frame();
                next = Math.Max(next + period, now);
                return true;
            }
            Thread.Sleep(TimeSpan.FromSeconds(Math.Min(next - now, 0.05)));
            PollInputEvents();
            return false;
        });

        // Minimised: the world steps on, nothing is drawn.
        var (hidden, _) = Measure(Math.Min(seconds, 5), () =>
        {
            rt.Step();
            if (pacer.ShouldDraw(rt, minimised: true, focused: false, resized: false)) g.Draw();
            else pacer.WaitWithoutDrawing(Cap);
            return false;
        });
        rt.Clock = new FixedStepClock(1f / 60f);

        double ratio = cpu / Math.Max(bareCpu, 1e-3);
        figures.Add($"idle, {name}: CPU per wall second / bare window", Figures.F(ratio), "<= 1.5", ratio <= 1.5,
            $"{where}: ours {Figures.F(cpu * 100, "0.0")} % of a core drawing {Figures.F(fps, "0.0")} frames/s (the rest of the {Cap}/s stepped, not drawn), " +
            $"bare {Figures.F(bareCpu * 100, "0.0")} % drawing the same picture as often");
        figures.Add($"idle, {name}, minimised: CPU per wall second", Figures.F(hidden * 100, "0.0") + " %", "< 5 %", hidden < 0.05,
            "the world steps on at the cap, nothing drawn");
    }

    /// <summary>Runs the loop body for a span of wall time; returns cores used (CPU seconds per wall second) and frames drawn.</summary>
    private static (double Cores, int Drawn) Measure(double seconds, Func<bool> body)
    {
        var proc = Process.GetCurrentProcess();
        proc.Refresh();
        var cpu0 = proc.TotalProcessorTime;
        var wall = Stopwatch.StartNew();
        int drawn = 0;
        while (wall.Elapsed.TotalSeconds < seconds)
            if (body()) drawn++;
        proc.Refresh();
        return ((proc.TotalProcessorTime - cpu0).TotalSeconds / wall.Elapsed.TotalSeconds, drawn);
    }
}
