/*
 * Sets up a fresh Runtime, a temporary folder tree and a 2 by 2 level editor for tests of where
 * saves land. Data and Outside are siblings under Sandbox, so a save that climbs out of Data can
 * still be caught by comparing Snapshot before and after. Snapshot records a link by its target
 * rather than its contents, which reveals a replaced link.
 */
using Hexfield.Engine;

namespace Hexfield.Game.Tests.Faults;

/// <summary>A level editor on a small board, with the data folder inside a sandbox that also holds an outside folder.</summary>
internal sealed class EditorFixture : IDisposable
{
    public readonly string Sandbox = Directory.CreateTempSubdirectory("hexfield-editor-faults-").FullName;
    public string Data => Path.Combine(Sandbox, "data");
    public string Outside => Path.Combine(Sandbox, "outside");
    public readonly Runtime Rt;
    public GridBuilder Builder = null!;

    public EditorFixture()
    {
        Rt = Runtime.Reset();
        Rt.Log.Echo = false;
        AppPaths.DataFolderOverride = Data;
        Directory.CreateDirectory(Outside);
        // Must follow the override above, which decides where LevelsFolder lies.
        Directory.CreateDirectory(AppPaths.LevelsFolder);
    }

    /// <summary>
    /// May be called again in one test; Builder then refers to the newest.
    /// </summary>
    public GridBuilder Open(string resourceName)
    {
        var grid = new GameObject("Board").AddComponent<HexagonGrid>();
        var brush = new GameObject("Brush").AddComponent<LevelEditorBrush>();
        brush.eraser = new GameObject("Eraser", brush.Transform);
        brush.pencil = new GameObject("Pencil", brush.Transform);
        brush.hexBase = new GameObject("Chip", brush.Transform).AddComponent<MeshRenderer>();
        Builder = new GameObject("Builder").AddComponent<GridBuilder>();
        Builder.grid = grid;
        Builder.brush = brush;
        Builder.gss = Fixtures.StyleSheet();
        Builder.saveIndicator = new GameObject("Unsaved");
        Builder.levelToEditJson = new TextAsset(resourceName, Fixtures.Level("1.", ".2"));
        Rt.Step();
        return Builder;
    }

    /// <summary>Every file under the sandbox with its contents.</summary>
    public Dictionary<string, string> Snapshot() =>
        Directory.EnumerateFiles(Sandbox, "*", SearchOption.AllDirectories)
            .ToDictionary(p => p, p => new FileInfo(p).LinkTarget ?? File.ReadAllText(p));

    /// <summary>
    /// Counts since the log was last cleared, not per save.
    /// </summary>
    public int LogLines() => Rt.Log.Lines.Count(l => l.Level is LogLevel.Warning or LogLevel.Error);

    public void Dispose()
    {
        Runtime.Reset();
        // A folder that cannot be removed must not fail the test.
        try { Directory.Delete(Sandbox, recursive: true); } catch (IOException) { }
    }
}
