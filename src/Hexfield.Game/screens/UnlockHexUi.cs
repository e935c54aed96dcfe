using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>
/// The dialog for one map area within walking range: its price, and either a confirm button (the player can
/// pay: pay, conquer, save, hand out the gift, refresh the map) or a battle button (the next match, to earn
/// more). An area with a gift costs more.
/// </summary>
public sealed class UnlockHexUi : BaseScreenUi
{
    public const string CONFIRM_BUTTON = "ConfirmButton";
    public const string BATTLE_BUTTON = "BattleButton";
    public const string UNLOCK_TEXT_FORMAT = "Generic.UnlockAreaDescription";
    public const string NOT_ENOUGH_COINS_TEXT_FORMAT = "Generic.NotEnoughToUnlockArea";
    public const string COIN_SPRITE_TAG = "<sprite=0>";
    public const string OPEN_LOG_FORMAT = "Unlock dialog: area {0}, price {1}";
    public const string UNLOCKED_LOG_FORMAT = "Unlocked area {0} for {1} coins";

    public GameObject? _confirmButtonObject;
    public GameObject? _battleButtonObject;
    public Label? _descriptionText;
    public BattleButtonTextLevelSetter? _battleButtonTextSetter;
    public MapHexagon? _hexagonToUnlock;
    /// <summary>The badge tells a plain area from one with a gift, whose higher price would puzzle otherwise.</summary>
    public GameObject? _plainBadgeObject;
    public GameObject? _giftBadgeObject;

    private static GameManager GM => GameManager.Instance!;

    public void Open(MapHexagon mapHexagon)
    {
        _hexagonToUnlock = mapHexagon;
        SetupElements();
        Show(true);
        Log.Development(string.Format(OPEN_LOG_FORMAT, mapHexagon.ID, Price));
    }

    /// <summary>What the area costs: more when it carries a gift.</summary>
    public static int PriceOf(MapHexagon area, EconomyConfig economy) =>
        area.hasReward ? economy.baseUnlockWithRewardCost : economy.baseUnlockCost;

    private int Price => PriceOf(_hexagonToUnlock!, GM.economyConfig);

    private void SetupElements()
    {
        int price = Price;
        bool affordable = GM.CanAfford(CurrencyType.Coins, price);
        _confirmButtonObject?.SetActive(affordable);
        _battleButtonObject?.SetActive(!affordable);
        bool gift = _hexagonToUnlock!.hasReward;
        _plainBadgeObject?.SetActive(!gift);
        _giftBadgeObject?.SetActive(gift);
        _battleButtonTextSetter?.RefreshText();
        if (_descriptionText == null) return;
        LocManager.UpdateText(_descriptionText);
        var format = LocManager.Get(affordable ? UNLOCK_TEXT_FORMAT : NOT_ENOUGH_COINS_TEXT_FORMAT);
        _descriptionText.Text = Fill(format, price);
    }

    // A table text that is not a valid format still shows, rather than failing the dialog.
    private static string Fill(string format, int price)
    {
        try
        {
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, format, price, COIN_SPRITE_TAG);
        }
        catch (FormatException)
        {
            return format;
        }
    }

    public void OnConfirmClick()
    {
        var area = _hexagonToUnlock;
        if (area == null) return;
        var gm = GM;
        bool hadReward = area.hasReward;
        var mapScene = GameObject.FindObjectOfType<MapScene>();
        AudioManager.PlayButtonClick();
        AudioManager.PlayStar();

        int price = Price;
        gm.ChangeCurrencyBalance(CurrencyType.Coins, -price);
        gm.gameUi!.coinContainerUi.SetAmount(gm.GetCurrencyAmount(CurrencyType.Coins), true);
        gm.mapState!.ConquerTile(area.ID);
        area.RemoveReward();
        // The box goes at the end of this frame, so its gift can still be read here.
        var gift = area.GetGiftRewardId();
        if (!string.IsNullOrWhiteSpace(gift))
        {
            gm.customizationManager!.UnlockItem(gift);
            NewHeads.Mark(gift);
        }
        gm.mapState.Save();
        Log.Development(string.Format(UNLOCKED_LOG_FORMAT, area.ID, price));

        Show(false, true, FADE_TIME);
        if (!hadReward) mapScene?.RefreshMap(true);
        else gm.gameUi.customizationUnlockUi.Open(gift, () => mapScene?.RefreshMap(true));
    }

    public void OnCancelClick()
    {
        AudioManager.PlayButtonClick();
        Show(false, true, FADE_TIME);
    }

    public void OnBattleClick()
    {
        AudioManager.PlayButtonClick();
        Show(false, true, FADE_TIME);
        GM.OnBattleButtonPressed();
    }

    public override void OnClose()
    {
        _hexagonToUnlock = null;
        base.OnClose();
    }
}
