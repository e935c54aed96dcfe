using Hexfield.Engine;
using Hexfield.Game;

namespace Hexfield.Content;

/// <summary>What one level of one campaign run came to: every match played on it until it was won.</summary>
public sealed class LevelRecord
{
    public int Level;
    public int Matches;
    public int Wins;
    /// <summary>Matches in which a bot turned at least one of the player's pieces.</summary>
    public int MatchesWithLoss;
    /// <summary>The player's pieces the bots turned, over all matches of the level.</summary>
    public int PiecesTaken;
    /// <summary>Matches the player left because the board kept coming back (each counts as a loss).</summary>
    public int Left;
    /// <summary>The strength the bots played at, summed over the matches (the losing streak lowers it).</summary>
    public double Difficulty;
    /// <summary>After the win and the shopping that followed it.</summary>
    public int CoinsHeld;
    public int AreasBought;
    public int GiftsUnlocked;
    public int CoinsEarned;
    /// <summary>Play time from the start of the run to the shopping after the win.</summary>
    public double Seconds;
}

/// <summary>One whole campaign by one simulated player: a level per entry, in order.</summary>
public sealed class CampaignRun
{
    public int RunIndex;
    public int Seed;
    public readonly List<LevelRecord> Levels = new();
    /// <summary>Set when a match or a scene change did not finish, or a level was not won within the cap.</summary>
    public string? Stuck;
    /// <summary>Number of wins after which the first gift was bought (0 when none was).</summary>
    public int FirstGiftAfterWins;
    public double FirstGiftSeconds;
    public int AreasTotal;
    public int AreasCostTotal;
}

/// <summary>
/// Plays one campaign in a world of its own: a fresh installation, the real game manager choosing levels and
/// bot strength (losing streak included), the player's side moving like a bot of the given skill after a
/// moment's thought, and the coins spent on the map as a player would. Depends only on its arguments, so runs
/// may be played in any order, or side by side, and merged afterwards.
/// </summary>
public static class CampaignPlayer
{
    public const float Step = Simulator.Step;
    /// <summary>A newcomer's time to pick a move; the match's own waits come on top.</summary>
    public const float ThinkSeconds = 3f;
    /// <summary>Reading a dialog or a panel before pressing its button.</summary>
    public const float ReadSeconds = 1.5f;
    /// <summary>A level not won after this many matches counts the run as stuck (the losing streak makes it rare).</summary>
    public const int MaxMatchesPerLevel = 40;
    private const int SceneFrames = 3000;

    /// <summary>The seed of run <paramref name="runIndex"/>: neighbouring seeds and indices give unrelated runs.</summary>
    public static int RunSeed(int seed, int runIndex) => unchecked((int)Mix((uint)seed * 0x9E3779B9u + (uint)runIndex));

    private static uint Mix(uint x)
    {
        x ^= x >> 16;
        x *= 0x7feb352d;
        x ^= x >> 15;
        x *= 0x846ca68b;
        x ^= x >> 16;
        return x;
    }

    public static CampaignRun Play(int seed, int runIndex, float skill, int levels)
    {
        var run = new CampaignRun { RunIndex = runIndex, Seed = RunSeed(seed, runIndex) };
        var rt = Simulator.FreshWorld(Step);
        Rng.Seed(run.Seed);
        rt.Scenes.LoadNow(MainScene.Name);
        var gm = GameManager.Instance!;
        var ui = gm.gameUi!;
        if (!rt.StepUntil(() => OnMap(gm), SceneFrames)) return Fail(run, "the map did not open");
        // The tutorial opens over the first match; a newcomer reads it and closes it.
        var auto = new GameObject("AutoPlayer").AddComponent<AutoPlayer>();
        auto.difficulty = skill;
        auto.thinkSeconds = ThinkSeconds;
        GameObject.DontDestroyOnLoad(auto.GameObject);

        var economy = gm.economyConfig;
        var areas = MapAreas();
        run.AreasTotal = areas.Count(a => !a.isEmpty && !gm.mapState!.Conquered(a.ID));
        run.AreasCostTotal = areas.Where(a => !a.isEmpty && !gm.mapState!.Conquered(a.ID)).Sum(a => UnlockHexUi.PriceOf(a, economy));
        int bought = 0, gifts = 0, earned = 0;
        var turned = new List<HexagonTile>(6);

        for (int level = 1; level <= levels; level++)
        {
            var rec = new LevelRecord { Level = level };
            run.Levels.Add(rec);
            while (gm.LevelsCompleted < level)
            {
                if (rec.Matches >= MaxMatchesPerLevel) return Fail(run, $"level {level} not won in {MaxMatchesPerLevel} matches");
                rec.Matches++;
                rt.StepSeconds(ReadSeconds);
                gm.OnBattleButtonPressed();
                rec.Difficulty += gm.pregameData.botDifficulty;
                if (!rt.StepUntil(() => LevelManager.Instance != null && !ui.loadingScreenUi.GameObject.ActiveSelf, SceneFrames))
                    return Fail(run, $"level {level}: the match did not start");
                var match = LevelManager.Instance!;
                int taken = 0;
                match.OnActionPerformed += (action, mover) =>
                {
                    if (mover == HexTeam.TEAM_1 || action.to == null) return;
                    LevelManager.CollectConversions(match.hexGrid!, action.to.Index, mover, turned);
                    foreach (var t in turned) if (t.GetTeam() == HexTeam.TEAM_1) taken++;
                };
                if (ui.tutorialUi.IsOpen)
                {
                    rt.StepSeconds(ReadSeconds * 4);
                    ui.tutorialUi._OnClosePressed();
                }
                if (!rt.StepUntil(() => match.IsFinished || auto.Repeated, (int)(Simulator.MaxMatchSeconds / Step)))
                    return Fail(run, $"level {level}: a match did not end");
                rec.PiecesTaken += taken;
                if (taken > 0) rec.MatchesWithLoss++;
                if (!match.IsFinished)
                {
                    // A board that keeps coming back would bore anyone: the player leaves, which counts as a loss.
                    rec.Left++;
                    ui.hudUi._OnBackPressed();
                    if (!rt.StepUntil(() => OnMap(gm), SceneFrames)) return Fail(run, $"level {level}: the map did not open after leaving");
                    continue;
                }
                bool won = gm.postgameData.isWin;
                earned += gm.postgameData.coinsAwarded;
                if (won) rec.Wins++;
                if (!rt.StepUntil(() => ResultsShown(gm), SceneFrames)) return Fail(run, $"level {level}: no end panel");
                rt.StepSeconds(ReadSeconds);
                if (won) ui.levelCompleteUi._OnContinuePressed();
                else ui.gameOverUi._OnContinuePressed();
                if (!rt.StepUntil(() => OnMap(gm), SceneFrames)) return Fail(run, $"level {level}: the map did not open again");
                var spent = Shop(rt, gm, ref bought, ref gifts);
                if (spent != null) return Fail(run, spent);
                if (gifts > 0 && run.FirstGiftAfterWins == 0)
                {
                    run.FirstGiftAfterWins = gm.LevelsCompleted;
                    run.FirstGiftSeconds = Time.UnscaledTime;
                }
            }
            rec.CoinsHeld = gm.GetCurrencyAmount(CurrencyType.Coins);
            rec.AreasBought = bought;
            rec.GiftsUnlocked = gifts;
            rec.CoinsEarned = earned;
            rec.Seconds = Time.UnscaledTime;
        }
        return run;
    }

