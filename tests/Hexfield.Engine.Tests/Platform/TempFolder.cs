/*
 * Gives a test its own uniquely named folder and deletes it with its contents on dispose,
 * swallowing I/O and access errors so that a failed cleanup does not fail the test.
 */
namespace Hexfield.Engine.Tests.Platform;

/// <summary>A fresh folder under the system's temporary folder, removed afterwards (permissions restored first).</summary>
internal sealed class TempFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("hexfield-test-").FullName;

    /// <summary>
    /// System.IO is spelled out because Path and File name members of this class here.
    /// </summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            if (!OperatingSystem.IsWindows())
                foreach (var d in Directory.EnumerateDirectories(Path, "*", SearchOption.AllDirectories).Prepend(Path))
                    System.IO.File.SetUnixFileMode(d, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
