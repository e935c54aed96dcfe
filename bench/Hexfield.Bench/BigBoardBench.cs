using System.Diagnostics;
using System.Globalization;
using System.Text;
using Hexfield.Engine;
using Hexfield.Engine.Raylib;
using Hexfield.Game;
using static Raylib_cs.Raylib;

namespace Hexfield.Bench;

/// <summary>
/// Boards of 9×14, 30×30 and 60×60 cells, each in a fresh process: the match's load, its memory, the draw calls
/// and the frame time of the player's first turn (four teams in the corners), and on the largest a bot's turn
/// with half the board held.
/// </summary>
internal static class BigBoardBench
{
    private static readonly (int Cols, int Rows)[] Sizes = [(9, 14), (30, 30), (60, 60)];

    public static void Run(Figures figures, int frames)
    {
        var rows = new List<string[]>();
        foreach (var (c, r) in Sizes)
        {
            var line = Child(c, r, frames);
            rows.Add(line);
            Console.WriteLine($"  {c}x{r}: load {line[0]} ms, frame {line[1]} ms, {line[2]} draw calls for {line[3]} objects, {line[4]} MB resident, {line[5]} MB managed, bot turn {line[6]} ms");
        }
        double D(int i, int k) => double.Parse(rows[i][k], CultureInfo.InvariantCulture);
        int looks = (int)D(0, 7);
        figures.Add("60x60 board: draw calls / 9x14 board's", $"{rows[2][2]} / {rows[0][2]}", "a few more at most", D(2, 2) <= D(0, 2) + 3 * looks,
            $"30x30: {rows[1][2]}; objects drawn {rows[0][3]} / {rows[1][3]} / {rows[2][3]}, of them coarse (small on screen) {rows[0][8]} / {rows[1][8]} / {rows[2][8]} ({looks} surface calls on the small board, the rest the shadow pass)");
        figures.Add("60x60 board: frame time / 9x14 board's", Figures.F(D(2, 1) / D(0, 1)), "<= 3", D(2, 1) / D(0, 1) <= 3,
            $"median of {frames} frames, 1280x720: {rows[0][1]} / {rows[1][1]} / {rows[2][1]} ms (9x14 / 30x30 / 60x60)");
        figures.Add("60x60 board: load to the first turn", rows[2][0] + " ms", "<= 1000 ms", D(2, 0) <= 1000,
            $"9x14 {rows[0][0]} ms, 30x30 {rows[1][0]} ms: the match scene built, the board read and laid, figures made");
        figures.Add("60x60 board: resident memory / 9x14 match's", Figures.F(D(2, 4) / D(0, 4)), "<= 1.5", D(2, 4) / D(0, 4) <= 1.5,
            $"{rows[0][4]} / {rows[1][4]} / {rows[2][4]} MB resident, {rows[0][5]} / {rows[1][5]} / {rows[2][5]} MB managed, each in its own process");
        figures.Add("60x60 board, half held: a bot's turn", rows[2][6] + " ms", "<= 16.7 ms", D(2, 6) <= 1000.0 / 60,
            "the slowest of 20 move choices of one bot team (the frame budget at 60 Hz)");
    }

    private static string[] Child(int cols, int rows, int frames)
    {
        var self = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(self) { UseShellExecute = false, RedirectStandardOutput = true };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Hexfield.Bench.dll"));
        psi.ArgumentList.Add("bigboard-child");
        psi.ArgumentList.Add(cols.ToString(CultureInfo.InvariantCulture));
        psi.ArgumentList.Add(rows.ToString(CultureInfo.InvariantCulture));
        psi.ArgumentList.Add(frames.ToString(CultureInfo.InvariantCulture));
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var line = output.Split('\n').LastOrDefault(l => l.StartsWith("board ", StringComparison.Ordinal));
        if (line == null) throw new InvalidOperationException($"bigboard-child {cols}x{rows} said: {output}");
        return line["board ".Length..].Trim().Split(' ');
    }

