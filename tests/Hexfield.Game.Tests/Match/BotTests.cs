using Hexfield.Engine;

namespace Hexfield.Game.Tests.Match;

public class BotTests
{
    public BotTests()
    {
        Runtime.Reset();
        Rng.Seed(7);
    }

    private static Bot BotOn(HexagonGrid grid, HexTeam team = HexTeam.TEAM_2, float difficulty = 0f)
    {
        var bot = new GameObject("Bot").AddComponent<Bot>();
        bot.Team = team;
        bot.Init(grid, difficulty);
        return bot;
    }

    // Row 0 first. The TEAM_2 piece at (2, 0) has five moves, each with its own score.
    private static readonly string FiveMoves = Fixtures.Level("..21.", "#.1..");

    [Fact]
    public void Moves_come_in_board_and_table_order_with_clone_and_jump_scores()
    {
        var bot = BotOn(Fixtures.Board(FiveMoves));
        var moves = bot.CalculateAvailableMoves(HexTeam.TEAM_2);
        Assert.Equal(
            new[]
            {
                ((1, 1), ActionType.CLONE, 2f),    // one enemy beside it; the own piece adds nothing
                ((1, 0), ActionType.CLONE, 1f),    // no enemy
                ((3, 1), ActionType.JUMP, 1.5f),   // two enemies
                ((4, 0), ActionType.JUMP, 0.5f),
                ((0, 0), ActionType.JUMP, -0.5f),  // no enemy, and the origin is left
            },
            moves.Select(m => (m.to!.Index, m.action, m.moveScore)));
        Assert.All(moves, m => Assert.Equal((2, 0), m.from!.Index));
    }

    [Fact]
    public void Scores_count_enemies_of_the_bots_own_team_whoever_moves()
    {
        var bot = BotOn(Fixtures.Board(Fixtures.Level("1.1", "...", "..3")));
        // TEAM_1 cloning from (0, 0) to (1, 0): its own pieces beside the cell are enemies of TEAM_2.
        var move = bot.CalculateAvailableMoves(HexTeam.TEAM_1).First(m => m.to!.Index == (1, 0) && m.action == ActionType.CLONE);
        Assert.Equal(3f, move.moveScore);
        // Enemies of every other team count; a clone next to two scores 3, a jump next to three 2.5.
        var three = BotOn(Fixtures.Board(Fixtures.Level("2.1...", ".3....", "4.1...")));
        var scores = three.CalculateAvailableMoves(HexTeam.TEAM_2).ToDictionary(m => (m.to!.Index, m.action), m => m.moveScore);
        Assert.Equal(3f, scores[((1, 0), ActionType.CLONE)]);
        Assert.Equal(2.5f, scores[((1, 2), ActionType.JUMP)]);
    }

