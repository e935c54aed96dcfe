/*
 * Runs the simulator on a level file in a temporary data folder and checks the reported board and
 * errors. A file that parses is played in its own shape; a broken one gives a single error line
 * while the run goes on with a 9x14 board.
 */
using Hexfield.Content;
using Hexfield.Engine;

namespace Hexfield.Game.Tests.Simulation;

/// <summary>The balancing tool plays the level the designer keeps in the data folder, and says when it does not parse.</summary>
[Collection("Runtime")]
public sealed class DesignerLevelTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("hexfield-simulate-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Theory]
    [InlineData("{\"rows\":4,\"colums\":3,\"tiles\":[[{\"state\":1},{\"state\":0},{\"state\":0},{\"state\":0}],[{\"state\":0},{\"state\":0},{\"state\":0},{\"state\":0}],[{\"state\":0},{\"state\":0},{\"state\":0},{\"state\":2}]]}",
        "3x4, 12 cells", false)]
    [InlineData("{\"rows\":4,\"colums\":", "9x14", true)]
    public void Simulate_plays_the_level_in_the_data_folder_and_names_its_parse_error_once(string level, string shape, bool broken)
    {
        Runtime.Reset();
        // Must come before LevelsFolder is used, so that the file is written under the temporary
        // folder.
        AppPaths.DataFolderOverride = _data;
        Directory.CreateDirectory(AppPaths.LevelsFolder);
        File.WriteAllText(Path.Combine(AppPaths.LevelsFolder, "Level_1.json"), level);
        var output = new StringWriter();
        var errors = new StringWriter();

        Simulator.Run(2, 1, 0.5f, 7, output, errors);

        Assert.Contains($"Level 1 ({shape}", output.ToString());
        // Only lines with this prefix count, so other error output does not disturb the check for
        // exactly one.
        var problems = errors.ToString().Split('\n').Where(l => l.StartsWith("hexfield: level 1: ")).ToList();
        if (!broken) Assert.Empty(problems);
        else Assert.Contains("Could not parse json", Assert.Single(problems));
    }
}