    /// <summary>
    /// One board in this process: prints "board LOAD FRAME CALLS OBJECTS RSS HEAP BOT LOOKS COARSE"; with
    /// <paramref name="shot"/> it also writes the last frame there (the same world and clock every time, so
    /// two builds' pictures can be compared pixel for pixel).
    /// </summary>
    public static int ChildRun(int cols, int rows, int frames, string? shot = null)
    {
        SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        SetConfigFlags(Raylib_cs.ConfigFlags.Msaa4xHint);
        InitWindow(1280, 720, "Hexfield bench");
        var g = new GameFrames();
        try
        {
            g.Init();
            g.NewGame(beforeMain: () => Prefs.SetInt(GameManager.LEVELS_COMPLETED_KEY, 1));
            for (int i = 0; i < 3; i++) g.Frame();
            var sw = Stopwatch.StartNew();
            g.StartMatch(Level(cols, rows), 1f, autoPlayer: false);
            double load = sw.Elapsed.TotalMilliseconds;
            for (int i = 0; i < 20; i++) g.Frame();
            var times = new List<double>();
            for (int i = 0; i < frames; i++)
            {
                sw.Restart();
                g.Frame();
                // The window's host takes the picture's print after every step to know whether to draw.
                _ = PictureFingerprint.Of(g.Rt);
                times.Add(sw.Elapsed.TotalMilliseconds);
            }
            if (shot != null)
                g.Draw(() =>
                {
                    var img = LoadImageFromScreen();
                    ExportImage(img, shot);
                    UnloadImage(img);
                });
            var s = g.R3.Stats;
            int calls = s.MeshDraws + s.ShadowDraws;
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            var proc = Process.GetCurrentProcess();
            proc.Refresh();
            double rss = proc.WorkingSet64 / 1048576.0, heap = GC.GetTotalMemory(true) / 1048576.0;
            double bot = BotTurn(cols, rows);
            Console.WriteLine(FormattableString.Invariant(
                $"board {load:0} {Stats.Percentile(times, 50):0.0} {calls} {s.Objects} {rss:0} {heap:0} {bot:0.00} {s.MeshDraws} {s.Coarse}"));
            return 0;
        }
        finally
        {
            g.Shutdown();
            CloseWindow();
        }
    }

    // Half the cells held by four teams at random, then one bot's move choice timed.
    private static double BotTurn(int cols, int rows)
    {
        var match = LevelManager.Instance!;
        var grid = match.hexGrid!;
        var rng = new Random(7);
        for (int c = 0; c < grid.ColumnCount(); c++)
            for (int r = 0; r < grid.RowCount(); r++)
                if (grid.GetHexagonTile(c, r) is { IsEmpty: true } && rng.NextDouble() < 0.5)
                    grid.UpdateTile(c, r, (HexTeam)(rng.Next(4) + 1), refreshVisual: false);
        var bot = match.bots.First(b => b.Team == HexTeam.TEAM_2);
        double worst = 0;
        var sw = new Stopwatch();
        for (int i = 0; i < 25; i++)
        {
            sw.Restart();
            _ = bot.CalculateAction();
            if (i >= 5) worst = Math.Max(worst, sw.Elapsed.TotalMilliseconds);
        }
        return worst;
    }

    /// <summary>An open board with one piece of each of four teams near the corners.</summary>
    public static string Level(int cols, int rows)
    {
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"{{\"rows\":{rows},\"colums\":{cols},\"tiles\":[");
        for (int c = 0; c < cols; c++)
        {
            if (c > 0) sb.Append(',');
            sb.Append('[');
            for (int r = 0; r < rows; r++)
            {
                if (r > 0) sb.Append(',');
                int team = (c, r) == (0, 0) ? 1 : (c, r) == (cols - 1, rows - 1) ? 2 : (c, r) == (cols - 1, 0) ? 3 : (c, r) == (0, rows - 1) ? 4 : 0;
                sb.Append(CultureInfo.InvariantCulture, $"{{\"state\":{team}}}");
            }
            sb.Append(']');
        }
        sb.Append("]}");
        return sb.ToString();
    }
}
