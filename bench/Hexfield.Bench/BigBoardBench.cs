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
/// with half the board held. The same boards late in a match (most cells held, each with its top and figure) are
/// measured beside them, as a player's big board looks for most of its match.
/// </summary>
internal static class BigBoardBench
{
    private static readonly (int Cols, int Rows)[] Sizes = [(9, 14), (30, 30), (60, 60)];

    public static void Run(Figures figures, int frames)
    {
        var rows = new List<string[]>();
        foreach (var (c, r) in Sizes)
        {
            var line = Child(c, r, frames, late: false);
            rows.Add(line);
            Console.WriteLine($"  {c}x{r}: load {line[0]} ms, frame {line[1]} ms ({line[12]} ms of CPU), {line[2]} draw calls for {line[3]} objects, {line[4]} MB resident, {line[5]} MB managed, bot turn {line[6]} ms");
        }
        var late = new List<string[]>();
        foreach (var (c, r) in Sizes)
        {
            var line = Child(c, r, frames, late: true);
            late.Add(line);
            Console.WriteLine($"  {c}x{r} late: frame {line[1]} ms, {line[2]} draw calls for {line[3]} objects ({line[9]} outline), {line[4]} MB resident, {line[5]} MB managed, {line[10]} held cells, of the frame {line[11]} ms the world's step, {line[12]} ms of CPU a frame ({line[13]} cores), {line[14]} ms of it on the thread that sends the frame, {line[15]} + {line[16]} triangles (surfaces + outlines)");
        }
        double D(int i, int k) => double.Parse(rows[i][k], CultureInfo.InvariantCulture);
        double L(int i, int k) => double.Parse(late[i][k], CultureInfo.InvariantCulture);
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
        int lateLooks = (int)L(0, 7);
        figures.Add("60x60 board late in a match: draw calls / 9x14's", $"{late[2][2]} / {late[0][2]}", "a few more at most", L(2, 2) <= L(0, 2) + 3 * lateLooks,
            $"30x30: {late[1][2]}; surface, shadow and outline calls; {late[0][10]} / {late[1][10]} / {late[2][10]} cells held, each with its top and figure; objects drawn {late[0][3]} / {late[1][3]} / {late[2][3]}, of them coarse {late[0][8]} / {late[1][8]} / {late[2][8]}");
        figures.Add("60x60 board late in a match: frame time / 9x14's", Figures.F(L(2, 1) / L(0, 1)), "<= 3", L(2, 1) / L(0, 1) <= 3,
            $"median of {frames} frames, 1280x720: {late[0][1]} / {late[1][1]} / {late[2][1]} ms (9x14 / 30x30 / 60x60), the same late state on each; CPU a frame, every thread: {late[0][12]} / {late[1][12]} / {late[2][12]} ms, the sending thread's: {late[0][14]} / {late[1][14]} / {late[2][14]} ms; triangles: {late[0][15]} / {late[1][15]} / {late[2][15]} surface, {late[0][16]} / {late[1][16]} / {late[2][16]} outline");
        figures.Add("60x60 board late in a match: resident memory / 9x14's", Figures.F(L(2, 4) / L(0, 4)), "<= 1.5", L(2, 4) / L(0, 4) <= 1.5,
            $"{late[0][4]} / {late[1][4]} / {late[2][4]} MB resident, {late[0][5]} / {late[1][5]} / {late[2][5]} MB managed");
    }

    private static string[] Child(int cols, int rows, int frames, bool late)
    {
        var self = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(self) { UseShellExecute = false, RedirectStandardOutput = true };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Hexfield.Bench.dll"));
        psi.ArgumentList.Add("bigboard-child");
        psi.ArgumentList.Add(cols.ToString(CultureInfo.InvariantCulture));
        psi.ArgumentList.Add(rows.ToString(CultureInfo.InvariantCulture));
        psi.ArgumentList.Add(frames.ToString(CultureInfo.InvariantCulture));
        if (late) psi.ArgumentList.Add("--late");
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var line = output.Split('\n').LastOrDefault(l => l.StartsWith("board ", StringComparison.Ordinal));
        if (line == null) throw new InvalidOperationException($"bigboard-child {cols}x{rows} said: {output}");
        return line["board ".Length..].Trim().Split(' ');
    }

