using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>The stored conquest state of a map. (The map issue fills in the areas.)</summary>
public sealed class MapGameState
{
    public const string KEY_PREFIX = "QM.MapState.";

    public string mapName = "";
    public string json = "{}";

    public static MapGameState Load(string mapName) =>
        new() { mapName = mapName, json = Prefs.GetString(KEY_PREFIX + mapName, "{}") };
}
