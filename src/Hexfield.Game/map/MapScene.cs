using System.Numerics;
using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>
/// The world map's controller. On every arrival it rebuilds the map's look from the stored conquests: which
/// areas are the player's, which can be pressed next, which clouds are gone, where gifts and flowers show,
/// where the avatar stands and where the camera looks. A press on an area that is not yet the player's
/// opens the unlock dialog, which asks for a refresh after every unlock.
/// </summary>
public sealed class MapScene : Component
{
    /// <summary>The camera looks at the focus area from this far towards -z.</summary>
    public const float FOCUS_BACK_OFFSET = 3f;
    public const float MARKER_TURN = 30f;

    public MapCamera? mapCam;
    public GridStyleSheet? mapGss;
    public HexagonGrid? grid;
    public Template? cloudTemplate;
    public Template? mapHexTemplate;
    public Template? hexagonSelectTemplate;
    public Vector2 gridSize = new(10f, 10f);
    public List<MapHexagon> mapHexagons = new();
    public Template? flowerTemplate;
    public GameObject? avatar;
    public MapGameState? mapState;
    public GameManager? gameManager;
    public List<GameObject> currentMapMarkers = new();

    protected override void Start()
    {
        gameManager = GameManager.Instance;
        if (gameManager == null)
        {
            SceneManager.LoadScene(SceneNames.MAIN);
            return;
        }
        currentMapMarkers = new List<GameObject>();
        var gameUi = gameManager.gameUi!;
        gameUi.AllowInput = true;
        if (mapCam != null)
        {
            mapCam.Init(gameUi);
            mapCam.OnHexPressed += OnHexagonPressed;
        }
        mapState = gameManager.mapState;
        DressAvatar();
        RefreshMap(false);
    }

    protected override void OnDestroy()
    {
        if (mapCam != null) mapCam.OnHexPressed -= OnHexagonPressed;
    }

    public const float HOME_TIME = 0.45f;

