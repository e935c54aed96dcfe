using Hexfield.Content;
using Hexfield.Engine;

namespace Hexfield.Game.Tests;

/// <summary>
/// A fresh world with the game's content, started from "Main" the way the program starts, and helpers to
/// play a match of a given level text in the real match scene.
/// </summary>
public sealed class GameWorld
{
    public Runtime Rt { get; }
    public GameManager Gm => GameManager.Instance!;
    public LevelManager Match => LevelManager.Instance!;
    public HexagonGrid Grid => Match.hexGrid!;

    /// <param name="prefs">Stored values to start from (an existing installation).</param>
    /// <param name="prefsFolder">A folder to keep the preferences in, so a second world can read them back.</param>
    /// <param name="values">Stored values of any kind (a hand-edited or damaged file that still reads).</param>
    public GameWorld(IReadOnlyDictionary<string, int>? prefs = null, string? prefsFolder = null, bool haptics = true,
        IEnumerable<KeyValuePair<string, PrefValue>>? values = null)
    {
        Rt = Runtime.Reset();
        Rt.Log.Echo = false;
        if (prefsFolder != null) Rt.Service<PreferencesStore>().Open(prefsFolder);
        if (haptics) Prefs.SetInt(GameManager.HAPTICS_KEY, 1);
        foreach (var (k, v) in prefs ?? new Dictionary<string, int>()) Prefs.SetInt(k, v);
        foreach (var (k, v) in values ?? []) Rt.Service<PreferencesStore>().Set(k, v);
        GameContent.Register(Rt);
        Rng.Seed(11);
        Rt.Scenes.LoadNow(MainScene.Name);
        Assert.True(Rt.StepUntil(() => SceneManager.ActiveSceneName == SceneNames.MAP && !Gm.gameUi!.loadingScreenUi.GameObject.ActiveSelf, 300));
    }

    /// <summary>Starts a match of the level text with every bot at the given strength; returns once the match has set up.</summary>
    public LevelManager StartMatch(string levelText, float difficulty = 1f)
    {
        var pre = Gm.pregameData;
        pre.Clear();
        pre.levelNumber = 1;
        pre.levelJson = new TextAsset("test", levelText);
        pre.gss = Gm.defaultGss;
        pre.botDifficulty = difficulty;
        Gm.StartGame();
        Assert.True(Rt.StepUntil(() => LevelManager.Instance != null, 300));
        return Match;
    }

    public HexagonTile Tile(int c, int r) => Grid.GetHexagonTile(c, r)!;

    /// <summary>The board as a text, one character per cell: '#' hole, '.' empty, a digit a piece.</summary>
    public string Board()
    {
        var g = Grid;
        var chars = new List<char>();
        for (int r = 0; r < g.RowCount(); r++)
            for (int c = 0; c < g.ColumnCount(); c++)
                chars.Add(g.GetHexagonTile(c, r) is { } t ? (t.IsEmpty ? '.' : (char)('0' + t.State)) : '#');
        return new string(chars.ToArray());
    }

    /// <summary>Steps until the condition holds, noting the game time of every change of the board.</summary>
    public List<(float time, string board)> Record(Func<bool> until, int maxFrames = 20000)
    {
        var changes = new List<(float, string)>();
        string last = Board();
        for (int i = 0; i < maxFrames && !until(); i++)
        {
            Rt.Step();
            if (LevelManager.Instance == null || LevelManager.Instance.IsDestroyed) break;
            var now = Board();
            if (now != last) changes.Add((Time.TimeSinceStart, now));
            last = now;
        }
        return changes;
    }

    public static MoveAction Move(HexagonTile from, HexagonTile to, ActionType kind) => new(from, to, kind);
}
