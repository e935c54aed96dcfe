/*
 * Measures simulated game time against wall time in two ways and hands the results to the caller's
 * Figures. Speed leaves each match to Simulator.PlayMatch and adds up the seconds it returns.
 * PoolHighWater builds one runtime, then steps a single GameManager from match to results and on
 * to the next match. Along the way Sample folds the pool's statistics into a running maximum, and
 * growth is judged against a copy taken after the first match.
 */
using System.Diagnostics;
using Hexfield.Content;
using Hexfield.Engine;
using Hexfield.Game;

namespace Hexfield.Bench;

/// <summary>
/// Headless simulation as the balancing tool runs it (a fresh world per match), and the object pool's
/// high-water marks over a hundred matches played one after another in one world.
/// </summary>
internal static class SimBench
{
    public static void Speed(Figures figures, int matches)
    {
        int levels = GameTuning.TotalLevels;
        Simulator.PlayMatch(1, 0.5f, 0.5f, 1, out _); // warm up
        double simulated = 0;
        int played = 0, stuck = 0;
        var sw = Stopwatch.StartNew();
        for (int m = 0; m < matches; m++)
        {
            // Levels cycle from 1: with 30 levels, m = 29 plays level 30 and m = 30 plays level 1
            // again.
            int level = m % levels + 1;
            var r = Simulator.PlayMatch(level, Simulator.SlotDifficulty(level), Simulator.SlotDifficulty(level), 100 + m, out _);
            // A null result adds no game seconds and no played match, but the wall time it took
            // still lowers both rates.
            if (r == null) { stuck++; continue; }
            simulated += r.Seconds;
            played++;
        }
        double wall = sw.Elapsed.TotalSeconds;
        figures.Add("simulation (--simulate), simulated s per wall s", Figures.F(simulated / wall, "0"), ">= 1000", simulated / wall >= 1000,
            $"{played} matches over levels 1-{levels}, {Figures.F(simulated / Math.Max(1, played), "0")} s of game each" + (stuck > 0 ? $", {stuck} stuck" : ""));
        figures.Add("simulation (--simulate), matches per second", Figures.F(played / wall, "0.0"), "-", null, "each in a fresh world (content, Main, the map), as --simulate plays them");
    }

    /// <summary>
    /// Needs at least one match, since the comparison at the end reads the snapshot taken when m is
    /// 1.
    /// </summary>
    public static void PoolHighWater(Figures figures, int matches)
    {
        var (number, text, _) = GameFrames.LargestLevel();
        var rt = Runtime.Reset(new FixedStepClock(0.1f));
        rt.Log.Echo = false;
        GameContent.Register(rt);
        Rng.Seed(3);
        rt.Scenes.LoadNow(MainScene.Name);
        var gm = GameManager.Instance!;
        rt.StepUntil(() => SceneManager.ActiveSceneName == MapSceneContent.Name && !gm.gameUi!.loadingScreenUi.GameObject.ActiveSelf, 2000);
        var auto = new GameObject("AutoPlayer").AddComponent<AutoPlayer>();
        // One AutoPlayer serves the whole run, so it has to outlive the scene changes between
        // matches.
        GameObject.DontDestroyOnLoad(auto.GameObject);
        var pool = rt.Service<ObjectPool>();
        var high = new Dictionary<string, int>();
        Dictionary<string, int>? afterFirst = null;
        var level = new TextAsset("bench", text);
        var sw = new Stopwatch();
        double gameSeconds = 0;

        for (int m = 1; m <= matches; m++)
        {
            var pre = gm.pregameData;
            // The same pregameData object is refilled for each match with identical values, so
            // pool growth can't come from a change of level or difficulty.
            pre.Clear();
            pre.levelNumber = 1;
            pre.levelJson = level;
            pre.gss = gm.defaultGss;
            pre.botDifficulty = 1f;
            // The stopwatch resumes here and stops once the match is finished, the same span t0
            // measures in game time; loading results or the map stays out of the rate.
            sw.Start();
            float t0 = Time.TimeSinceStart;
            gm.StartGame();
            if (!rt.StepUntil(() => LevelManager.Instance is { IsFinished: true }, 200_000))
                throw new InvalidOperationException($"match {m} did not end (scene {SceneManager.ActiveSceneName}, match {(LevelManager.Instance == null ? "none" : $"rounds {LevelManager.Instance.RoundsPlayed}")}, loading {gm.gameUi!.loadingScreenUi.GameObject.ActiveSelf}); log: {string.Join(" / ", rt.Log.Lines.TakeLast(5).Select(l => l.Text))}");
            sw.Stop();
            gameSeconds += Time.TimeSinceStart - t0;
            Sample(pool, high);
            // The next scene change waits for this load to end: the loading screen takes one load at a time.
            rt.StepUntil(() => SceneManager.ActiveSceneName == SceneNames.RESULTS && !gm.gameUi!.loadingScreenUi.GameObject.ActiveSelf, 2000);
            // Every tenth match goes back through the map, as the game does after each.
            if (m % 10 == 0)
            {
                gm.OnContinueButtonPressed();
                rt.StepUntil(() => SceneManager.ActiveSceneName == MapSceneContent.Name && !gm.gameUi!.loadingScreenUi.GameObject.ActiveSelf, 2000);
            }
            // Sampled again so that objects taken while results or the map came up count too.
            Sample(pool, high);
            // Must be a copy, because high keeps rising in later matches.
            if (m == 1) afterFirst = new Dictionary<string, int>(high);
        }
        double rate = gameSeconds / sw.Elapsed.TotalSeconds;
        figures.Add("simulation (matches in one world), simulated s per wall s", Figures.F(rate, "0"), ">= 1000", rate >= 1000,
            $"{matches} matches of level {number}, the match from start to result only; {Figures.F(matches / sw.Elapsed.TotalSeconds, "0.0")} matches/s");
        int first = afterFirst!.Values.Sum(), last = high.Values.Sum();
        // Marks only rise, so any difference is growth; a template first seen after match 1 reads
        // as 0, for example "0->3".
        var grew = high.Where(kv => kv.Value != afterFirst!.GetValueOrDefault(kv.Key)).Select(kv => $"{kv.Key} {afterFirst!.GetValueOrDefault(kv.Key)}->{kv.Value}").ToList();
        figures.Add($"pool high-water, after 1 / after {matches} matches", $"{first} / {last}", "equal", grew.Count == 0,
            $"level {number}, {high.Count} templates" + (grew.Count > 0 ? "; grew: " + string.Join(", ", grew.Take(6)) : ""));
    }

    /// <summary>
    /// Keeps the largest mark per name: readings of 4, 7 and 5 leave 7. A template whose mark is
    /// still 0 gets no entry, so it isn't in the reported template count.
    /// </summary>
    private static void Sample(ObjectPool pool, Dictionary<string, int> high)
    {
        foreach (var (name, _, _, hw) in pool.Stats())
            if (hw > high.GetValueOrDefault(name)) high[name] = hw;
    }
}
