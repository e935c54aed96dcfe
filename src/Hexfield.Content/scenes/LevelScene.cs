/*
 * Registers the match scene with a callback that builds its objects from code. The callback makes
 * the light, camera rig, board, player and bots first, then hands the board, player, bots and
 * camera to the level manager. The aids and keys content comes last, because both take the wired
 * match along with the player and grid.
 */
using System.Numerics;
using Hexfield.Engine;
using Hexfield.Game;

namespace Hexfield.Content;

/// <summary>A match: the board, the player's input, three bots, the match camera and the light.</summary>
public static class LevelScene
{
    public const string Name = SceneNames.LEVEL;
    public const int BuildIndex = 3;
    /// <summary>The camera looks down at the board at this angle, from the player's side.</summary>
    public const float CameraPitch = 58f;
    public const float CameraFieldOfView = 40f;
    public const float CameraStartDistance = 6f;

    /// <summary>
    /// One bot is built per entry, in this order. TEAM_1 is left out, the team whose style the map
    /// gives the player's own figure.
    /// </summary>
    public static readonly HexTeam[] BotTeams = [HexTeam.TEAM_2, HexTeam.TEAM_3, HexTeam.TEAM_4];

    public static void Register(SceneRegistry scenes) => scenes.Register(SceneDefinition.Simple(Name, BuildIndex, Build));

    private static void Build()
    {
        var light = new GameObject("Sun").AddComponent<Light>();
        light.Transform.Rotation = MathX.FromEuler(50f, -30f, 0f);
        AmbientArt.ShadowGuard(light.GameObject);

        var rig = new GameObject("CameraRig") { Tag = Camera.MainCameraTag };
        rig.Transform.Rotation = MathX.FromEuler(CameraPitch, 0f, 0f);
        // Backing away along the view direction keeps the world origin in the middle of the view,
        // so the rotation must be set first. At 58 degrees and distance 6 the rig starts about 5.1
        // up and 3.2 back.
        rig.Transform.Position = -rig.Transform.Forward * CameraStartDistance;
        var cam = rig.AddComponent<Camera>();
        cam.FieldOfView = CameraFieldOfView;
        var gameCamera = rig.AddComponent<GameCamera>();
        gameCamera.cam = cam;
        // The whole cell and the figure on it are framed, not just the cell's centre.
        gameCamera.frameExtent = new Vector3(0.5f, BoardArt.TOP_HEIGHT + CharacterArt.FIGURE_HEIGHT, 0.58f);

        var grid = new GameObject("Board").AddComponent<HexagonGrid>();
        var player = new GameObject("Player").AddComponent<Player>();
        player.cloneMarkerTemplate = MarkerArt.Clone();
        player.jumpMarkerTemplate = MarkerArt.Jump();
        // Body centre measured from the cell's base, so the height of the top is added.
        player.figureCentre = BoardArt.TOP_HEIGHT + CharacterArt.BodyCentre.Y;
        player.figureRadius = CharacterArt.FIGURE_RADIUS;
        player.topRadius = BoardArt.TOP_WIDTH * 0.5f;

        var botsRoot = new GameObject("Bots");
        var bots = new List<Bot>();
        foreach (var team in BotTeams)
        {
            var bot = new GameObject("Bot " + team, botsRoot.Transform).AddComponent<Bot>();
            bot.Team = team;
            bots.Add(bot);
        }

        var match = new GameObject("LevelManager").AddComponent<LevelManager>();
        match.hexGrid = grid;
        match.player = player;
        match.bots = bots;
        match.gameCamera = gameCamera;
        AidsContent.AddToMatch(match, player, grid);
        KeysContent.AddToMatch(match, player, grid);
    }
}
