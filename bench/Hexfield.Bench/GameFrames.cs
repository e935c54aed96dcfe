using Hexfield.Content;
using Hexfield.Engine;
using Hexfield.Engine.Raylib;
using Hexfield.Game;
using static Raylib_cs.Raylib;

namespace Hexfield.Bench;

/// <summary>The game's own world, stepped on a fixed clock and drawn through our renderers, one frame at a time.</summary>
internal sealed class GameFrames
{
    private static readonly Raylib_cs.Color Backdrop = new(206, 224, 236, 255);
    public readonly Renderer3D R3 = new();
    public readonly UiRenderer Ui = new();
    public Runtime Rt { get; private set; } = null!;
    public GameManager Gm => GameManager.Instance!;
    private readonly string _data = Directory.CreateTempSubdirectory("hexfield-bench-").FullName;

    public void Init()
    {
        R3.Init();
        Ui.Init();
        R3.TextDrawer = UiFont.Default;
    }

    public void Shutdown()
    {
        Ui.Shutdown();
        R3.Shutdown();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    /// <summary>A fresh world started from "Main" up to the map, as the program starts.</summary>
    public Runtime NewGame(float step = 1f / 60f, int seed = 5, Action? beforeMain = null)
    {
        Rt = Runtime.Reset(new FixedStepClock(step));
        Rt.Log.Echo = false;
        AppPaths.DataFolderOverride = _data;
        Screen.Width = GetScreenWidth();
        Screen.Height = GetScreenHeight();
        GameContent.Register(Rt);
        Rng.Seed(seed);
        beforeMain?.Invoke();
        Rt.Scenes.LoadNow(MainScene.Name);
        Until(() => SceneManager.ActiveSceneName == MapSceneContent.Name && !Gm.gameUi!.loadingScreenUi.GameObject.ActiveSelf, 2000, draw: false);
        // A fresh world's content is made on workers and a little after start-up; a player's session is long
        // past that before any steady frame, so it is finished here and its garbage collected before counting.
        GameContent.FinishPreparing();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        return Rt;
    }

    private readonly System.Diagnostics.Stopwatch _sw = new();

    /// <summary>One frame; returns the milliseconds of the step (the game's own work), drawing excluded.</summary>
    public double Frame(bool draw = true)
    {
        _sw.Restart();
        Rt.Step();
        double ms = _sw.Elapsed.TotalMilliseconds;
        if (draw) Draw();
        return ms;
    }

    /// <summary>Draws and presents the world as it stands; <paramref name="beforePresent"/> may read the picture.</summary>
    public void Draw(Action? beforePresent = null)
    {
        BeginDrawing();
        ClearBackground(Backdrop);
        R3.Render(Rt);
        Ui.Render(Rt);
        beforePresent?.Invoke();
        EndDrawing();
    }

    public void Until(Func<bool> done, int maxFrames, bool draw = true)
    {
        for (int i = 0; i < maxFrames && !done(); i++) _ = Frame(draw);
        if (!done()) throw new InvalidOperationException("the game did not get there");
    }

    public void StartMatch(string levelText, float difficulty, bool autoPlayer, bool waitForTurn = true)
    {
        if (autoPlayer && GameObject.FindObjectOfType<AutoPlayer>() == null)
        {
            var auto = new GameObject("AutoPlayer").AddComponent<AutoPlayer>();
            auto.difficulty = difficulty;
            GameObject.DontDestroyOnLoad(auto.GameObject);
        }
        var pre = Gm.pregameData;
        pre.Clear();
        pre.levelNumber = 1;
        pre.levelJson = new TextAsset("bench", levelText);
        pre.gss = Gm.defaultGss;
        pre.botDifficulty = difficulty;
        Gm.StartGame();
        if (waitForTurn) Until(() => LevelManager.Instance is { IsPlayerTurn: true } && !Gm.gameUi!.loadingScreenUi.GameObject.ActiveSelf, 3000, draw: false);
    }

    /// <summary>The shipped level with the most cells.</summary>
    public static (int Number, string Text, int Cells) LargestLevel()
    {
        var rt = Runtime.Reset();
        (int, string, int) best = (0, "", -1);
        for (int n = 1; Resources.LoadText($"Levels/Level_{n}") is { } t; n++)
        {
            int cells = t.Split("\"state\"").Length - 1 + t.Split("{}").Length - 1;
            if (cells > best.Item3) best = (n, t, cells);
        }
        return best;
    }
}
