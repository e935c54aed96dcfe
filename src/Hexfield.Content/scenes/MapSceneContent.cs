using System.Collections;
using System.Numerics;
using Hexfield.Engine;
using Hexfield.Game;

namespace Hexfield.Content;

/// <summary>
/// The world map: an island of hand-placed areas under clouds, the player's start area near the shore,
/// gifts on far areas, the camera rig, the avatar and the walk-range marker.
/// </summary>
public static class MapSceneContent
{
    public const string Name = SceneNames.MAP;
    public const int BuildIndex = 2;
    public const float AvatarScale = 2.2f;

    /// <summary>Build steps: camera and sea, areas, clouds, the rest. One runs a frame, so the loading screen shows progress.</summary>
    public const int BuildSteps = 4;

    public static void Register(SceneRegistry scenes) => scenes.Register(new SceneDefinition(Name, BuildIndex, Build, BuildSteps));

    private static IEnumerator Build()
    {
        var gss = GameManager.Instance?.defaultGss ?? Resources.Load<GridStyleSheet>(StyleSheets.DEFAULT_PATH);
        gss?.Init();
        var playerTop = gss?.GetTeamStyle(HexTeam.TEAM_1).hexTopMat ?? new Material("Top_1", Palette.Team1);

        var mapCam = MapWorld.CameraRig();
        MapWorld.LightAndSea();
        yield return null;
        var areas = MapWorld.Areas(playerTop);
        yield return null;
        MapWorld.BorderClouds();
        yield return null;

        var grid = new GameObject("Grid").AddComponent<HexagonGrid>();
        var scene = new GameObject("MapScene").AddComponent<Game.MapScene>();
        scene.mapCam = mapCam;
        scene.mapGss = gss;
        scene.grid = grid;
        scene.hexagonSelectTemplate = MapArt.Marker();
        scene.gridSize = new Vector2(MapLayout.Columns, MapLayout.Rows);
        scene.mapHexagons = areas;
        scene.avatar = Avatar(gss);
        KeysContent.AddToMap(scene, mapCam);
    }

    /// <summary>The player's figure: the player's own character, a size up for the map's larger areas.</summary>
    private static GameObject Avatar(GridStyleSheet? gss)
    {
        var template = gss?.GetTeamStyle(HexTeam.TEAM_1).characterTemplate;
        var avatar = template != null ? template.Instantiate() : new GameObject("Avatar");
        avatar.Name = "Avatar";
        avatar.Transform.LocalScale = new Vector3(AvatarScale);
        return avatar;
    }
}
