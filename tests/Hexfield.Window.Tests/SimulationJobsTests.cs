namespace Hexfield.Window.Tests;

/// <summary>--simulate on several processes prints what one process prints, for the same seed.</summary>
public sealed class SimulationJobsTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("hexfield-jobs-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void Parallel_matches_give_the_serial_report_for_the_same_seed()
    {
        var timeout = TimeSpan.FromMinutes(3);
        string[] Args(string jobs) => ["--data-dir", _data, "--simulate", "3", "--level", "2", "--seed", "42", "--jobs", jobs];
        var serial = HexfieldProcess.Run(display: null, timeout, Args("1"));
        var parallel = HexfieldProcess.Run(display: null, timeout, Args("3"));
        Assert.Equal(0, serial.ExitCode);
        Assert.Equal(0, parallel.ExitCode);
        Assert.Contains("\"seed\":42", serial.Stdout);
        Assert.Equal(serial.Stdout, parallel.Stdout);
    }
}
