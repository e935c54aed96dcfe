/*
 * Puts a broken prefs.json into the data folder, runs the game for a few frames, and checks that
 * it reports the damage, keeps the broken file under another name and still draws a screenshot.
 */
namespace Hexfield.Window.Tests;

/// <summary>A start over a damaged preferences file, as a player's machine may have one after a crash.</summary>
[Collection(WindowCollection.Name)]
public sealed class DamagedFileTests(VirtualDisplay display) : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    private readonly string _data = Directory.CreateTempSubdirectory("hexfield-damaged-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void A_damaged_preferences_file_is_kept_aside_and_the_game_starts_all_the_same()
    {
        // The JSON stops in the middle of a string, as a write that was cut short would leave it.
        const string damaged = "{\"hexfield-preferences\": 1, \"values\": {\"cut off";
        File.WriteAllText(Path.Combine(_data, "prefs.json"), damaged);
        var run = HexfieldProcess.Run(display.Name, Timeout, "--scene", "Showcase", "--data-dir", _data, "--screenshot", Path.Combine(_data, "shot.png"), "--frames", "5");
        Assert.True(run.ExitCode == 0, run.ToString());
        // The streams are joined because the test does not care which of them carries the log.
        Assert.Contains("Preferences file and its backup were damaged", run.Stdout + run.Stderr);
        // Single demands exactly one file set aside; its text must then equal what was written, so
        // nothing is lost.
        var aside = Assert.Single(Directory.GetFiles(_data, "prefs.json.damaged-*"));
        Assert.Equal(damaged, File.ReadAllText(aside));
        Assert.True(File.Exists(Path.Combine(_data, "shot.png")));
    }
}
