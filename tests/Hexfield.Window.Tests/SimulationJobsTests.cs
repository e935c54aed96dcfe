namespace Hexfield.Window.Tests;

/// <summary>--simulate on several processes prints what one process prints, for the same seed.</summary>
public sealed class SimulationJobsTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("hexfield-jobs-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Theory]
    [InlineData("3", "3")]
    // More matches than workers: each worker plays several, handed out as it finishes them.
    [InlineData("7", "2")]
    public void Parallel_matches_give_the_serial_report_for_the_same_seed(string matches, string jobs)
    {
        var timeout = TimeSpan.FromMinutes(3);
        string[] Args(string j) => ["--data-dir", _data, "--simulate", matches, "--level", "2", "--seed", "42", "--jobs", j];
        var serial = HexfieldProcess.Run(display: null, timeout, Args("1"));
        var parallel = HexfieldProcess.Run(display: null, timeout, Args(jobs));
        Assert.Equal(0, serial.ExitCode);
        Assert.Equal(0, parallel.ExitCode);
        Assert.Contains("\"seed\":42", serial.Stdout);
        Assert.Equal(serial.Stdout, parallel.Stdout);
    }
}
