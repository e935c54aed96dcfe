using System.Globalization;
using System.Numerics;
using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>
/// Keeps a price tag over every area the player can buy now, so the cost shows without a click: the tags
/// follow the areas on screen as the camera moves, and a price the purse cannot pay shows in a softer red.
/// The tags are made with the scene; a frame only moves them.
/// </summary>
public sealed class MapPriceTags : Component
{
    public MapScene? scene;
    public Camera? cam;
    public Canvas? canvas;
    public List<PriceTag> tags = new();
    /// <summary>How far above the area's centre the tag stands.</summary>
    public float lift = 0.5f;

    private readonly Dictionary<int, string> _numbers = new();

    /// <summary>The tags on screen, one per buyable area in view.</summary>
    public int Shown { get; private set; }

    protected override void LateUpdate()
    {
        int used = 0;
        var gm = scene?.gameManager;
        if (scene != null && cam != null && canvas != null && gm?.mapState != null)
        {
            int coins = gm.GetCurrencyAmount(CurrencyType.Coins);
            float scale = canvas.ScaleFactor > 0f ? canvas.ScaleFactor : 1f;
            foreach (var area in scene.mapHexagons)
            {
                if (used >= tags.Count) break;
                // The map's refresh makes a bought area the player's; its id is not asked for (that is a new text each time).
                if (!area.WithinWalkingRange || area.isEmpty || area.team == HexTeam.TEAM_1) continue;
                var s = cam.WorldToScreenPoint(area.Transform.Position + new Vector3(0f, lift, 0f));
                if (s.Z <= 0f || s.X < 0f || s.Y < 0f || s.X > Screen.Width || s.Y > Screen.Height) continue;
                Place(tags[used++], area, new Vector2(s.X, s.Y) / scale, UnlockHexUi.PriceOf(area, gm.economyConfig), coins);
            }
        }
        for (int i = used; i < tags.Count; i++)
        {
            if (!tags[i].GameObject.ActiveSelf) continue;
            tags[i].GameObject.SetActive(false);
            tags[i].Area = null;
        }
        Shown = used;
    }

    private void Place(PriceTag tag, MapHexagon area, Vector2 at, int price, int coins)
    {
        if (!tag.GameObject.ActiveSelf) tag.GameObject.SetActive(true);
        tag.Area = area;
        if (tag.rect != null && tag.rect.AnchoredPosition != at) tag.rect.AnchoredPosition = at;
        if (tag.amount == null) return;
        if (tag.Price != price)
        {
            tag.Price = price;
            if (!_numbers.TryGetValue(price, out var text)) _numbers[price] = text = price.ToString(CultureInfo.CurrentCulture);
            tag.amount.Text = text;
        }
        tag.amount.Color = coins >= price ? tag.affordable : tag.tooDear;
    }
}