    /// <summary>
    /// One board in this process: prints "board LOAD FRAME CALLS OBJECTS RSS HEAP BOT LOOKS COARSE OUTLINES HELD STEP CPU CORES MAIN TRIS HULLTRIS"
    /// (STEP: the median frame's world step, the rest of FRAME is drawing; CPU: the process's CPU milliseconds per
    /// frame, every thread, and CORES that per wall second; MAIN: this thread's CPU milliseconds per frame, where a
    /// software driver shades the vertices and sets up the triangles; TRIS, HULLTRIS: the last frame's triangles);
    /// <paramref name="late"/> fills the board first as a match late on holds it. With <paramref name="shot"/>
    /// it also writes the last frame there (the same world and clock every time, so two builds' pictures can be
    /// compared pixel for pixel).
    /// </summary>
    public static int ChildRun(int cols, int rows, int frames, bool late = false, string? shot = null)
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
            int held = late ? FillLate() : 4;
            // Past the tops' bounce and the figures' growth, so the frames timed are the steady ones of a turn.
            for (int i = 0; i < (late ? 90 : 20); i++) g.Frame();
            var times = new List<double>();
            var steps = new List<double>();
            var self = Process.GetCurrentProcess();
            var cpu0 = self.TotalProcessorTime;
            double main0 = MainThreadMs();
            var wall = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++)
            {
                sw.Restart();
                steps.Add(g.Frame());
                // The window's host takes the picture's print after every step to know whether to draw.
                _ = PictureFingerprint.Of(g.Rt);
                times.Add(sw.Elapsed.TotalMilliseconds);
            }
            self.Refresh();
            // Every thread's CPU (the software rasteriser's workers too) per frame, and per wall second.
            double cpuPerFrame = (self.TotalProcessorTime - cpu0).TotalMilliseconds / frames;
            double cores = (self.TotalProcessorTime - cpu0).TotalMilliseconds / wall.Elapsed.TotalMilliseconds;
            double mainPerFrame = (MainThreadMs() - main0) / frames;
            if (shot != null)
                g.Draw(() =>
                {
                    var img = LoadImageFromScreen();
                    ExportImage(img, shot);
                    UnloadImage(img);
                });
            var s = g.R3.Stats;
            int calls = s.MeshDraws + s.ShadowDraws + s.OutlineDraws;
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            var proc = Process.GetCurrentProcess();
            proc.Refresh();
            double rss = proc.WorkingSet64 / 1048576.0, heap = GC.GetTotalMemory(true) / 1048576.0;
            double bot = BotTurn(cols, rows);
            Console.WriteLine(FormattableString.Invariant(
                $"board {load:0} {Stats.Percentile(times, 50):0.0} {calls} {s.Objects} {rss:0} {heap:0} {bot:0.00} {s.MeshDraws} {s.Coarse} {s.OutlineDraws} {held} {Stats.Percentile(steps, 50):0.0} {cpuPerFrame:0.0} {cores:0.0} {mainPerFrame:0.0} {s.Triangles} {s.OutlineTriangles}"));
            return 0;
        }
        finally
        {
            g.Shutdown();
            CloseWindow();
        }
    }

    // This thread's time on a core so far (the driver sends and shades the vertices here), in milliseconds.
    private static double MainThreadMs()
    {
        try { return long.Parse(File.ReadAllText("/proc/thread-self/schedstat").Split(' ')[0], CultureInfo.InvariantCulture) / 1e6; }
        catch (IOException) { return double.NaN; }
    }

    /// <summary>
    /// The board late in a match: the four teams have spread from their corners to meet, holding each cell
    /// nearest their own corner; a few cells are still open. Set cell by cell as the match's own moves and its
    /// end fill do (the board model first, then the top and figure). Returns the cells held.
    /// </summary>
    private static int FillLate()
    {
        var grid = LevelManager.Instance!.hexGrid!;
        int cols = grid.ColumnCount(), rows = grid.RowCount(), held = 0;
        var rng = new Random(11);
        (int C, int R, HexTeam T)[] corners = [(0, 0, HexTeam.TEAM_1), (cols - 1, rows - 1, HexTeam.TEAM_2), (cols - 1, 0, HexTeam.TEAM_3), (0, rows - 1, HexTeam.TEAM_4)];
        for (int c = 0; c < cols; c++)
            for (int r = 0; r < rows; r++)
            {
                var tile = grid.GetHexagonTile(c, r);
                if (tile == null) continue;
                if (!tile.IsEmpty) { held++; continue; }
                if (rng.NextDouble() < 0.1) continue;
                var team = corners.MinBy(k => (k.C - c) * (k.C - c) * rows * rows + (k.R - r) * (k.R - r) * cols * cols).T;
                grid.UpdateTile(c, r, team, refreshVisual: true);
                held++;
            }
        return held;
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
