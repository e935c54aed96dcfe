using System.Globalization;
using System.Numerics;
using Hexfield.Engine;
using Hexfield.Game;

namespace Hexfield.Content;

/// <summary>
/// "--scene Preview.Emblems": a still board with a piece of every team under the match's own camera, for
/// looking at the emblems (in colour and in grey). Once the board has settled it writes where each emblem
/// stands on screen, so a window test can find them in a screenshot.
/// </summary>
public static class AidsPreviews
{
    public const string EMBLEMS = "Preview.Emblems";
    public const int BuildIndex = 340;
    /// <summary>"emblem {team} {x} {y} {radius}", pixels from the top-left corner of the window.</summary>
    public const string EmblemLogPrefix = "emblem ";

    // A piece of every team, far enough apart that no figure hides another's emblem.
    public static readonly string[] Rows =
    [
        ".......",
        ".1.2.3.",
        ".......",
        ".4.5.6.",
        ".......",
    ];

    /// <summary>"--scene Preview.Match": a match on a crowded board, for trying the capture preview and watching the bots' marks.</summary>
    public const string MATCH = "Preview.Match";

    public static readonly string[] MatchRows =
    [
        "1.......4",
        ".........",
        "...3.2...",
        "....1.4..",
        "...2.3...",
        ".........",
        "2.......3",
    ];

    /// <summary>
    /// "--scene Preview.Score": the same board played by itself (the player's side by the bots' move
    /// generator), with the tutorial kept shut, for watching the score bar and its call-outs.
    /// </summary>
    public const string SCORE = "Preview.Score";

    public static void Register(SceneRegistry scenes)
    {
        scenes.Register(SceneDefinition.Simple(SCORE, BuildIndex + 2, () =>
        {
            var gm = GameManager.Instance;
            if (gm == null) return;
            var auto = new GameObject("AutoPlayer").AddComponent<AutoPlayer>();
            auto.keepTutorialShut = true;
            GameObject.DontDestroyOnLoad(auto.GameObject);
            var pre = gm.pregameData;
            pre.Clear();
            pre.levelNumber = gm.LevelsCompleted + 1;
            pre.levelJson = new TextAsset(SCORE, Level(MatchRows));
            pre.gss = gm.defaultGss;
            pre.botDifficulty = 1f;
            gm.StartGame();
        }));
        scenes.Register(SceneDefinition.Simple(EMBLEMS, BuildIndex, Build));
        scenes.Register(SceneDefinition.Simple(MATCH, BuildIndex + 1, () =>
        {
            var gm = GameManager.Instance;
            if (gm == null) return;
            var pre = gm.pregameData;
            pre.Clear();
            pre.levelNumber = gm.LevelsCompleted + 1;
            pre.levelJson = new TextAsset(MATCH, Level(MatchRows));
            pre.gss = gm.defaultGss;
            pre.botDifficulty = 1f;
            gm.StartGame();
        }));
    }

    private static void Build()
    {
        var gss = GameManager.Instance?.defaultGss ?? Resources.Load<GridStyleSheet>(StyleSheets.DEFAULT_PATH)!;
        gss.Init();
        var light = new GameObject("Sun").AddComponent<Light>();
        light.Transform.Rotation = MathX.FromEuler(50f, -30f, 0f);
        var rig = new GameObject("CameraRig") { Tag = Camera.MainCameraTag };
        rig.Transform.Rotation = MathX.FromEuler(LevelScene.CameraPitch, 0f, 0f);
        rig.Transform.Position = -rig.Transform.Forward * LevelScene.CameraStartDistance;
        var cam = rig.AddComponent<Camera>();
        cam.FieldOfView = LevelScene.CameraFieldOfView;
        var gameCamera = rig.AddComponent<GameCamera>();
        gameCamera.cam = cam;

        var grid = new GameObject("Board").AddComponent<HexagonGrid>();
        grid.LoadFromJSON(Level(Rows), gss);
        for (int c = 0; c < grid.ColumnCount(); c++)
            for (int r = 0; r < grid.RowCount(); r++)
                if (grid.GetHexagonTile(c, r) is { } t) gameCamera.FramePoint(t.Transform.Position);
        gameCamera.CenterX();

        // The board alone: the map's menu and counter stay out of the picture.
        if (GameManager.Instance?.gameUi is { } ui)
        {
            ui.mainMenuUi.Show(false);
            ui.coinContainerUi.Show(false);
        }
        var probe = new GameObject("EmblemProbe").AddComponent<EmblemProbe>();
        probe.grid = grid;
        probe.cam = cam;
    }

    /// <summary>A level text from rows, row 0 first (nearest the camera): '.' empty, a digit a piece.</summary>
    public static string Level(string[] rows)
    {
        int cols = rows[0].Length;
        var columns = new List<string>();
        for (int c = 0; c < cols; c++)
        {
            var cells = new List<string>();
            for (int r = 0; r < rows.Length; r++)
                cells.Add(rows[r][c] == '.' ? "{\"state\":0}" : $"{{\"state\":{rows[r][c] - '0'}}}");
            columns.Add("[" + string.Join(",", cells) + "]");
        }
        return $"{{\"rows\":{rows.Length},\"colums\":{cols},\"tiles\":[{string.Join(",", columns)}]}}";
    }
}

/// <summary>Writes where each emblem of the board stands on screen, once the board has settled.</summary>
public sealed class EmblemProbe : Component
{
    public const int SETTLE_FRAMES = 40;

    public HexagonGrid? grid;
    public Camera? cam;
    private int _frames;

    protected override void Update()
    {
        if (++_frames != SETTLE_FRAMES || grid == null || cam == null) return;
        float faceY = (grid.gss?.hexTopHeight ?? BoardArt.TOP_HEIGHT) + EmblemArt.LIFT;
        for (int c = 0; c < grid.ColumnCount(); c++)
        {
            for (int r = 0; r < grid.RowCount(); r++)
            {
                if (grid.GetHexagonTile(c, r) is not { IsEmpty: false } tile) continue;
                var centre = tile.Transform.Position + new Vector3(0f, faceY, EmblemArt.CENTRE_Z);
                var s = cam.WorldToScreenPoint(centre);
                var edge = cam.WorldToScreenPoint(centre + new Vector3(EmblemArt.SIZE, 0f, 0f));
                int radius = (int)MathF.Round(Vector2.Distance(new Vector2(s.X, s.Y), new Vector2(edge.X, edge.Y)));
                Log.Info(string.Create(CultureInfo.InvariantCulture,
                    $"{AidsPreviews.EmblemLogPrefix}{tile.State} {(int)MathF.Round(s.X)} {(int)MathF.Round(Screen.Height - s.Y)} {radius}"));
            }
        }
    }
}
