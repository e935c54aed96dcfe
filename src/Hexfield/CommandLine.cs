/*
 * Turns the command-line arguments into a LaunchOptions, or into a single error message. Parse
 * walks the arguments from left to right, looks each one up in the option table, settles its value
 * and runs the entry's Apply, which converts the text and stores it. A converter refuses a value
 * by throwing OptionException, which Parse catches and reports with the option's name in front.
 * Combinations are judged after the last argument, so the order of the options does not matter.
 * Usage builds the help from the same table.
 */
using System.Globalization;

namespace Hexfield;

/// <summary>One command-line option: its name, the name of its value (none for a switch), help, and what it sets.</summary>
public sealed record OptionSpec(string Name, string? Value, string Help, Action<LaunchOptions, string> Apply);

/// <summary>A value that does not fit its option; the message says why.</summary>
public sealed class OptionException(string message) : Exception(message);

/// <summary>
/// Parses the command line against one table of options. Adding an option is one entry here (and a property
/// on <see cref="LaunchOptions"/>). Values may follow as the next argument or after '='.
/// </summary>
public static class CommandLine
{
    /// <summary>
    /// A null Value makes the entry a switch, and its Apply ignores the text it is handed.
    /// Converters run before the assignment, so a refused value leaves the property as it was. The
    /// help lists entries in this order.
    /// </summary>
    public static readonly OptionSpec[] Options =
    [
        new("--help", null, "show this help and exit", (o, _) => o.Help = true),
        new("--version", null, "print the version and exit", (o, _) => o.Version = true),
        new("--scene", "NAME", "start at the named scene", (o, v) => o.Scene = NonEmpty(v)),
        new("--screenshot", "PATH", "write the last frame as a PNG file and exit", (o, v) => o.ScreenshotPath = Png(v)),
        new("--frames", "N", $"run N frames, then exit (default with --screenshot: {LaunchOptions.DefaultScreenshotFrames})", (o, v) => o.Frames = Int(v, 1)),
        new("--data-dir", "DIR", "keep preferences and saves in DIR instead of the user's data folder", (o, v) => o.DataDir = NonEmpty(v)),
        new("--simulate", "N", "play N bot-only matches per level without a window and print the results", (o, v) => o.Simulate = Int(v, 1)),
        new("--level", "K", "with --simulate: only level K", (o, v) => o.Level = Int(v, 1)),
        new("--jobs", "N", "with --simulate or --simulate-campaign: matches or runs played at once, each in a process of its own (default: the cores)", (o, v) => o.Jobs = Int(v, 1)),
        new("--difficulty", "D", "with --simulate: bot difficulty from 0 to 1", (o, v) => o.Difficulty = Fraction(v)),
        new("--seed", "S", "with --simulate or --simulate-campaign: seed of the random generator", (o, v) => o.Seed = Int(v, int.MinValue)),
        new("--simulate-campaign", null, "play the whole campaign without a window as a player would and print a table per level", (o, _) => o.SimulateCampaign = true),
        new("--runs", "N", $"with --simulate-campaign: campaigns to play (default {Hexfield.Content.CampaignSimulator.DefaultRuns})", (o, v) => o.Runs = Int(v, 1)),
        new("--skill", "P", $"with --simulate-campaign: the player's skill from 0 to 1 (default {Hexfield.Content.CampaignSimulator.DefaultSkill.ToString(CultureInfo.InvariantCulture)})", (o, v) => o.Skill = Fraction(v)),
        new("--tour", "DIR", "play through the whole game in the window, writing a picture per step to DIR", (o, v) => o.TourDir = NonEmpty(v)),
        new("--export-icons", "DIR", "write the game's icon as PNGs (16 to 512 px), an .ico and an .icns into DIR and exit", (o, v) => o.ExportIconsDir = NonEmpty(v)),
        new("--tour-short", null, "with --tour: the short path (first start, map, settings, the start of a match)", (o, _) => o.TourShort = true),
    ];

    /// <summary>
    /// Parse fills exactly one of the two: Options on success, Error on failure.
    /// </summary>
    public sealed record Result(LaunchOptions? Options, string? Error);

    /// <summary>
    /// Stops at the first error and drops the options gathered so far.
    /// </summary>
    public static Result Parse(IReadOnlyList<string> args)
    {
        var options = new LaunchOptions();
        // Holds the names already met, so "--frames 5 --frames=9" is refused instead of the last
        // one winning.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            // Only the first '=' splits, so "--data-dir=a=b" gives the value "a=b". The name needs
            // at least one character after the dashes: "--=x" stays whole and is reported as
            // unknown. "--scene=" yields an empty inline value, not null, so it reaches the
            // converter and never takes the next argument.
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }
            var opt = Find(name);
            if (opt == null)
                return Fail(arg.StartsWith('-') ? $"unknown option '{name}'" : $"unexpected argument '{arg}'");
            if (!seen.Add(opt.Name)) return Fail($"{opt.Name} is given more than once");

