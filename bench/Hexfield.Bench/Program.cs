using Hexfield.Bench;

// Benchmarks print ratios; they open their own window, so they need a display (a virtual one is fine).
string which = args.Length > 0 ? args[0] : "board";
switch (which)
{
    case "board":
        return BoardBench.Run(args.Skip(1).ToArray());
    default:
        Console.Error.WriteLine($"unknown benchmark '{which}'; known: board");
        return 2;
}