    private static CampaignRun Fail(CampaignRun run, string why)
    {
        run.Stuck = why;
        return run;
    }

    private static bool OnMap(GameManager gm) =>
        SceneManager.ActiveSceneName == MapSceneContent.Name && !gm.gameUi!.loadingScreenUi.GameObject.ActiveSelf
        && GameObject.FindObjectOfType<MapScene>() != null;

    private static bool ResultsShown(GameManager gm) =>
        GameObject.FindObjectOfType<ResultsScene>() is { PanelShown: true } && !gm.gameUi!.loadingScreenUi.GameObject.ActiveSelf;

    private static List<MapHexagon> MapAreas() => GameObject.FindObjectOfType<MapScene>()?.mapHexagons ?? new();

    /// <summary>Spends the coins through the unlock dialog, one area at a time, as <see cref="Choose"/> says.</summary>
    private static string? Shop(Runtime rt, GameManager gm, ref int bought, ref int gifts)
    {
        var ui = gm.gameUi!;
        while (true)
        {
            var areas = MapAreas();
            var pick = Choose(areas, gm.mapState!, gm.GetCurrencyAmount(CurrencyType.Coins), gm.economyConfig);
            if (pick == null) return null;
            bool gift = pick.hasReward;
            rt.StepSeconds(ReadSeconds);
            ui.unlockHexUi.Open(pick);
            rt.StepSeconds(ReadSeconds);
            ui.unlockHexUi.OnConfirmClick();
            if (!gm.mapState!.Conquered(pick.ID)) return $"area {pick.ID} was not bought";
            bought++;
            if (gift)
            {
                gifts++;
                if (!rt.StepUntil(() => ui.customizationUnlockUi.IsOpen, SceneFrames)) return $"area {pick.ID}: no gift dialog";
                rt.StepSeconds(ReadSeconds);
                ui.customizationUnlockUi.OnOkButtonClicked();
            }
            rt.StepSeconds(0.5f);
        }
    }

    /// <summary>
    /// The area a player buys next with <paramref name="coins"/>, or none: a gift within reach as soon as it is
    /// affordable, else the cheapest area within reach, of equal prices the one nearest a gift still to find.
    /// </summary>
    public static MapHexagon? Choose(IReadOnlyList<MapHexagon> areas, MapGameState state, int coins, EconomyConfig economy)
    {
        MapHexagon? best = null;
        int bestPrice = 0, bestDistance = 0;
        var giftsLeft = areas.Where(a => a.hasReward && !a.isEmpty && !state.Conquered(a.ID)).ToList();
        foreach (var a in areas)
        {
            if (a.isEmpty || !a.WithinWalkingRange || state.Conquered(a.ID)) continue;
            int price = UnlockHexUi.PriceOf(a, economy);
            if (price > coins) continue;
            if (a.hasReward) return a;
            int distance = giftsLeft.Count == 0 ? 0 : giftsLeft.Min(g => Distance(a.Index, g.Index));
            if (best == null || price < bestPrice || (price == bestPrice && distance < bestDistance))
            {
                best = a;
                bestPrice = price;
                bestDistance = distance;
            }
        }
        return best;
    }

    /// <summary>Steps between two cells of the board's layout (odd rows shifted half a cell towards +x).</summary>
    public static int Distance((int col, int row) a, (int col, int row) b)
    {
        static (int x, int z) Cube((int col, int row) c) => (c.col - (c.row - (c.row & 1)) / 2, c.row);
        var (ax, az) = Cube(a);
        var (bx, bz) = Cube(b);
        int dx = ax - bx, dz = az - bz;
        return (Math.Abs(dx) + Math.Abs(dz) + Math.Abs(dx + dz)) / 2;
    }
}
