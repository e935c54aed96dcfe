using System.Reflection;
using System.Runtime.CompilerServices;
using Hexfield.Content;
using Hexfield.Engine;
using Xunit.Abstractions;

namespace Hexfield.Game.Tests.Faults;

/// <summary>
/// A thousand bot-played matches in one world, with the scene changes around each (match → results, and
/// every tenth time results → map). Nothing a finished scene made may stay: not its listeners on the
/// screen registry, not its objects, not a growing heap.
/// </summary>
[Trait("Category", "Slow")]
public sealed class SoakTests(ITestOutputHelper output) : IDisposable
{
    private const int Matches = 1000;
    private const int Baseline = 100;
    private const int MapEvery = 10;
    // A small board keeps each match short; the scenes around it are the real ones. A coarse fixed step
    // (the game's waits are in seconds) keeps the frame count down.
    private const float Step = 0.25f;
    private static readonly string Board = Fixtures.Level("1..#", "....", "#..2");

    public void Dispose() => Runtime.Reset();

    private static readonly FieldInfo DownField = typeof(GameUi).GetField(nameof(GameUi.OnInputDown), BindingFlags.Instance | BindingFlags.NonPublic)!;
    private static readonly FieldInfo UpField = typeof(GameUi).GetField(nameof(GameUi.OnInputUp), BindingFlags.Instance | BindingFlags.NonPublic)!;

    /// <summary>Listeners whose component is destroyed, or that are no component at all.</summary>
    private static IEnumerable<string> StaleListeners(GameUi ui)
    {
        foreach (var field in new[] { DownField, UpField })
        {
            if (field.GetValue(ui) is not Delegate d) continue;
            foreach (var h in d.GetInvocationList())
                if (h.Target is not Component c || c.IsDestroyed || c.GameObject.IsDestroyed)
                    yield return $"{field.Name}: {h.Method.DeclaringType?.Name}.{h.Method.Name}";
        }
    }

    private static long SettledHeap()
    {
        for (int i = 0; i < 3; i++)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    // Apart, so that no stack slot of the long test method keeps the match alive.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Track(List<WeakReference> ended)
    {
        var match = LevelManager.Instance!;
        ended.Add(new WeakReference(match));
        ended.Add(new WeakReference(match.hexGrid));
        ended.Add(new WeakReference(match.player));
        ended.Add(new WeakReference(match.gameCamera));
        ended.Add(new WeakReference(match.hexGrid!.tilesMap.Values.First()));
    }

    private static void StartMatch(GameManager gm, TextAsset level)
    {
        var pre = gm.pregameData;
        pre.Clear();
        pre.levelNumber = 1;
        pre.levelJson = level;
        pre.gss = gm.defaultGss;
        pre.botDifficulty = 0.5f;
        gm.StartGame();
    }

    [Fact]
    public void A_thousand_matches_with_scene_changes_leave_no_listener_no_object_and_no_growth()
    {
        var w = new GameWorld(haptics: false);
        w.Rt.Clock = new FixedStepClock(Step);
        var gm = w.Gm;
        var ui = gm.gameUi!;
        var auto = new GameObject("AutoPlayer").AddComponent<AutoPlayer>();
        GameObject.DontDestroyOnLoad(auto.GameObject);
        var level = new TextAsset("soak", Board);
        var ended = new List<WeakReference>();
        long baseline = 0;

        for (int m = 1; m <= Matches; m++)
        {
            StartMatch(gm, level);
            Assert.True(w.Rt.StepUntil(() => LevelManager.Instance is { IsFinished: true }, 5000), $"match {m} did not end");
            if (m < 50 || m % 10 == 0) Track(ended);
            // The loading screen takes one load at a time: the next change waits for this one to end.
            Assert.True(w.Rt.StepUntil(() => SceneManager.ActiveSceneName == SceneNames.RESULTS && !ui.loadingScreenUi.GameObject.ActiveSelf, 2000), $"match {m}: no results");
            Assert.Empty(StaleListeners(ui));

            if (m % MapEvery == 0)
            {
                gm.OnContinueButtonPressed();
                Assert.True(w.Rt.StepUntil(() => SceneManager.ActiveSceneName == SceneNames.MAP && !ui.loadingScreenUi.GameObject.ActiveSelf, 2000), $"match {m}: no map");
                w.Rt.StepFrames(2);
                Assert.Empty(StaleListeners(ui));
            }
            if (m == Baseline)
            {
                // Clips render on a worker a few seconds in; a baseline taken before they land reads them as growth.
                foreach (var clip in SoundBank.Sounds.All) _ = clip.Samples;
                baseline = SettledHeap();
            }
        }

        long end = SettledHeap();
        var alive = ended.Where(r => r.IsAlive).Select(r => r.Target!).ToList();
        output.WriteLine($"heap after {Baseline} matches {baseline / 1024} KiB, after {Matches} {end / 1024} KiB; {alive.Count} of {ended.Count} ended objects still reachable");
        if (alive.Count > 0) output.WriteLine($"{alive[0].GetType().Name} is held by: {Retention.PathTo(Runtime.Current, alive[0]) ?? "(not from the runtime)"}");
        Assert.Empty(alive);
        Assert.True(end <= baseline * 1.05, $"heap grew from {baseline / 1024} KiB to {end / 1024} KiB");
    }
}

/// <summary>Finds a chain of fields from a root to an object, to say who keeps a dead object alive.</summary>
internal static class Retention
{
    public static string? PathTo(object root, object target, int maxNodes = 2_000_000)
    {
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance) { root };
        var queue = new Queue<(object Obj, string Path)>();
        queue.Enqueue((root, root.GetType().Name));
        for (int n = 0; queue.Count > 0 && n < maxNodes; n++)
        {
            var (o, path) = queue.Dequeue();
            if (ReferenceEquals(o, target)) return path;
            void Visit(object? v, string step)
            {
                if (v == null || v is string || v is Type || v.GetType().IsPrimitive || !seen.Add(v)) return;
                queue.Enqueue((v, path + step));
            }
            switch (o)
            {
                case Delegate d:
                    foreach (var h in d.GetInvocationList()) Visit(h.Target, $" -> [{h.Method.Name}]");
                    continue;
                case Array a when !a.GetType().GetElementType()!.IsPrimitive:
                    for (int i = 0; i < a.Length; i++) Visit(a.GetValue(i), $"[{i}]");
                    continue;
                case Array:
                    continue;
            }
            for (var t = o.GetType(); t != null; t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.FieldType.IsPrimitive && !f.FieldType.IsPointer) Visit(f.GetValue(o), $" -> {t.Name}.{f.Name}");
        }
        return null;
    }
}
