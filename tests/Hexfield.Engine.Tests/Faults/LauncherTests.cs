/*
 * Starts real processes to check that arguments arrive unparsed and that a failed start is
 * reported as false with one warning.
 */
namespace Hexfield.Engine.Tests.Faults;

/// <summary>The real launcher hands each argument over as it is: no shell ever reads it.</summary>
[Collection("Runtime")]
public sealed class LauncherTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("hexfield-launcher-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Shell_syntax_in_an_argument_stays_one_literal_argument()
    {
        // The test needs the Unix program touch, so on Windows it returns without checking
        // anything.
        if (OperatingSystem.IsWindows()) return;
        // If a shell read one of these, the file names would come out different and "pwned" files
        // could appear in the working directory; both are checked below.
        string[] hostile = ["a; touch pwned", "$(touch pwned2)", "`touch pwned3`", "b && touch pwned4", "c | touch pwned5", "'d' \"e\""];
        var args = hostile.Select(h => Path.Combine(_dir, h)).ToArray();

        Assert.True(new SystemProcessLauncher().Start("touch", args));

        // Started without waiting: give it a moment to finish.
        for (int i = 0; i < 100 && Directory.GetFiles(_dir).Length < hostile.Length; i++) Thread.Sleep(20);
        // Directory listings have no promised order, so both sides are sorted the same ordinal
        // way.
        Assert.Equal(hostile.Order(StringComparer.Ordinal), Directory.GetFiles(_dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Empty(Directory.GetFiles(Environment.CurrentDirectory, "pwned*"));
    }

    [Fact]
    public void A_program_that_does_not_exist_is_reported_not_thrown()
    {
        Runtime.Reset();
        Runtime.Current.Log.Echo = false;
        Assert.False(new SystemProcessLauncher().Start(Path.Combine(_dir, "no-such-browser"), ["https://example.com"]));
        Assert.Single(Runtime.Current.Log.Lines, l => l.Level == LogLevel.Warning);
        Runtime.Reset();
    }
}
