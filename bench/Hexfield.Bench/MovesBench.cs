using System.Diagnostics;
using Hexfield.Engine;
using Hexfield.Game;

namespace Hexfield.Bench;

/// <summary>
/// The bot's move listing on a full 9 × 14 board (every cell present, pieces of four teams and empty cells
/// mixed) against a straightforward listing written here over a plain array: the same moves in the same
/// order, the allocations of a call beyond the list it returns, and the speed.
/// </summary>
internal static class MovesBench
{
    private const int Cols = 9, Rows = 14;
    // The one- and two-ring neighbours by the row's parity (odd rows sit half a cell towards +x).
    private static readonly (int, int)[] SingleOdd = [(0, 1), (1, 1), (-1, 0), (1, 0), (0, -1), (1, -1)];
    private static readonly (int, int)[] SingleEven = [(-1, 1), (0, 1), (-1, 0), (1, 0), (-1, -1), (0, -1)];
    private static readonly (int, int)[] DoubleOdd = [(-1, 2), (0, 2), (1, 2), (-1, 1), (2, 1), (2, 0), (-2, 0), (-1, -1), (2, -1), (-1, -2), (0, -2), (1, -2)];
    private static readonly (int, int)[] DoubleEven = [(-1, 2), (0, 2), (1, 2), (-2, 1), (1, 1), (2, 0), (-2, 0), (-2, -1), (1, -1), (-1, -2), (0, -2), (1, -2)];

    public readonly record struct Move((int, int) From, (int, int) To, ActionType Kind, float Score);

    private static int StateAt(int c, int r) => ((c * 7 + r * 3) % 9) switch { 4 => 1, 5 => 2, 6 => 3, 7 => 4, _ => 0 };

    /// <summary>The listing as the rules say it: own pieces in board order, then their rings in table order.</summary>
    public static List<Move> Reference(int[,] s, int team, int botTeam)
    {
        var moves = new List<Move>();
        for (int c = 0; c < Cols; c++)
            for (int r = 0; r < Rows; r++)
            {
                if (s[c, r] != team) continue;
                bool odd = (r & 1) == 1;
                foreach (var (ring, kind) in new[] { (odd ? SingleOdd : SingleEven, ActionType.CLONE), (odd ? DoubleOdd : DoubleEven, ActionType.JUMP) })
                    foreach (var (dc, dr) in ring)
                    {
                        int tc = c + dc, tr = r + dr;
                        if (tc < 0 || tr < 0 || tc >= Cols || tr >= Rows || s[tc, tr] > 0) continue;
                        float score = 0f;
                        foreach (var (nc, nr) in (tr & 1) == 1 ? SingleOdd : SingleEven)
                        {
                            int x = tc + nc, y = tr + nr;
                            if (x >= 0 && y >= 0 && x < Cols && y < Rows && s[x, y] > 0 && s[x, y] != botTeam) score += 1f;
                        }
                        score += kind == ActionType.CLONE ? 1f : -0.5f;
                        moves.Add(new Move((c, r), (tc, tr), kind, score));
                    }
            }
        return moves;
    }

    public static void Run(Figures figures, int calls)
    {
        var rt = Runtime.Reset();
        rt.Log.Echo = false;
        var s = new int[Cols, Rows];
        var rows = new string[Rows];
        for (int r = 0; r < Rows; r++)
        {
            var chars = new char[Cols];
            for (int c = 0; c < Cols; c++) chars[c] = (s[c, r] = StateAt(c, r)) == 0 ? '.' : (char)('0' + s[c, r]);
            rows[r] = new string(chars);
        }
        var gss = new GridStyleSheet
        {
            hexFloorTemplate = new Template("BenchCell", p => { var go = new GameObject("Cell", p); go.AddComponent<HexagonTile>(); return go; }),
            hexTopTemplate = new Template("BenchTop", p => { var go = new GameObject("Top", p); go.AddComponent<HexagonTileTop>(); return go; }),
        };
        var character = new Template("BenchCharacter", p => { var go = new GameObject("Character", p); go.AddComponent<HexagonCharacter>(); return go; });
        foreach (var style in new[] { gss.noTeam, gss.team1, gss.team2, gss.team3, gss.team4, gss.team5, gss.team6 })
        {
            style.characterTemplate = character;
            style.customizationData = new HexagonCharacterCustomizationData();
        }
        gss.Init();
        var grid = new GameObject("Board").AddComponent<HexagonGrid>();
        grid.LoadFromJSON(SteadyBench.Level(rows), gss);
        var bot = new GameObject("Bot").AddComponent<Bot>();
        bot.Team = HexTeam.TEAM_2;
        bot.Init(grid, 1f);
        rt.Step();

        // The same moves, in the same order, for every team.
        int total = 0;
        for (int team = 1; team <= 4; team++)
        {
            var ours = bot.CalculateAvailableMoves((HexTeam)team).Select(m => new Move(m.from!.Index, m.to!.Index, m.action, m.moveScore)).ToList();
            var theirs = Reference(s, team, (int)bot.Team);
            if (!ours.SequenceEqual(theirs)) throw new InvalidOperationException($"the listings differ for TEAM_{team}: {ours.Count} against {theirs.Count} moves");
            total += ours.Count;
        }

        var team1 = HexTeam.TEAM_1;
        for (int i = 0; i < 200; i++) { bot.CalculateAvailableMoves(team1); Reference(s, 1, 2); }
        var sample = bot.CalculateAvailableMoves(team1);
        long listBytes = ListBytes(sample.Capacity);

        long b0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < calls; i++) bot.CalculateAvailableMoves(team1);
        double oursUs = sw.Elapsed.TotalMilliseconds * 1000 / calls;
        double perCall = (double)(GC.GetAllocatedBytesForCurrentThread() - b0) / calls;

        sw.Restart();
        for (int i = 0; i < calls; i++) Reference(s, 1, 2);
        double refUs = sw.Elapsed.TotalMilliseconds * 1000 / calls;

        double beyond = perCall - listBytes;
        figures.Add("move listing, bytes per call beyond the returned list", Figures.F(beyond, "0"), "0", beyond <= 0.5,
            $"{sample.Count} moves for TEAM_1 ({total} for teams 1-4, same as the reference); the list itself {listBytes} B");
        figures.Add("move listing, time per call / reference listing", Figures.F(oursUs / refUs, "0.00"), "-", null,
            $"ours {Figures.F(oursUs, "0.0")} us, reference {Figures.F(refUs, "0.0")} us");
    }

    // What a list of that capacity costs: measured, so the runtime's object layout needs no guessing.
    private static long ListBytes(int capacity)
    {
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        var l = new List<MoveAction>(capacity);
        long n = GC.GetAllocatedBytesForCurrentThread() - b0;
        GC.KeepAlive(l);
        return n;
    }
}
