namespace Hexfield;

/// <summary>What the command line asked for. Unset options stay null.</summary>
public sealed class LaunchOptions
{
    public bool Help { get; set; }
    public string? ScreenshotPath { get; set; }
    public int? Frames { get; set; }
    public string? Scene { get; set; }
    public string? DataDir { get; set; }
    public int? Simulate { get; set; }
    public int? Jobs { get; set; }
    public int? Level { get; set; }
    public float? Difficulty { get; set; }
    public int? Seed { get; set; }
    public bool SimulateCampaign { get; set; }
    public int? Runs { get; set; }
    public float? Skill { get; set; }
    public string? TourDir { get; set; }
    public bool TourShort { get; set; }
    public bool Version { get; set; }
    public string? ExportIconsDir { get; set; }

    /// <summary>Frames a screenshot waits for when --frames is not given: long enough for the scene to settle.</summary>
    public const int DefaultScreenshotFrames = 30;
}
