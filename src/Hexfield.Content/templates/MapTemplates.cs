/*
 * Builds the map's coin counter and two dialogs in code, as trees of UI objects under a given
 * parent. Each builder creates the screen component first, lays out its panels, texts and buttons,
 * then stores the parts the component needs in its fields and hands its click handlers to the
 * buttons. The builders decide only layout and starting looks; showing, filling and switching
 * parts is left to the components. The counter also receives the flying coin template, which draws
 * the same coin texture as its icon.
 */
using System.Numerics;
using Hexfield.Engine;
using Hexfield.Game;
using static Hexfield.Content.UiKit;

namespace Hexfield.Content;

/// <summary>The screens the map owns: the coin counter with its flying coin, the area unlock dialog and the gift dialog.</summary>
public static class MapTemplates
{
    public const string FLYING_COIN = "UI/FlyingCoin";
    /// <summary>
    /// Size of the counter's icon; the flying coin is 0.8 of it, 67.2 units a side.
    /// </summary>
    public static readonly Vector2 CoinSize = new(84f, 84f);

    public static readonly Template FlyingCoin = new(FLYING_COIN, parent =>
    {
        var p = new GameObject("FlyingCoin", parent).AddComponent<Picture>();
        p.Texture = CoinArt.Coin;
        // Keeps the coin from catching pointer input meant for what lies under it.
        p.RaycastTarget = false;
        p.RectTransform.Place(Centre, CoinSize * 0.8f, Vector2.Zero);
        return p.GameObject;
    });

    // ---- the coin counter, top right ----

    internal static GameObject CoinCounter(Transform? parent)
    {
        var counter = Screen<CurrencyContainerUi>(parent, ScreenTable.CoinContainer);
        var pill = Panel(counter.Transform, "Pill", new Color(1f, 1f, 1f, 0.88f), 50f);
        pill.BorderWidth = 4f;
        pill.BorderColor = Color.FromHex("#f0d68a");
        pill.RectTransform.Place(TopRight, new Vector2(320f, 100f), new Vector2(-36f, -32f));

        var icon = Icon(pill.Transform, "Coin", CoinArt.Coin, Color.White, new Vector2(0f, 0.5f), CoinSize, new Vector2(10f, 0f));
        // With the pivot on the left edge, the offset of 10 counts from there: the icon spans 10
        // to 94, and the amount's left margin of 104 leaves a gap of 10.
        icon.RectTransform.Pivot = new Vector2(0f, 0.5f);
        // A point without size at the middle of the icon, handed to the counter as toCoinAnchor.
        // As a child of the icon it follows any change to the pill's layout.
        var anchor = new GameObject("CoinAnchor", icon.Transform);
        anchor.AddComponent<RectTransform>().Place(Centre, Vector2.Zero, Vector2.Zero);

        var amount = Text(pill.Transform, "Amount", "0", 58f, Ink, TextAlignment.Right, bold: true);
        amount.RectTransform.Stretch(104f, 0f, 30f, 0f);
        // Without wrapping, a long amount shrinks from 58 towards 30 to fit the 186 units left in
        // the pill, instead of breaking into a second line.
        amount.Wrap = false;
        amount.AutoSize = true;
        amount.FontSizeMax = 58f;
        amount.FontSizeMin = 30f;

        counter.coinText = amount;
        counter.coinTemplate = FlyingCoin;
        counter.toCoinAnchor = anchor.Transform;
        return counter.GameObject;
    }

    // ---- the area unlock dialog ----

    private static readonly Vector2 DialogSize = new(860f, 560f);

    internal static GameObject UnlockDialog(Transform? parent)
    {
        var dialog = Screen<UnlockHexUi>(parent, ScreenTable.UnlockHex);
        var root = dialog.Transform;
        // Created before the card, so the card is drawn over it.
        Veil(root);
        var card = Card(root, "Card", Centre, DialogSize, new Vector2(0f, -10f)).Transform;

        var badge = Icon(card, "Badge", Icons.Hexagon, Go, Top, new Vector2(150f, 150f), new Vector2(0f, 66f));
        // Centres the badge on its offset, 66 above the card's top edge: at 150 high it reaches
        // 141 above the edge and 9 below it.
        badge.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        var rim = Icon(badge.Transform, "BadgeRim", Icons.Hexagon, GoBase, Centre, new Vector2(170f, 170f), Vector2.Zero);
        rim.Transform.SetAsFirstSibling();
        // The star and the gift share the badge's centre and both are left as created here; the
        // dialog gets both objects through its fields.
        dialog._plainBadgeObject = Icon(badge.Transform, "BadgeFlag", Icons.Star, Color.White, Centre, new Vector2(78f, 78f), Vector2.Zero).GameObject;
        dialog._giftBadgeObject = Icon(badge.Transform, "BadgeGift", GiftArt.Gift, Color.White, Centre, new Vector2(104f, 104f), new Vector2(0f, 4f)).GameObject;

        var title = LocText(card, "Title", "Unlock.Title", 62f, Ink, bold: true);
        title.RectTransform.Place(Top, new Vector2(DialogSize.X - 120f, 90f), new Vector2(0f, -78f));
        CloseButton(card, dialog.OnCancelClick);

        var description = Text(card, "Description", "", 46f, SoftInk);
        description.RectTransform.Place(Top, new Vector2(DialogSize.X - 110f, 170f), new Vector2(0f, -175f));
        // The sheet that sprite tags in the description draw from; its only entry is the coin,
        // index 0.
        description.SpriteSheet = CoinArt.Sprites;
        // The box has a fixed size, so longer translations get smaller type, down to 26.
        description.AutoSize = true;
        description.FontSizeMax = 46f;
        description.FontSizeMin = 26f;
        dialog._descriptionText = description;

        var buttonSize = new Vector2(330f, 140f);
        CaptionButton(card, "CancelButton", Bottom, buttonSize, new Vector2(-190f, 44f), Muted, MutedBase, dialog.OnCancelClick, "Generic.Cancel", 46f);

        // Confirm and battle take the same size and place to the right of Cancel, so a change to
        // one position belongs in the other too. The dialog keeps both objects.
        var (confirm, _) = CaptionButton(card, UnlockHexUi.CONFIRM_BUTTON, Bottom, buttonSize, new Vector2(190f, 44f), Go, GoBase, dialog.OnConfirmClick, "Generic.Unlock", 50f);
        dialog._confirmButtonObject = confirm.GameObject;

        // No text key is passed, because the caption is handed to the level setter below as its
        // label.
        var (battle, caption) = CaptionButton(card, UnlockHexUi.BATTLE_BUTTON, Bottom, buttonSize, new Vector2(190f, 44f), Team6, Color.FromHex("#b5621a"), dialog.OnBattleClick, null, 48f);
        caption.LineSpacing = 0.95f;
        var setter = battle.GameObject.AddComponent<BattleButtonTextLevelSetter>();
        setter.label = caption;
        dialog._battleButtonObject = battle.GameObject;
        dialog._battleButtonTextSetter = setter;
        return dialog.GameObject;
    }

