/*
 * Finds or makes the release artifacts and gives the tests their paths, and also holds the process
 * runner used by the test classes. The constructor settles Root and Version first, then either
 * takes the folder from the environment or runs the release script into a temporary one. Through
 * ReleaseCollection one instance serves all classes of the collection, so the script runs at most
 * once for them, and Dispose removes only a folder made here.
 */
using System.Diagnostics;

namespace Hexfield.Release.Tests;

/// <summary>
/// The artifacts of one run of ./release: those in HEXFIELD_DIST when it names a folder (CI makes them
/// first), otherwise made once for these tests into a temporary folder.
/// </summary>
public sealed class ReleaseBuild : IDisposable
{
    public const string DistSetting = "HEXFIELD_DIST";

    public string Root { get; }
    public string Dist { get; }
    public string Version { get; }
    /// <summary>
    /// Null when the folder was given from outside; Dispose relies on this to leave such a folder
    /// alone.
    /// </summary>
    private readonly string? _made;

    public ReleaseBuild()
    {
        Root = FindRoot();
        Version = System.Text.RegularExpressions.Regex.Match(File.ReadAllText(Path.Combine(Root, "Directory.Build.props")), "<Version>(.+?)</Version>").Groups[1].Value;
        // A variable that is set but empty counts as not set and leads to a build.
        if (Environment.GetEnvironmentVariable(DistSetting) is { Length: > 0 } given)
        {
            Dist = Path.GetFullPath(given);
            return;
        }
        _made = Directory.CreateTempSubdirectory("hexfield-release-test-").FullName;
        Dist = _made;
        var run = Run(Path.Combine(Root, "release"), TimeSpan.FromMinutes(20), "--out", Dist);
        if (run.ExitCode != 0) throw new InvalidOperationException($"./release failed:\n{run.Output}");
    }

    public string Artifact(string name)
    {
        var path = Path.Combine(Dist, name);
        // The message lists what the folder does hold, which shows at once whether a version or a
        // name differs.
        Assert.True(File.Exists(path), $"{name} is missing from {Dist}: {string.Join(", ", Directory.GetFiles(Dist).Select(Path.GetFileName))}");
        return path;
    }

    public void Dispose()
    {
        if (_made != null) Directory.Delete(_made, recursive: true);
    }

    private static string FindRoot()
    {
        // Climbs from the test's output folder until one folder holds both files, so the tests
        // work from any build configuration's depth.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "release")) && File.Exists(Path.Combine(dir.FullName, "Directory.Build.props"))) return dir.FullName;
        throw new InvalidOperationException("no release script above " + AppContext.BaseDirectory);
    }

    public sealed record Finished(int ExitCode, string Output, string Stdout);

    public static Finished Run(string program, TimeSpan timeout, params string[] args) => Run(program, timeout, null, args);

    /// <summary>
    /// The given variables are laid over the inherited environment; null leaves that environment as
    /// it is.
    /// </summary>
    public static Finished Run(string program, TimeSpan timeout, IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        // Both pipes are read while the program runs. If reading began only after the wait, a
        // program with much to say would fill a pipe, block, and run into the timeout.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            // The whole tree is killed because the program may have started others, as a build
            // script does.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} {string.Join(' ', args)} did not finish within {timeout}");
        }
        p.WaitForExit();
        // Stdout comes first and stderr after it, not in the order in which the lines were
        // written.
        return new Finished(p.ExitCode, output.Result + err.Result, output.Result);
    }
}

/// <summary>
/// xUnit runs the classes of one collection one after another and hands each of them the same
/// ReleaseBuild.
/// </summary>
[CollectionDefinition(Name)]
public sealed class ReleaseCollection : ICollectionFixture<ReleaseBuild>
{
    public const string Name = "release";
}