    // Home brings the camera back to the avatar, as the menu's button does, while the map takes input.
    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Home) && gameManager?.gameUi is { AllowInput: true } ui && ui.mainMenuUi.GameObject.ActiveSelf
            && !ui.unlockHexUi.GameObject.ActiveSelf && !ui.settingsUi.GameObject.ActiveSelf && !ui.customizationUnlockUi.GameObject.ActiveSelf)
            CentreOnAvatar();
    }

    /// <summary>Glides the camera back over the avatar, from where it looks at the area the avatar stands on.</summary>
    public void CentreOnAvatar()
    {
        if (mapCam == null || avatar == null) return;
        var p = avatar.Transform.Position;
        var camT = mapCam.Transform;
        Tween.CompleteAll(camT);
        camT.TweenMove(new Vector3(p.X, camT.Position.Y, p.Z - FOCUS_BACK_OFFSET), HOME_TIME).SetEase(Ease.OutQuad);
    }

    /// <summary>The avatar wears the head the player has equipped.</summary>
    public void DressAvatar()
    {
        var customization = avatar?.GetComponent<HexagonCharacter>()?.customization;
        if (customization == null) return;
        customization.LoadModels(gameManager?.defaultGss?.GetTeamStyle(HexTeam.TEAM_1).customizationData);
    }

    public GridStyleSheet? GetMapGSS() => mapGss;

    public void RefreshMap(bool isFirstRefresh)
    {
        var gm = gameManager ?? GameManager.Instance!;
        var state = mapState ?? gm.mapState!;

        for (int i = 0; i < currentMapMarkers.Count; i++) GameObject.Destroy(currentMapMarkers[i]);
        currentMapMarkers.Clear();
        var lookup = new Dictionary<(int, int), MapHexagon>(mapHexagons.Count);
        var playerMat = gm.defaultGss?.GetTeamStyle(HexTeam.TEAM_1).hexTopMat;
        var items = gm.customizationManager;

        // Pass 1: ownership. The start candidate ends as the last of the player's areas in list order.
        string startCandidate = "";
        foreach (var hex in mapHexagons)
        {
            hex.Init(hex.col, hex.row);
            if (!lookup.TryAdd(hex.Index, hex))
                Log.Error($"Two map areas stand on {hex.ID}; the second ({hex.Name}) is left out of the neighbourhoods.");
            if (state.Conquered(hex.ID))
            {
                hex.team = HexTeam.TEAM_1;
                if (playerMat != null) hex.SetMaterial(playerMat);
                var gift = hex.GetGiftRewardId();
                if (hex.hasReward && items != null && IsItemId(gift) && !items.Owns(gift)) items.UnlockItem(gift);
            }
            if (hex.team == HexTeam.TEAM_1) startCandidate = hex.ID;
        }

        // The focus: the start area on a fresh map, else the last conquest.
        string focusId;
        bool reveal;
        if (string.IsNullOrEmpty(state.lastConqueredId))
        {
            // Kept in memory only: the first unlock stores it.
            if (startCandidate.Length > 0) state.ConquerTile(startCandidate);
            focusId = startCandidate;
            reveal = true;
        }
        else
        {
            focusId = state.lastConqueredId;
            reveal = !isFirstRefresh;
        }

        // Pass 2: clouds, walking range and markers.
        foreach (var a in mapHexagons)
        {
            a.ShowFlowers(a.CloudState != CloudStates.SHOW);
            if (a.team != HexTeam.TEAM_1) continue;
            a.CloudState = CloudStates.HIDE;
            if (grid == null) continue;
            foreach (var offset in grid.GetRingOffsets(a.Index, Ring.SINGLE))
            {
                if (!lookup.TryGetValue(HexagonGrid.Offset(a.Index, offset), out var n)) continue;
                n.CloudState = CloudStates.HIDE;
                if (n.isEmpty || n.team == HexTeam.TEAM_1) continue;
                n.WithinWalkingRange = true;
                PlaceMarker(n);
            }
            bool isFocus = reveal && a.ID == focusId;
            foreach (var offset in grid.GetRingOffsets(a.Index, Ring.DOUBLE))
            {
                if (!lookup.TryGetValue(HexagonGrid.Offset(a.Index, offset), out var n)) continue;
                n.CloudState = isFocus && n.CloudState == CloudStates.SHOW ? CloudStates.ANIMATE_OUT : CloudStates.HIDE;
            }
        }

        // Pass 3: showing.
        foreach (var hex in mapHexagons)
        {
            if (hex.ID == focusId)
            {
                if (!isFirstRefresh && mapCam != null)
                {
                    var p = hex.Transform.Position;
                    var camT = mapCam.Transform;
                    camT.Position = new Vector3(p.X, camT.Position.Y, p.Z - FOCUS_BACK_OFFSET);
                }
                if (avatar != null) avatar.Transform.Position = hex.Transform.Position;
            }
            hex.ApplyCloudState();
            if (hex.hasReward)
            {
                hex.ShowGiftBox(hex.CloudState != CloudStates.SHOW);
                var gift = hex.GetGiftRewardId();
                if (items != null && IsItemId(gift) && items.Owns(gift)) hex.RemoveReward();
            }
        }
    }

    private static bool IsItemId(string id) => !string.IsNullOrWhiteSpace(id);

    private void PlaceMarker(MapHexagon n)
    {
        if (hexagonSelectTemplate == null) return;
        var marker = hexagonSelectTemplate.Instantiate(n.Transform.Position, MathX.FromEuler(new Vector3(0f, MARKER_TURN, 0f)));
        marker.Transform.LocalScale = Vector3.One;
        currentMapMarkers.Add(marker);
    }

    /// <summary>An area chosen without the pointer (the keyboard's or the pad's cursor): as a press on it.</summary>
    public void PressArea(MapHexagon hex) => OnHexagonPressed(hex);

    private void OnHexagonPressed(MapHexagon hex)
    {
        AudioManager.PlayButtonClick();
        if (gameManager!.mapState!.Conquered(hex.ID)) return;
        gameManager.gameUi!.unlockHexUi.Open(hex);
    }

    public void _DebugCompleteAllLevels()
    {
        var state = gameManager!.mapState!;
        foreach (var hex in mapHexagons)
            if (!hex.isEmpty && !hex.hasReward) state.ConquerTile(hex.ID);
        MapGameState.Save(state);
    }
}