    [Theory]
    [InlineData("1.1")]          // no piece of its own
    [InlineData("12", "11")]     // boxed in: nothing empty within two rings
    [InlineData("2##.")]         // holes are never landing cells; (3, 0) is three steps away
    public void Without_a_legal_move_the_bot_returns_none(params string[] rows)
    {
        var action = BotOn(Fixtures.Board(Fixtures.Level(rows))).CalculateAction();
        Assert.Equal(ActionType.NONE, action.action);
        Assert.Null(action.from);
        Assert.Null(action.to);
        Assert.Equal(0f, action.moveScore);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void A_single_legal_move_is_always_taken(float difficulty)
    {
        var action = BotOn(Fixtures.Board(Fixtures.Level("2.#")), difficulty: difficulty).CalculateAction();
        Assert.Equal(((1, 0), ActionType.CLONE), (action.to!.Index, action.action));
    }

    [Fact]
    public void Difficulty_sets_where_the_draw_starts_in_the_sorted_list()
    {
        var grid = Fixtures.Board(FiveMoves);
        var ranked = new[] { -0.5f, 0.5f, 1f, 1.5f, 2f }; // ascending: index in the sorted list
        int[] Picks(float difficulty)
        {
            var bot = BotOn(grid, difficulty: difficulty);
            var counts = new int[5];
            for (int i = 0; i < 8000; i++) counts[Array.IndexOf(ranked, bot.CalculateAction().moveScore)]++;
            return counts;
        }

        var loose = Picks(0f);
        for (int i = 0; i < 4; i++) Assert.InRange(loose[i], 1700, 2300);
        Assert.Equal(0, loose[4]);

        var strict = Picks(1f);
        Assert.Equal(8000, strict[4]);

        var middle = Picks(0.5f); // d × 4 spans 2 … 4: indices 2 and 3
        Assert.Equal(0, middle[0] + middle[1] + middle[4]);
        Assert.InRange(middle[2], 3600, 4400);

        Assert.Equal(8000, Picks(3f)[4]); // kept inside the list
    }
    // The listing as the per-move operations build it, one offset at a time.
    private static List<MoveAction> Listed(Bot bot, HexagonGrid grid, HexTeam team)
    {
        var list = new List<MoveAction>();
        for (int c = 0; c < grid.ColumnCount(); c++)
            for (int r = 0; r < grid.RowCount(); r++)
            {
                if (grid.GetHexagonTile(c, r) is not { } tile || tile.GetTeam() != team) continue;
                foreach (var offset in grid.GetRingOffsets(tile.Index, Ring.SINGLE)) bot.AttemptAddToMoveList(list, tile, offset, ActionType.CLONE);
                foreach (var offset in grid.GetRingOffsets(tile.Index, Ring.DOUBLE)) bot.AttemptAddToMoveList(list, tile, offset, ActionType.JUMP);
            }
        return list;
    }

    [Fact]
    public void Listing_pick_and_move_checks_agree_with_the_per_move_rules_on_random_boards()
    {
        var rnd = new Random(11);
        for (int b = 0; b < 40; b++)
        {
            int cols = rnd.Next(1, 10), rows = rnd.Next(1, 12);
            var level = Enumerable.Range(0, rows).Select(_ => new string(Enumerable.Range(0, cols).Select(_ => "#..-1234"[rnd.Next(8)]).ToArray())).ToArray();
            var grid = Fixtures.Board(Fixtures.Level(level));
            for (int round = 0; round < 3; round++)
            {
                // Cells changed and removed after the load must be seen as well.
                if (round > 0)
                    for (int k = 0; k < 6; k++)
                    {
                        int c = rnd.Next(cols), r = rnd.Next(rows);
                        if (rnd.Next(4) == 0) grid.ClearTile(c, r);
                        else grid.UpdateTile(c, r, rnd.Next(-1, 5));
                    }
                for (int t = 1; t <= 4; t++)
                {
                    var team = (HexTeam)t;
                    var bot = BotOn(grid, team, difficulty: (float)rnd.NextDouble());
                    var expected = Listed(bot, grid, team);
                    var moves = bot.CalculateAvailableMoves(team);
                    Assert.Equal(expected.Select(m => (m.from, m.to, m.action, m.moveScore)), moves.Select(m => (m.from, m.to, m.action, m.moveScore)));
                    Assert.Equal(expected.Count > 0, bot.HasAnyMove(team));

                    // The pick is the entry of the sorted list at the drawn place, and the generator ends where it would.
                    Rng.Seed(b * 10 + t);
                    var pick = bot.CalculateAction();
                    float after = Rng.Value;
                    Rng.Seed(b * 10 + t);
                    var want = MoveAction.None;
                    if (expected.Count > 0)
                    {
                        expected.Sort((x, y) => x.CompareTo(y));
                        float d = Rng.Range(Math.Clamp(bot.difficulty, 0f, 1f), 1f);
                        want = expected[Math.Clamp((int)(d * (expected.Count - 1)), 0, expected.Count - 1)];
                    }
                    Assert.Equal((want.from, want.to, want.action, want.moveScore), (pick.from, pick.to, pick.action, pick.moveScore));
                    Assert.Equal(after, Rng.Value);

                    // The end-of-round check answers the same and draws the same.
                    Rng.Seed(b);
                    bool can = bot.CanAct();
                    float next = Rng.Value;
                    Rng.Seed(b);
                    Assert.Equal(bot.CalculateAction().action != ActionType.NONE, can);
                    Assert.Equal(Rng.Value, next);
                }
            }
        }
    }

    [Fact]
    public void The_sorts_by_score_leave_equal_scores_where_the_comparison_sort_leaves_them()
    {
        // The pick reads one place of the sorted list, and most scores tie: the order among equals must be the
        // one MoveAction's comparison gives, on lists long enough to be partitioned many times over, whether
        // the listing is sorted or only looked up. Scores off a listing's half steps ("odd") take another way,
        // and a score no other move has is found without sorting ("lone").
        var rnd = new Random(5);
        int Compare(BoardMove a, BoardMove b) => new MoveAction(null, null, a.Kind, a.Score).CompareTo(new MoveAction(null, null, b.Kind, b.Score));
        var lengths = new[] { 0, 1, 2, 3, 15, 16, 17, 40, 300, 2500 };
        foreach (int n in lengths)
            foreach (var shape in new[] { "random", "ascending", "descending", "equal", "few", "lone", "odd" })
            {
                var moves = new BoardMove[n];
                for (int i = 0; i < n; i++)
                {
                    // Scores as a listing gives them: enemies around the landing plus the clone's bonus or the jump's penalty.
                    float score = shape switch
                    {
                        "ascending" => i * 8 / Math.Max(1, n) + 0.5f,
                        "descending" => (n - i) * 8 / Math.Max(1, n) - 0.5f,
                        "equal" => 1f,
                        "few" => rnd.Next(2) == 0 ? 1f : -0.5f,
                        // A few scores no other move has, below a crowd of equal ones.
                        "lone" => i < 8 ? i - 0.5f : 7f,
                        "odd" => rnd.Next(3) + (i == n / 2 ? 0.3f : 1f),
                        _ => rnd.Next(7) + (rnd.Next(2) == 0 ? Bot.CLONE_BONUS : Bot.LEAVING_PENALTY),
                    };
                    moves[i] = new BoardMove(i, n - i, score > 0 ? ActionType.CLONE : ActionType.JUMP, score);
                }
                var want = moves.ToArray();
                want.AsSpan().Sort(Compare);
                for (int place = 0; place < n; place += 1 + n / 50)
                {
                    var listing = moves.ToArray();
                    Assert.True(want[place].From == listing[Bot.SortedIndex(listing, place)].From, $"{n} moves, {shape}, place {place}");
                }
                Bot.SortByScore(moves);
                Assert.True(want.Select(m => m.From).SequenceEqual(moves.Select(m => m.From)), $"{n} moves, {shape}");
            }
    }
}
