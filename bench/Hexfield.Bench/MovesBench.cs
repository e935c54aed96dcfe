/*
 * Checks the engine's move listings against two written here and measures their time and
 * allocations. Run builds one board twice, as the array s and as a HexagonGrid, and requires the
 * bot's list to equal Reference move for move before anything is timed. ModelAgainstBitboard then
 * sets the grid's model against Bitboard, comparing as sets so that order does not matter there,
 * and ChoiceBytes measures the bot's full choice. A difference in moves throws before the figures
 * of that comparison are added. The allocation counters are per thread, so only work on the
 * calling thread is counted.
 */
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
    /// <summary>
    /// Neighbouring rows are shifted by half a cell, so for steps of one row dc is one less here
    /// than in SingleOdd: (1, 1) becomes (0, 1). Steps within the row are the same.
    /// </summary>
    private static readonly (int, int)[] SingleEven = [(-1, 1), (0, 1), (-1, 0), (1, 0), (-1, -1), (0, -1)];
    /// <summary>
    /// The order inside each table is part of the check: Reference emits moves in table order and
    /// Run compares the lists as sequences.
    /// </summary>
    private static readonly (int, int)[] DoubleOdd = [(-1, 2), (0, 2), (1, 2), (-1, 1), (2, 1), (2, 0), (-2, 0), (-1, -1), (2, -1), (-1, -2), (0, -2), (1, -2)];
    private static readonly (int, int)[] DoubleEven = [(-1, 2), (0, 2), (1, 2), (-2, 1), (1, 1), (2, 0), (-2, 0), (-2, -1), (1, -1), (-1, -2), (0, -2), (1, -2)];

    /// <summary>
    /// A record struct, so two moves are equal when all four parts are, the score included; the
    /// scores are whole or half numbers and compare exactly as floats.
    /// </summary>
    public readonly record struct Move((int, int) From, (int, int) To, ActionType Kind, float Score);

    /// <summary>
    /// As 7 and 9 share no factor, a row's nine columns give each remainder once: one piece of each
    /// of the four teams and five empty cells. Row 0 reads .42...31. as level text.
    /// </summary>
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
                        // The score belongs to the landing cell, so its own row's parity picks the
                        // ring, not the piece's.
                        foreach (var (nc, nr) in (tr & 1) == 1 ? SingleOdd : SingleEven)
                        {
                            int x = tc + nc, y = tr + nr;
                            // Hostile means any team but the bot's, even when moves are listed for
                            // another team: for TEAM_1 seen by a TEAM_2 bot, a clone's own source
                            // counts as well.
                            if (x >= 0 && y >= 0 && x < Cols && y < Rows && s[x, y] > 0 && s[x, y] != botTeam) score += 1f;
                        }
                        // Landing beside two hostile pieces scores 2 + 1 = 3 as a clone and 2 -
                        // 0.5 = 1.5 as a jump.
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
            // Fills the array and the level text from the same value, so both boards agree: 0
            // becomes '.', 3 becomes '3'.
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
        // Warm-up for both sides, so JIT compilation and other first-use costs stay out of the
        // timed loops. The 1 and 2 are the listed team and the bot's own.
        for (int i = 0; i < 200; i++) { bot.CalculateAvailableMoves(team1); Reference(s, 1, 2); }
        var sample = bot.CalculateAvailableMoves(team1);
        // Sized by capacity, not count, as the whole backing array is allocated. If the list grew
        // on the way, the smaller arrays it dropped are not in here and count as bytes beyond it.
        long listBytes = ListBytes(sample.Capacity);

        long b0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < calls; i++) bot.CalculateAvailableMoves(team1);
        double oursUs = sw.Elapsed.TotalMilliseconds * 1000 / calls;
        double perCall = (double)(GC.GetAllocatedBytesForCurrentThread() - b0) / calls;

        sw.Restart();
        for (int i = 0; i < calls; i++) Reference(s, 1, 2);
        double refUs = sw.Elapsed.TotalMilliseconds * 1000 / calls;

        // The stopwatch is made inside the counted span, so the limit below is 0.5 bytes a call
        // and not exactly 0.
        double beyond = perCall - listBytes;
        figures.Add("move listing, bytes per call beyond the returned list", Figures.F(beyond, "0"), "0", beyond <= 0.5,
            $"{sample.Count} moves for TEAM_1 ({total} for teams 1-4, same as the reference); the list itself {listBytes} B");
        figures.Add("move listing, time per call / reference listing", Figures.F(oursUs / refUs, "0.00"), "-", null,
            $"ours {Figures.F(oursUs, "0.0")} us, reference {Figures.F(refUs, "0.0")} us");

        ModelAgainstBitboard(figures, grid, s, calls);
        ChoiceBytes(figures, bot, calls);
    }

    // The board model's own listing (what the bots and the hint read) against a bitboard listing written
    // here, the fastest way we know to list moves on this machine: the model should stay within twice its time.
    private static void ModelAgainstBitboard(Figures figures, HexagonGrid grid, int[,] s, int calls)
    {
        var model = grid.Model;
        var bits = new Bitboard(s, (int)HexTeam.TEAM_1, (int)HexTeam.TEAM_2);
        // The bitboard and the timed calls below use 1 and -0.5 as plain numbers; if the bot's
        // constants differed from these, the scores would too and the check would throw.
        var listed = model.ListMoves(HexTeam.TEAM_1, HexTeam.TEAM_2, Bot.CLONE_BONUS, Bot.LEAVING_PENALTY);
        var mine = listed.ToArray().Select(m => new Move(model.IndexOf(m.From), model.IndexOf(m.To), m.Kind, m.Score)).ToHashSet();
        int n = bits.List();
        // Unpacks a cell number: 31 / 14 = 2 and 31 % 14 = 3, so column 2, row 3. Only the first n
        // entries belong to this listing.
        var theirs = bits.Moves.Take(n).Select(m => new Move((m.From / Rows, m.From % Rows), (m.To / Rows, m.To % Rows), m.Kind, m.Score)).ToHashSet();
        if (!mine.SetEquals(theirs)) throw new InvalidOperationException($"the bitboard lists other moves: {theirs.Count} against {mine.Count}");

        // Rounds of each side in turn (who goes first alternating), so drift of the machine's load evens out;
        // each side's best round counts, as the limit is what the machine can do.
        int perRound = calls;
        for (int i = 0; i < 2000; i++) { model.ListMoves(HexTeam.TEAM_1, HexTeam.TEAM_2, 1f, -0.5f); bits.List(); }
        long moves = 0, bitMoves = 0, bytes = 0;
        double modelSeconds = double.MaxValue, bitSeconds = double.MaxValue;
        void ModelRound()
        {
            long m = 0;
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < perRound; i++) m += model.ListMoves(HexTeam.TEAM_1, HexTeam.TEAM_2, 1f, -0.5f).Length;
            modelSeconds = Math.Min(modelSeconds, sw.Elapsed.TotalSeconds);
            bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
            // Set, not added: the rates below divide one round's moves by the best round's
            // seconds. 1000 listings of 100 moves in 2 ms make 50 M moves a second. The bytes, in
            // contrast, add up over the rounds.
            moves = m;
        }
        void BitRound()
        {
            long m = 0;
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < perRound; i++) m += bits.List();
            bitSeconds = Math.Min(bitSeconds, sw.Elapsed.TotalSeconds);
            bitMoves = m;
        }
        const int Rounds = 9;
        Stats.Alternate(Rounds, ModelRound, BitRound);
        int rounds = Rounds * perRound;

        double ours = moves / modelSeconds, limit = bitMoves / bitSeconds;
        figures.Add("board model, moves listed per second", Figures.F(ours / 1e6, "0.0") + " M", "-", null,
            $"{listed.Length} moves a listing on the full mid-game {Cols} x {Rows} board; {Figures.F(bytes / (double)rounds, "0")} B per listing");
        figures.Add("bitboard listing / board model, moves per second", Figures.F(limit / ours, "0.00"), "<= 2", limit / ours <= 2.0,
            $"bitboard {Figures.F(limit / 1e6, "0.0")} M moves/s (the same moves, in cell order), the limit of this machine");
        // Half a byte a listing is allowed, which leaves room for the one stopwatch made in each
        // round: 9000 listings may cost 4500 bytes.
        figures.Add("board model listing, bytes per call", Figures.F(bytes / (double)rounds, "0"), "0", bytes <= rounds / 2);
    }

    // A bot's whole choice: list, sort, draw its pick.
    private static void ChoiceBytes(Figures figures, Bot bot, int calls)
    {
        for (int i = 0; i < 200; i++) bot.CalculateAction();
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < calls; i++) bot.CalculateAction();
        double perCall = (double)(GC.GetAllocatedBytesForCurrentThread() - b0) / calls;
        figures.Add("bot's move choice, bytes per call", Figures.F(perCall, "0"), "0", perCall <= 0.5, $"{calls} choices of TEAM_2 on the same board");
    }

    /// <summary>
    /// The board as bit sets over its cells (column by column, two words for 126 cells) with each cell's ring
    /// masks worked out once: a piece's moves are its ring masks and the empty set, a move's score the count
    /// of its landing's single ring and the enemy set.
    /// </summary>
    private sealed class Bitboard
    {
        public struct BitMove
        {
            public int From, To;
            public ActionType Kind;
            public float Score;
        }

        /// <summary>
        /// Two words per cell: cell i's ring is at 2 * i (for cells 0 to 63) and 2 * i + 1 (for
        /// cells 64 to 125).
        /// </summary>
        private readonly ulong[] _single = new ulong[Cols * Rows * 2], _double = new ulong[Cols * Rows * 2];
        private readonly ulong _own0, _own1, _empty0, _empty1, _enemy0, _enemy1;
        /// <summary>
        /// Six clone and twelve jump targets per cell are the most there can be, so Emit never runs
        /// past the end. Each List call overwrites the array from the start.
        /// </summary>
        public readonly BitMove[] Moves = new BitMove[Cols * Rows * 18];

        /// <summary>
        /// The sets are readonly fields filled only here, so a changed board needs a new Bitboard.
        /// viewpoint is the team whose opponents count in the scores; it may differ from team,
        /// whose moves are listed.
        /// </summary>
        public Bitboard(int[,] s, int team, int viewpoint)
        {
            for (int c = 0; c < Cols; c++)
                for (int r = 0; r < Rows; r++)
                {
                    int i = c * Rows + r;
                    bool odd = (r & 1) == 1;
                    Mask(_single, i, c, r, odd ? SingleOdd : SingleEven);
                    Mask(_double, i, c, r, odd ? DoubleOdd : DoubleEven);
                    int v = s[c, r];
                    if (v == team) Set(ref _own0, ref _own1, i);
                    if (v <= 0) Set(ref _empty0, ref _empty1, i);
                    if (v > 0 && v != viewpoint) Set(ref _enemy0, ref _enemy1, i);
                }
        }

        private static void Set(ref ulong lo, ref ulong hi, int i)
        {
            if (i < 64) lo |= 1UL << i;
            else hi |= 1UL << (i - 64);
        }

        private static void Mask(ulong[] masks, int i, int c, int r, (int, int)[] ring)
        {
            foreach (var (dc, dr) in ring)
            {
                int tc = c + dc, tr = r + dr;
                // Cells off the board never enter a mask, so Emit needs no range test.
                if (tc < 0 || tr < 0 || tc >= Cols || tr >= Rows) continue;
                Set(ref masks[2 * i], ref masks[2 * i + 1], tc * Rows + tr);
            }
        }

        public int List()
        {
            var moves = Moves;
            int n = 0;
            for (int w = 0; w < 2; w++)
            {
                ulong own = w == 0 ? _own0 : _own1;
                while (own != 0)
                {
                    int from = w * 64 + System.Numerics.BitOperations.TrailingZeroCount(own);
                    // Clears the lowest set bit, the piece just taken: 1100 becomes 1000, and 0
                    // ends the loop.
                    own &= own - 1;
                    n = Emit(moves, n, from, _single, ActionType.CLONE, 1f);
                    n = Emit(moves, n, from, _double, ActionType.JUMP, -0.5f);
                }
            }
            return n;
        }

        /// <summary>
        /// Appends one piece's moves of one kind from slot n on and returns the next free slot,
        /// which has to go into the next call or moves would be overwritten.
        /// </summary>
        private int Emit(BitMove[] moves, int n, int from, ulong[] ring, ActionType kind, float bonus)
        {
            for (int w = 0; w < 2; w++)
            {
                ulong targets = ring[2 * from + w] & (w == 0 ? _empty0 : _empty1);
                while (targets != 0)
                {
                    int to = w * 64 + System.Numerics.BitOperations.TrailingZeroCount(targets);
                    targets &= targets - 1;
                    int enemies = System.Numerics.BitOperations.PopCount(_single[2 * to] & _enemy0) + System.Numerics.BitOperations.PopCount(_single[2 * to + 1] & _enemy1);
                    ref var m = ref moves[n++];
                    m.From = from;
                    m.To = to;
                    m.Kind = kind;
                    m.Score = enemies + bonus;
                }
            }
            return n;
        }
    }

    // What a list of that capacity costs: measured, so the runtime's object layout needs no guessing.
    private static long ListBytes(int capacity)
    {
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        var l = new List<MoveAction>(capacity);
        long n = GC.GetAllocatedBytesForCurrentThread() - b0;
        // Keeps the list in use, so the JIT cannot drop the allocation being measured.
        GC.KeepAlive(l);
        return n;
    }
}
