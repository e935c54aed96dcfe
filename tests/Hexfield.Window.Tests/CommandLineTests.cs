/*
 * Runs the game as a separate process with different arguments and checks exit code, stdout and
 * stderr. Three outcomes are kept apart: 1 when no display can be used, 2 with the usage text when
 * the command line is wrong, and 0 for help. Each test has its own data folder.
 */
namespace Hexfield.Window.Tests;

/// <summary>The program's command line, run as the real process.</summary>
[Collection(WindowCollection.Name)]
public sealed class CommandLineTests(VirtualDisplay display) : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);
    private readonly string _data = Directory.CreateTempSubdirectory("hexfield-cli-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>
    /// A null value stands for a run without DISPLAY. The other rows are a well-formed name where
    /// nothing answers and a text that is no display name, and each has its own message.
    /// </summary>
    [Theory]
    [InlineData(null, "hexfield: no display found (set DISPLAY or run under a desktop session)")]
    [InlineData(":59001", "hexfield: the display ':59001' could not be opened (nothing answers there)")]
    [InlineData("nowhere", "hexfield: DISPLAY 'nowhere' is not a display name")]
    public void Without_a_display_it_says_why_in_one_line_and_fails(string? value, string line)
    {
        var run = HexfieldProcess.Run(value, Timeout, "--data-dir", _data);
        Assert.Equal(1, run.ExitCode);
        // Equality on the whole of stderr, not Contains: a stack trace or a second line would fail
        // the test.
        Assert.Equal(line, run.Stderr.Trim());
    }

    [Fact]
    public void Help_lists_every_option_and_succeeds()
    {
        // Run without a display, so help must be answered before anything tries to open one.
        var run = HexfieldProcess.Run(display: null, Timeout, "--help");
        Assert.Equal(0, run.ExitCode);
        // The names come from the program's own option table, so a new option is covered without a
        // change here.
        foreach (var option in CommandLine.Options) Assert.Contains(option.Name, run.Stdout);
    }

    /// <summary>
    /// The first value is a fragment of the expected message; the rest are collected into args.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--bogus'", "--bogus")]
    [InlineData("unexpected argument 'stray'", "stray")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("'ten' is not a whole number", "--frames", "ten")]
    [InlineData("must be at least 1", "--frames=0")]
    [InlineData("must end in .png", "--screenshot", "shot.jpg")]
    [InlineData("must lie between 0 and 1", "--simulate", "3", "--difficulty", "1.5")]
    [InlineData("--level needs --simulate", "--level", "2")]
    [InlineData("--skill needs --simulate-campaign", "--skill", "0.5")]
    [InlineData("--simulate and --simulate-campaign are separate runs", "--simulate", "2", "--simulate-campaign")]
    [InlineData("must lie between 0 and 1", "--simulate-campaign", "--skill", "2")]
    [InlineData("--scene is given more than once", "--scene", "A", "--scene", "B")]
    [InlineData("no scene named 'Nowhere'", "--scene", "Nowhere")]
    public void A_bad_command_line_says_what_is_wrong_with_the_usage_and_exits_2(string error, params string[] args)
    {
        // A display is there so that nothing but the command line can make the run fail.
        var run = HexfieldProcess.Run(display.Name, Timeout, [.. args, "--data-dir", _data]);
        // Passing run.ToString() as the message puts the run's own description into the failure.
        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains(error, run.Stderr);
        Assert.Contains("usage: hexfield", run.Stderr);
        // Nothing may reach stdout on an error, so a caller that captures the results never takes
        // a message for one.
        Assert.Equal("", run.Stdout);
    }
}
