using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>
/// Announces a head that was just won; OK closes it and runs what the opener asked for, "Wear it now" puts the
/// head on first.
/// </summary>
public sealed class CustomizationUnlockUi : BaseScreenUi
{
    public const string CUSTOMIZATION_ITEM_DESCRIPTION_FORMAT = "{0}!";
    public const string WEAR_BUTTON = "WearButton";

    public Label? _descriptionText;
    public Picture? _itemImage;
    public Action? returnCallback;
    /// <summary>Draws a head that has no picture of their own; authored with the dialog.</summary>
    public Func<string, Texture?>? pictureOf;

    /// <summary>The head shown (for the scripted tours and tests).</summary>
    public string ItemId { get; private set; } = "";

    public void Open(string itemId, Action? returnCallback = null)
    {
        Show(true, true, FADE_TIME);
        ItemId = itemId;
        CustomizationItemData? data = null;
        try
        {
            data = GameManager.Instance?.customizationManager?.GetCustomizationItemData(itemId);
        }
        catch (KeyNotFoundException)
        {
            Log.Error($"The head '{itemId}' is not in the catalogue.");
        }
        if (_descriptionText != null)
            _descriptionText.Text = string.Format(CUSTOMIZATION_ITEM_DESCRIPTION_FORMAT, data?.prettyName ?? itemId);
        // A head without its own picture is drawn, or keeps the dialog's authored one.
        var picture = data?.icon ?? (data != null ? pictureOf?.Invoke(itemId) : null);
        if (_itemImage != null && picture != null)
        {
            _itemImage.Texture = picture;
            _itemImage.Color = Color.White;
        }
        this.returnCallback = returnCallback;
    }

    /// <summary>"Wear it now": the new head goes on the player's pieces (and the map's figure) at once.</summary>
    public void _OnWearPressed()
    {
        var store = GameManager.Instance?.customizationManager;
        if (store != null && store.Owns(ItemId)) store.ChangeEquippedHead(ItemId);
        GameObject.FindObjectOfType<MapScene>()?.DressAvatar();
        OnOkButtonClicked();
    }

    public void OnOkButtonClicked()
    {
        AudioManager.PlayButtonClick();
        Show(false, true, FADE_TIME);
        returnCallback?.Invoke();
    }
}
