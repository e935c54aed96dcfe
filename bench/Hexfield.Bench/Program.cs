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
        Console.Error.WriteLine($"unknown benchmark '{which}'; known: all [--quick] [--only moves,sim,startup,native,boards,match,idle,steady,map,results] [--results PATH], board, alloc-sites [FRAMES], startup-bare, startup-game DATA-DIR [CACHE-DIR], startup-skip DATA-DIR [CACHE-DIR]");
        return 2;
}
