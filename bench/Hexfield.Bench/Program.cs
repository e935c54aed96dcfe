using System.Globalization;
using Hexfield.Bench;

// Benchmarks print ratios and counts side by side; they open their own window, so they need a display
// (a virtual one is fine). "all" (the default) runs every figure and writes bench/RESULTS.md.
string which = args.Length > 0 ? args[0] : "all";
var rest = args.Skip(1).ToArray();
switch (which)
{
    case "all":
        return AllBench.Run(rest);
    case "alloc-sites":
        return AllocSites.Run(rest);
    case "sim-world":
    {
        // One-world match speed only, with the process's CPU time: for comparing builds side by side.
        var f = new Figures();
        var cpu0 = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
        var sw0 = System.Diagnostics.Stopwatch.StartNew();
        SimBench.PoolHighWater(f, args.Length > 1 ? int.Parse(args[1]) : 100);
        Console.WriteLine($"  gc {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}, allocated {GC.GetTotalAllocatedBytes() / 1e6:0} MB, pause {GC.GetTotalPauseDuration().TotalSeconds:0.00} s");
        Console.WriteLine($"  process: wall {sw0.Elapsed.TotalSeconds:0.00} s, cpu {(System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalSeconds:0.00} s");
        return 0;
    }
    case "board":
        return BoardBench.Run(rest);
    case "bigboard-child":
        // COLS ROWS FRAMES [--late] [SHOT.png]
        return BigBoardBench.ChildRun(int.Parse(args[1]), int.Parse(args[2]), int.Parse(args[3]), args.Skip(4).Contains("--late"),
            args.Skip(4).FirstOrDefault(a => a != "--late"));
    case "startup-bare":
        return StartupBench.Bare();
    case "startup-game":
    case "startup-skip":
        // DATA-DIR [CACHE-DIR|-]: the folders a returning player's start finds.
        return StartupBench.Game(args[1], args.Length > 2 && args[2] != "-" ? args[2] : null, throughSplash: which == "startup-skip");
    default:
        Console.Error.WriteLine($"unknown benchmark '{which}'; known: all [--quick] [--only moves,sim,startup,native,boards,match,idle,steady,map,results] [--results PATH], board, sim-world [MATCHES], alloc-sites [FRAMES], startup-bare, startup-game DATA-DIR [CACHE-DIR], startup-skip DATA-DIR [CACHE-DIR]");
        return 2;
}
