/*
 * Builds a playable map scene from text and gives tests handles to its areas, state and input. The
 * constructor seeds the preferences, registers Build under the map's scene name, loads the main
 * scene and steps until the map is active and the loading screen is gone. Build runs during that
 * wait and fills Areas and Scene, so both are ready when the constructor returns.
 */
using System.Numerics;
using Hexfield.Content;
using Hexfield.Engine;

namespace Hexfield.Game.Tests.Map;

/// <summary>
/// A small hand-drawn map in place of the shipped one, reached the way the game reaches it: "Main" starts the
/// game manager, which loads "Map". Drawing: top line the farthest row; 'S' the start area, '.' a plain area,
/// '~' scenery, a letter a gift area (its head from <c>gifts</c>), '_' no area. Spaces are for the eye.
/// </summary>
internal sealed class MapFixture
{
    public const float CameraHeight = 10f;

    public Runtime Rt { get; }
    public GameManager Gm => GameManager.Instance!;
    /// <summary>
    /// Set at the end of Build; null until the map scene has been built.
    /// </summary>
    public Game.MapScene Scene { get; private set; } = null!;
    public MapCamera MapCam => Scene.mapCam!;
    public readonly Dictionary<string, MapHexagon> Areas = new();
    public InputDriver Input { get; }

    private readonly string[] _drawing;
    private readonly IReadOnlyDictionary<char, string> _gifts;

    public MapFixture(string[] drawing, IReadOnlyDictionary<char, string>? gifts = null,
        IReadOnlyDictionary<string, int>? ints = null, IReadOnlyDictionary<string, string>? strings = null)
    {
        // The drawing and gifts are stored before any scene loads, since Build reads them later
        // from inside the scene change.
        _drawing = drawing;
        _gifts = gifts ?? new Dictionary<char, string>();
        Rt = Runtime.Reset();
        Rt.Log.Echo = false;
        Input = new InputDriver();
        Platform.LanguageOverride = Language.English;
        // Preferences are written after the reset and before the main scene loads, so that the
        // game finds them as if saved by an earlier run.
        foreach (var (k, v) in ints ?? new Dictionary<string, int>()) Prefs.SetInt(k, v);
        foreach (var (k, v) in strings ?? new Dictionary<string, string>()) Prefs.SetString(k, v);
        GameContent.Register(Rt);
        // Comes after GameContent.Register so that this Build answers for the map's name.
        Rt.Scenes.Register(SceneDefinition.Simple(SceneNames.MAP, Content.MapSceneContent.BuildIndex, Build));
        Rt.Scenes.LoadNow(MainScene.Name);
        // The scene name is tested first, so Gm.gameUi is not touched while the game is still on
        // its way to the map.
        Assert.True(Rt.StepUntil(() => SceneManager.ActiveSceneName == SceneNames.MAP
            && !Gm.gameUi!.loadingScreenUi.GameObject.ActiveSelf, 300));
    }

    public MapHexagon this[string id] => Areas[id];
    public MapGameState State => Gm.mapState!;
    public int Coins => Gm.GetCurrencyAmount(CurrencyType.Coins);

    public static bool CloudShown(MapHexagon a) => a.cloud!.ActiveSelf;
    public bool IsPlayers(MapHexagon a) => a.rend!.SharedMaterial == Gm.defaultGss!.GetTeamStyle(HexTeam.TEAM_1).hexTopMat;

    /// <summary>
    /// Evaluated lazily and against the current list; markers already destroyed are passed over.
    /// </summary>
    public IEnumerable<Vector3> MarkerPositions() => Scene.currentMapMarkers.Where(m => !m.IsDestroyed).Select(m => m.Transform.Position);

    /// <summary>
    /// Aims at the area's origin through the camera's present position, so ask again after the
    /// camera has moved.
    /// </summary>
    public Vector2 ScreenOf(MapHexagon area)
    {
        var s = MapCam.cam!.WorldToScreenPoint(area.Transform.Position);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Presses and releases on an area, as a player would.</summary>
    public void Tap(MapHexagon area) => Input.ClickFrames(ScreenOf(area));

    /// <summary>
    /// Fails the test with the control's name when it is not on screen, instead of clicking at a
    /// meaningless point.
    /// </summary>
    public void Click(string control)
    {
        Assert.True(Ui.TryGetControlCenter(control, out var at), $"no control '{control}' on screen");
        Input.ClickFrames(at);
    }

    private void Build()
    {
        var rig = new GameObject("Rig");
        rig.Transform.Position = new Vector3(0f, CameraHeight, -3f);
        // The camera tilts 70 degrees down and starts 3 units nearer than the origin. The scene
        // keeps this offset when it focuses on an area, which is why tests expect z - 3.
        rig.Transform.Rotation = MathX.FromEuler(70f, 0f, 0f);
        var cam = rig.AddComponent<Camera>();
        var mapCam = rig.AddComponent<MapCamera>();
        mapCam.cam = cam;
        mapCam.bounds = new Rect(-50f, -50f, 100f, 100f);

        var marker = new Template("TestMarker", p => new GameObject("Marker", p));
        var areas = new List<MapHexagon>();
        Areas.Clear();
        for (int row = 0; row < _drawing.Length; row++)
        {
            // Turns the drawing over: of five lines, row 0 is the last and row 4 the first. Spaces
            // go before columns are counted, so the column is the mark's place among marks.
            var line = _drawing[_drawing.Length - 1 - row].Replace(" ", "");
            for (int col = 0; col < line.Length; col++)
            {
                char kind = line[col];
                // Skips the area but still uses up the column number.
                if (kind == '_') continue;
                var go = new GameObject($"Area {col} {row}", MapLayout.Position(col, row));
                var hex = go.AddComponent<MapHexagon>();
                hex.col = col;
                hex.row = row;
                hex.isEmpty = kind == '~';
                hex.team = kind == 'S' ? HexTeam.TEAM_1 : HexTeam.NONE;
                hex.rend = go.AddComponent<MeshRenderer>();
                var coll = go.AddComponent<HexCollider>();
                coll.Width = coll.Depth = MapLayout.Step;
                hex.cloud = new GameObject("Cloud", go.Transform);
                hex.flowers = [new GameObject("Flower", go.Transform)];
                // A letter missing from the gifts makes a plain area.
                if (_gifts.TryGetValue(kind, out var head))
                {
                    hex.giftBox = new GameObject("Gift", go.Transform).AddComponent<Giftbox>();
                    hex.giftBox.itemId = head;
                    hex.hasReward = true;
                }
                // List order is row by row from the nearest, each from column 0. Tests of flowers,
                // clouds and double starts depend on it.
                areas.Add(hex);
                // The same "column row" text as MapHexagon.ID, so "3 1" finds the area in column 3
                // of row 1.
                Areas[$"{col} {row}"] = hex;
            }
        }

        var scene = new GameObject("MapScene").AddComponent<Game.MapScene>();
        scene.mapCam = mapCam;
        scene.grid = new GameObject("Grid").AddComponent<HexagonGrid>();
        scene.hexagonSelectTemplate = marker;
        scene.mapHexagons = areas;
        scene.avatar = new GameObject("Avatar");
        Scene = scene;
    }
}
