/*
 * Steps an automatic match on the largest level without drawing and reports three things: bytes
 * allocated by this thread, pooled objects created, and the types seen in the runtime's allocation
 * events. Run drives the frames and starts a new match whenever one ends, while the nested Sampler
 * tallies events into Counts. Its Paused flag keeps those restarts out of the tally, so the
 * figures describe play and not loading.
 */
using System.Diagnostics.Tracing;
using Hexfield.Engine;
using Hexfield.Game;

namespace Hexfield.Bench;

/// <summary>
/// Where a bot-only match allocates, headless: the runtime's sampled allocation events (one about every
/// 100 KB) tallied by type over many undrawn frames. Closures and iterators name their enclosing method.
/// BENCH_POOL_LOG=1 also prints the pool's counts at the start and end of each match and the last log lines.
/// </summary>
internal static class AllocSites
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0]) : 200_000;
        var g = new GameFrames();
        var (_, text, _) = GameFrames.LargestLevel();
        g.NewGame();
        g.StartMatch(text, 1f, autoPlayer: true);
        // These frames run before the listener exists, so the cost of starting the first match is
        // not tallied.
        for (int i = 0; i < 120; i++) g.Frame(draw: false);
        if (Environment.GetEnvironmentVariable("BENCH_POOL_LOG") == "1")
            foreach (var s in Runtime.Current.Service<ObjectPool>().Stats()) Console.WriteLine($"  pool at start {s.Template}: made {s.Created}, in use {s.InUse}, high {s.HighWater}");
        // The base constructor reports event sources that already exist, so sampling starts here.
        // Counts is ready by then because field initialisers run before the base constructor.
        using var listener = new Sampler();
        long bytes = 0;
        int created = 0;
        // Only measured frames advance the counter; a pass that restarts the match leaves through
        // continue and is not counted.
        for (int counted = 0; counted < frames;)
        {
            var match = LevelManager.Instance;
            if (match == null || match.IsFinished)
            {
                listener.Paused = true;
                if (Environment.GetEnvironmentVariable("BENCH_POOL_LOG") == "1")
                    foreach (var s in Runtime.Current.Service<ObjectPool>().Stats()) Console.WriteLine($"  pool {s.Template}: made {s.Created}, in use {s.InUse}, high {s.HighWater}");
                g.Until(() => SceneManager.ActiveSceneName == SceneNames.RESULTS && !g.Gm.gameUi!.loadingScreenUi.GameObject.ActiveSelf, 3000, draw: false);
                g.StartMatch(text, 1f, autoPlayer: true);
                listener.Paused = false;
                continue;
            }
            var pool = Runtime.Current.Service<ObjectPool>();
            int p0 = pool.TotalCreated;
            // Covers this thread alone, whereas the sampled events come from the whole process, so
            // the type tally can include allocations missing from the byte total.
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            g.Frame(draw: false);
            bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
            // A fall in the pool's total counts as zero, so it cannot cancel objects made in other
            // frames.
            created += Math.Max(0, pool.TotalCreated - p0);
            counted++;
        }
        listener.Paused = true;
        if (Environment.GetEnvironmentVariable("BENCH_POOL_LOG") == "1")
            foreach (var l in Runtime.Current.Log.Lines.TakeLast(20)) Console.WriteLine($"  log {l.Level}: {l.Text}");
        Console.WriteLine($"{bytes} B over {frames} frames ({(double)bytes / frames:0.0} B/frame); {created} pooled objects made in them");
        foreach (var (type, n) in listener.Counts.OrderByDescending(kv => kv.Value).Select(kv => (kv.Key, kv.Value)))
            Console.WriteLine($"{n,6}  {type}");
        return 0;
    }

    private sealed class Sampler : EventListener
    {
        public readonly Dictionary<string, int> Counts = new();
        public volatile bool Paused;

        protected override void OnEventSourceCreated(EventSource source)
        {
            // Allocation ticks are raised only at verbose level under the GC keyword; a lower
            // level would leave Counts empty.
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // GC keyword
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            // Matched by prefix because the runtime adds a version suffix to the event's name.
            if (Paused || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
            // PayloadNames and Payload run in parallel, so the index of the name finds the value;
            // a missing or null type is tallied as "?".
            int i = e.PayloadNames!.IndexOf("TypeName");
            string type = i >= 0 ? e.Payload[i]?.ToString() ?? "?" : "?";
            // Events may be delivered on different threads, and Dictionary does not allow
            // concurrent writes.
            lock (Counts) Counts[type] = Counts.GetValueOrDefault(type) + 1;
        }
    }
}
