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

        foreach (var cell in MapLayout.Cells())
        {
            if (cell.Kind == MapLayout.Water) continue;
            var at = MapLayout.Position(cell.Col, cell.Row);
            mapCam.land.Add(new Vector2(at.X, at.Z));
        }
        mapCam.landRadius = MapLayout.Step * 0.55f;
        PriceTags(scene, mapCam);
    }

    public const int PriceTagCount = 24;

    /// <summary>The prices over the areas within reach, on a canvas of the scene's own beneath every screen.</summary>
    private static void PriceTags(Game.MapScene scene, MapCamera mapCam)
    {
        var root = new GameObject("PriceTagCanvas");
        var canvas = root.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(GameUiRoot.ReferenceWidth, GameUiRoot.ReferenceHeight);
        canvas.MatchWidthOrHeight = 0.5f;
        canvas.SortingOrder = -10;
        var tags = root.AddComponent<MapPriceTags>();
        tags.scene = scene;
        tags.cam = mapCam.cam;
        tags.canvas = canvas;
        for (int i = 0; i < PriceTagCount; i++)
        {
            var go = new GameObject("PriceTag", root.Transform);
            var rect = go.AddComponent<RectTransform>();
            rect.Place(UiKit.BottomLeft, new Vector2(124f, 52f), Vector2.Zero, pivot: new Vector2(0.5f, 0f));
            var pill = UiKit.Panel(go.Transform, "Pill", new Color(0.1f, 0.12f, 0.2f, 0.78f), 26f);
            pill.RaycastTarget = false;
            pill.BorderWidth = 3f;
            pill.BorderColor = new Color(1f, 1f, 1f, 0.85f);
            pill.RectTransform.Stretch();
            UiKit.Icon(go.Transform, "Coin", CoinArt.Coin, Color.White, new Vector2(0f, 0.5f), new Vector2(40f, 40f), new Vector2(8f, 0f));
            var amount = UiKit.Text(go.Transform, "Amount", "", 34f, Color.White, TextAlignment.Center, bold: true);
            amount.RectTransform.Stretch(52f, 0f, 10f, 0f);
            var tag = go.AddComponent<PriceTag>();
            tag.rect = rect;
            tag.amount = amount;
            tags.tags.Add(tag);
            go.SetActive(false);
        }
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
