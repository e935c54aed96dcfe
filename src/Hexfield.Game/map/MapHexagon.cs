using System.Numerics;
using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>
/// One area of the world map, placed by hand in the map scene. The map scene decides its state on every
/// refresh; nothing of it is stored. It draws itself through its own renderer: the board tile's top and
/// character are never made for it.
/// </summary>
public sealed class MapHexagon : HexagonTile
{
    public const float CLOUD_OUT_TIME = 0.4f;
    public static readonly Vector3 CloudOutScale = new(0.1f);

    public List<MapHexagon> adjacentHexagons1 = new();
    public List<MapHexagon> adjacentHexagons2 = new();
    public Material? invisibleMat;
    public Renderer? rend;
    public Collider? coll;
    public int col;
    public int row;
    public Template? giftBoxTemplate;
    public Giftbox? giftBox;
    public float difficulty = 0.5f;
    public int levelNumber = 1;
    public GameObject? cloud;
    public HexTeam team;
    public bool isEmpty;
    public bool hasReward;
    public List<GameObject> flowers = new();

    public CloudStates CloudState { get; set; } = CloudStates.SHOW;
    public bool WithinWalkingRange { get; set; }

    /// <summary>Column first, then row, in decimal: "12 0" and "0 12" never meet.</summary>
    public string ID => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} {1}", col, row);

    public void Init(int col, int row)
    {
        this.col = col;
        this.row = row;
        Index = (col, row);
    }

    public void SelfInit() => Init(col, row);

    public void _DebugSelfPopulateAdjacents()
    {
        GetNearHexagons(ref adjacentHexagons1, 0.5f);
        GetNearHexagons(ref adjacentHexagons2, 1f);
    }

    private void GetNearHexagons(ref List<MapHexagon> list, float radius)
    {
        list = new List<MapHexagon>();
        foreach (var c in Physics.OverlapSphere(Transform.Position, radius))
        {
            var hex = c.GetComponent<MapHexagon>();
            if (hex != null && hex != this) list.Add(hex);
        }
    }

    public void SetMaterial(Material m)
    {
        if (rend != null) rend.SharedMaterial = m;
    }

    public void ApplyCloudState()
    {
        if (cloud == null) return;
        switch (CloudState)
        {
            case CloudStates.HIDE:
                cloud.SetActive(false);
                break;
            case CloudStates.SHOW:
                cloud.SetActive(true);
                break;
            case CloudStates.ANIMATE_OUT:
                cloud.SetActive(true);
                var c = cloud;
                c.Transform.TweenScale(CloudOutScale, CLOUD_OUT_TIME).SetEase(Ease.InQuad).OnComplete(() => c.SetActive(false));
                break;
        }
    }

    public void ShowGiftBox(bool show)
    {
        if (giftBox != null) giftBox.GameObject.SetActive(show);
    }

    public bool CanBePressed() => WithinWalkingRange;

    public void RemoveReward()
    {
        if (giftBox != null) GameObject.Destroy(giftBox.GameObject);
        hasReward = false;
    }

    /// <summary>The gift's head while the box exists: in the frame of <see cref="RemoveReward"/> it still does.</summary>
    public string GetGiftRewardId() =>
        giftBox != null && !giftBox.GameObject.IsDestroyed ? giftBox.itemId : "";

    public void ShowFlowers(bool show)
    {
        for (int i = 0; i < flowers.Count; i++) flowers[i]?.SetActive(show);
    }

    public void DestroyFlowers()
    {
        for (int i = 0; i < flowers.Count; i++) GameObject.DestroyImmediate(flowers[i]);
        flowers = new List<GameObject>();
    }
}