            // The next argument serves as the value unless it starts with two dashes: "--seed -5"
            // works, while "--scene --frames 5" reports that --scene needs a value. A value that
            // does start with two dashes has to be given after '='. Taking the next argument
            // advances i, or the loop would read it again as an option.
            string value;
            if (opt.Value == null)
            {
                if (inline != null) return Fail($"{opt.Name} takes no value");
                value = "";
            }
            else if (inline != null) value = inline;
            else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) value = args[++i];
            else return Fail($"{opt.Name} needs a value ({opt.Value})");

            try
            {
                opt.Apply(options, value);
            }
            catch (OptionException ex)
            {
                // For example "--frames 0" gives "--frames N: must be at least 1".
                return Fail($"{opt.Name} {opt.Value}: {ex.Message}");
            }
        }
        var conflict = Check(options);
        return conflict == null ? new Result(options, null) : Fail(conflict);
    }

    private static Result Fail(string error) => new(null, error);

    /// <summary>
    /// The match is exact and case-sensitive: "--Help" is not found.
    /// </summary>
    private static OptionSpec? Find(string name)
    {
        foreach (var o in Options)
            if (o.Name == name) return o;
        return null;
    }

    // Combinations that cannot mean anything.
    private static string? Check(LaunchOptions o)
    {
        // Null means "not given" in these tests, so "--seed 0" still counts as given.
        if (o.Simulate != null && o.SimulateCampaign) return "--simulate and --simulate-campaign are separate runs: give one";
        if (!o.SimulateCampaign)
        {
            if (o.Runs != null) return "--runs needs --simulate-campaign";
            if (o.Skill != null) return "--skill needs --simulate-campaign";
        }
        // --jobs and --seed serve both kinds of simulation, hence their extra test; --level and
        // --difficulty belong to --simulate alone.
        if (o.Simulate == null)
        {
            if (o.Level != null) return "--level needs --simulate";
            if (o.Jobs != null && !o.SimulateCampaign) return "--jobs needs --simulate or --simulate-campaign";
            if (o.Difficulty != null) return "--difficulty needs --simulate";
            if (o.Seed != null && !o.SimulateCampaign) return "--seed needs --simulate or --simulate-campaign";
        }
        // The first test has ruled out both simulations together, so the message can name the one
        // in use.
        if ((o.Simulate != null || o.SimulateCampaign) && (o.ScreenshotPath != null || o.Frames != null || o.Scene != null || o.TourDir != null))
            return $"{(o.SimulateCampaign ? "--simulate-campaign" : "--simulate")} runs without a window: it cannot be combined with --scene, --screenshot, --frames or --tour";
        if (o.TourShort && o.TourDir == null) return "--tour-short needs --tour";
        if (o.TourDir != null && (o.ScreenshotPath != null || o.Frames != null || o.Scene != null))
            return "--tour plays the whole game: it cannot be combined with --scene, --screenshot or --frames";
        return null;
    }

    public static string Usage()
    {
        var lines = new List<string> { "usage: hexfield [options]", "", "options:" };
        // The longest label sets the column: "--simulate-campaign" has 19 characters, so every
        // help text starts after 23.
        int width = Options.Max(o => Label(o).Length);
        foreach (var o in Options) lines.Add($"  {Label(o).PadRight(width)}  {o.Help}");
        lines.Add("");
        lines.Add("exit codes: 0 done, 1 no display or a failure while running, 2 bad command line");
        return string.Join(Environment.NewLine, lines);
    }

    private static string Label(OptionSpec o) => o.Value == null ? o.Name : $"{o.Name} {o.Value}";

    /// <summary>
    /// Returns the text untrimmed.
    /// </summary>
    private static string NonEmpty(string v) =>
        string.IsNullOrWhiteSpace(v) ? throw new OptionException("must not be empty") : v;

    /// <summary>
    /// Only digits with an optional leading sign pass: "1,000" and " 5" are refused, and so is a
    /// number too large for an int. A min of int.MinValue lets every int through.
    /// </summary>
    private static int Int(string v, int min)
    {
        if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
            throw new OptionException($"'{v}' is not a whole number");
        if (n < min) throw new OptionException($"must be at least {min}");
        return n;
    }

    private static float Fraction(string v)
    {
        // The decimal mark is a point whatever the system's culture. NaN has to be stopped here,
        // since both range comparisons below would be false for it.
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) || !float.IsFinite(f))
            throw new OptionException($"'{v}' is not a number");
        if (f < 0f || f > 1f) throw new OptionException("must lie between 0 and 1");
        return f;
    }

    private static string Png(string v)
    {
        // Called only for its exception, so a blank path gets its own message and not the one
        // about the ending.
        NonEmpty(v);
        if (!v.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) throw new OptionException("the file name must end in .png");
        return v;
    }
}
