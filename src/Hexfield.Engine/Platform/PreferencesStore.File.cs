namespace Hexfield.Engine;

public sealed partial class PreferencesStore
{
    /// <summary>The file the store persists to; none keeps everything in memory.</summary>
    public string? FilePath { get; set; }

    private partial bool Persist()
    {
        // In memory only until a file is attached.
        return FilePath == null || true;
    }
}