    // ---- the gift dialog ----

    private static readonly Vector2 GiftSize = new(760f, 620f);

    internal static GameObject GiftDialog(Transform? parent)
    {
        var dialog = Screen<CustomizationUnlockUi>(parent, ScreenTable.CustomizationUnlock);
        var root = dialog.Transform;
        Veil(root);
        var card = Card(root, "Card", Centre, GiftSize, Vector2.Zero).Transform;

        var ribbon = Panel(card, "Ribbon", Team5, 50f);
        ribbon.BorderWidth = 6f;
        ribbon.BorderColor = Color.FromHex("#6f3fb0");
        ribbon.RaycastTarget = false;
        // With the pivot on its top edge, the ribbon starts 52 above the card and, at 104 high,
        // lies half above the edge and half on the card.
        ribbon.RectTransform.Place(Top, new Vector2(560f, 104f), new Vector2(0f, 52f), pivot: new Vector2(0.5f, 1f));
        var title = LocText(ribbon.Transform, "Title", "Customization.NewCharacter", 60f, Color.White, bold: true);
        title.FontSharedMaterial = ScreenFonts.Outline;
        title.RectTransform.Stretch(20f, 4f, 20f, 4f);
        title.AutoSize = true;
        title.FontSizeMax = 60f;
        title.FontSizeMin = 28f;
        title.Wrap = false;

        var halo = Panel(card, "Halo", Color.FromHex("#fff1c2"), 120f);
        halo.RaycastTarget = false;
        halo.RectTransform.Place(Top, new Vector2(240f, 240f), new Vector2(0f, -90f));
        // Eight stars stand 45 degrees apart on a circle of radius 150, 30 beyond the halo's half
        // width of 120: i = 0 lies at (150, 0), i = 2 at (0, 150).
        for (int i = 0; i < 8; i++)
        {
            var ray = Icon(halo.Transform, "Sparkle", Icons.Star, Team1, Centre, new Vector2(40f, 40f),
                new Vector2(MathF.Cos(i * MathF.Tau / 8f), MathF.Sin(i * MathF.Tau / 8f)) * 150f);
            ray.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        }
        // The figure icon is only the starting picture; the dialog holds the image and can replace
        // it.
        var picture = Icon(halo.Transform, "Item", Icons.Figure, Team1, Centre, new Vector2(230f, 230f), Vector2.Zero);
        dialog._itemImage = picture;
        // Passed as a function, not called, so building the dialog draws no portrait. A head's
        // portrait is drawn when first asked for and cached after that.
        dialog.pictureOf = HeadPortrait.Of;

        var name = Text(card, "Description", "", 60f, Ink, bold: true);
        name.RectTransform.Place(Top, new Vector2(GiftSize.X - 100f, 90f), new Vector2(0f, -372f));
        name.Wrap = false;
        name.AutoSize = true;
        name.FontSizeMax = 60f;
        name.FontSizeMin = 30f;
        dialog._descriptionText = name;

        // Named as the dialog's close button, so Escape presses it too.
        // Wear it now beside OK (OK keeps the dialog's close name, so Escape still presses it).
        CaptionButton(card, CustomizationUnlockUi.WEAR_BUTTON, Bottom, new Vector2(340f, 130f), new Vector2(-185f, 40f), Go, GoBase,
            dialog._OnWearPressed, "Customization.WearNow", 44f);
        // OK spans 20 to 320 from the card's middle and the wear button -355 to -15, which leaves
        // a gap of 35 between them.
        CaptionButton(card, GameUi.CLOSE_BUTTON, Bottom, new Vector2(300f, 130f), new Vector2(170f, 40f), Calm, CalmBase,
            dialog.OnOkButtonClicked, "Generic.Ok", 52f);
        return dialog.GameObject;
    }
}
