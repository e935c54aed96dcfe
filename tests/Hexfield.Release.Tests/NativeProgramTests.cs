/*
 * Runs the ahead-of-time compiled program from the Linux tarball and compares it with the JIT
 * build that lies beside the test assembly. Each test instance unpacks the tarball afresh with tar
 * and has its own data folder, both deleted in Dispose. The JIT build is the reference: the
 * comparison says that the two agree, not that the answer is right.
 */
namespace Hexfield.Release.Tests;

/// <summary>The natively compiled program from the tarball answers exactly as the JIT-compiled one does.</summary>
[Collection(ReleaseCollection.Name)]
public sealed class NativeProgramTests(ReleaseBuild release) : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);
    /// <summary>
    /// Field initialisers cannot use instance members, so Unpack is static and is handed the
    /// release.
    /// </summary>
    private readonly string _unpacked = Unpack(release);
    private readonly string _data = Directory.CreateTempSubdirectory("hexfield-native-data-").FullName;
    private string Native => Path.Combine(_unpacked, $"hexfield-{release.Version}-linux-x64", "hexfield");
    private static string Jit => Path.Combine(AppContext.BaseDirectory, "hexfield");

    private static string Unpack(ReleaseBuild release)
    {
        var dir = Directory.CreateTempSubdirectory("hexfield-native-").FullName;
        var tar = ReleaseBuild.Run("tar", Timeout, "-xzf", release.Artifact($"hexfield-{release.Version}-linux-x64.tar.gz"), "-C", dir);
        Assert.True(tar.ExitCode == 0, tar.Output);
        return dir;
    }

    public void Dispose()
    {
        Directory.Delete(_unpacked, recursive: true);
        Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public void The_version_is_the_one_of_the_build_props()
    {
        var run = ReleaseBuild.Run(Native, Timeout, "--version");
        Assert.Equal(0, run.ExitCode);
        Assert.Equal($"hexfield {release.Version}", run.Stdout.Trim());
    }

    /// <summary>
    /// The rows mix runs that simulate with command lines that are refused, so error texts and exit
    /// codes are compared as well.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("--simulate", "2", "--level", "3", "--seed", "5")]
    [InlineData("--simulate", "1", "--level", "7", "--difficulty", "0.8", "--seed", "11")]
    [InlineData("--frames", "0")]
    [InlineData("--scene", "NoSuchScene")]
    [InlineData("--level", "2")]
    [InlineData("--data-dir", "{data}/Levels/../x", "--simulate", "1", "--level", "1", "--seed", "2")]
    public void Native_and_jit_builds_answer_alike(params string[] args)
    {
        // Attribute arguments must be constants, so the rows write {data} where the folder made at
        // run time belongs. Both programs get the same path, which keeps any message that quotes
        // it equal.
        args = args.Select(a => a.Replace("{data}", _data, StringComparison.Ordinal)).ToArray();
        // No display: a window-opening run would fail the same way in both; the headless paths are compared in full.
        var env = new Dictionary<string, string> { ["DISPLAY"] = "", ["WAYLAND_DISPLAY"] = "" };
        var native = ReleaseBuild.Run(Native, Timeout, env, args);
        var jit = ReleaseBuild.Run(Jit, Timeout, env, args);
        Assert.Equal(jit.ExitCode, native.ExitCode);
        // Output holds stdout followed by stderr, so this compares both streams.
        Assert.Equal(jit.Output, native.Output);
    }
}
