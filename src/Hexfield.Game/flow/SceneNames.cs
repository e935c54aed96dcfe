namespace Hexfield.Game;

/// <summary>The names the scenes are registered and loaded by, declared once for the game and its content.</summary>
public static class SceneNames
{
    public const string SPLASH = "Splash";
    public const string MAIN = "Main";
    public const string MAP = "Map";
    public const string LEVEL = "LevelScene";
    public const string RESULTS = "ResultsScreen";
    public const string CUSTOMIZATION = "CustomizationScene";
    public const string EDITOR = "LevelEditor";
}
