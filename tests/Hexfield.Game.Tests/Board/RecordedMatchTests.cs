using System.Runtime.CompilerServices;
using System.Text;
using Hexfield.Content;
using Hexfield.Engine;

namespace Hexfield.Game.Tests.Board;

/// <summary>
/// Seeded bot-only matches on every shipped level, played frame by frame on a fixed step and
/// written down: every frame where the board, the banner or the player's turn changed, the outcome, what the
/// shipped match stored and the next draw of the shared generator. The written record was made from an
/// earlier build; any change to the rules, their timings or the bots' draws shows as the first line that
/// differs. Set HEXFIELD_RECORD_MATCHES=1 to write the record anew after a deliberate change.
/// </summary>
[Trait("Category", "Slow")]
public class RecordedMatchTests
{
    private const float PlayerDifficulty = 0.6f;
    // Half the game's rate: every wait still spans frames, in half the time.
    private const float Step = 1f / 30f;
    private const int MaxFrames = 30 * 60 * 20;

    [Fact]
    public void Bot_only_matches_on_every_shipped_level_play_out_as_recorded()
    {
        var path = RecordPath();
        var played = new StringBuilder();
        for (int level = 1; level <= GameTuning.TotalLevels; level++) Play(level, played);
        string now = played.ToString();
        if (Environment.GetEnvironmentVariable("HEXFIELD_RECORD_MATCHES") == "1")
        {
            File.WriteAllText(path, now);
            return;
        }
        var want = File.ReadAllText(path).Split('\n');
        var got = now.Split('\n');
        for (int i = 0; i < Math.Min(want.Length, got.Length); i++)
            Assert.True(want[i] == got[i], $"line {i + 1} differs:\n  recorded: {want[i]}\n  played:   {got[i]}");
        Assert.Equal(want.Length, got.Length);
    }

    private static string RecordPath([CallerFilePath] string here = "") => Path.Combine(Path.GetDirectoryName(here)!, "RecordedMatches.txt");

    private static void Play(int level, StringBuilder o)
    {
        var world = new GameWorld(new Dictionary<string, int> { [GameManager.LEVELS_COMPLETED_KEY] = 5 }, haptics: false);
        world.Rt.Clock = new FixedStepClock(Step);
        int seed = level * 31 + 7;
        Rng.Seed(seed);
        var auto = new GameObject("AutoPlayer").AddComponent<AutoPlayer>();
        auto.difficulty = PlayerDifficulty;
        GameObject.DontDestroyOnLoad(auto.GameObject);
        var gm = world.Gm;
        var pre = gm.pregameData;
        pre.Clear();
        pre.levelNumber = level;
        pre.levelJson = gm.GetLevelAssetByLevelNumber(level);
        pre.gss = gm.defaultGss;
        pre.botDifficulty = Simulator.SlotDifficulty(level);
        gm.StartGame();
        Assert.True(world.Rt.StepUntil(() => LevelManager.Instance != null, 600));
        var match = world.Match;
        var grid = match.hexGrid!;
        var hud = gm.gameUi!.hudUi;
        o.Append("level ").Append(level).Append(" seed ").Append(seed).Append('\n');

        int start = Time.FrameCount;
        var last = States(grid);
        o.Append("board ").Append(string.Join(' ', last)).Append('\n');
        var lastBanner = hud.BannerTeam;
        bool lastTurn = match.IsPlayerTurn;
        var line = new StringBuilder();
        for (int f = 0; f < MaxFrames && !match.IsFinished; f++)
        {
            world.Rt.Step();
            var now = States(grid);
            line.Clear();
            for (int i = 0; i < now.Length; i++)
                if (now[i] != last[i]) line.Append(' ').Append(i).Append(':').Append(last[i]).Append('>').Append(now[i]);
            if (hud.BannerTeam != lastBanner) line.Append(" banner ").Append(hud.BannerTeam);
            if (match.IsPlayerTurn != lastTurn) line.Append(match.IsPlayerTurn ? " turn" : " decided");
            if (line.Length > 0) o.Append('f').Append(Time.FrameCount - start).Append(line).Append('\n');
            last = now;
            lastBanner = hud.BannerTeam;
            lastTurn = match.IsPlayerTurn;
        }
        Assert.True(match.IsFinished, $"Level_{level} did not end");

        var post = gm.postgameData;
        o.Append("end rounds ").Append(match.RoundsPlayed).Append(" filled ").Append(match.CellsFilled)
         .Append(" win ").Append(post.isWin).Append(" coins ").Append(post.coinsAwarded).Append(" results");
        foreach (var (team, count) in post.results) o.Append(' ').Append(team).Append('=').Append(count);
        o.Append('\n');
        o.Append("looks ").Append(Looks(grid)).Append('\n');
        o.Append("stored");
        foreach (var (key, value) in world.Rt.Service<PreferencesStore>().Values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            o.Append(' ').Append(key).Append('=').Append(value.Kind switch { PrefKind.Int => value.Int.ToString(), PrefKind.Float => value.Float.ToString("R"), _ => value.Str });
        o.Append('\n');
        o.Append("next draw ").Append(Rng.Value.ToString("R")).Append('\n');
    }

    // Column by column, as the level files store them; holes are '#'.
    private static string[] States(HexagonGrid grid)
    {
        var s = new string[grid.ColumnCount() * grid.RowCount()];
        for (int c = 0, i = 0; c < grid.ColumnCount(); c++)
            for (int r = 0; r < grid.RowCount(); r++, i++)
                s[i] = grid.GetHexagonTile(c, r) is { } t ? t.State.ToString() : "#";
        return s;
    }

    // What each cell shows at the end: its top's material and whether a figure stands on it.
    private static string Looks(HexagonGrid grid)
    {
        var sb = new StringBuilder();
        for (int c = 0; c < grid.ColumnCount(); c++)
            for (int r = 0; r < grid.RowCount(); r++)
            {
                if (grid.GetHexagonTile(c, r) is not { } t) continue;
                sb.Append(t.hexTop == null ? "-" : t.hexTop.rend?.SharedMaterial?.Name ?? "?").Append(t.hexCharacter == null ? "" : "*").Append(' ');
            }
        return sb.ToString().TrimEnd();
    }
}
