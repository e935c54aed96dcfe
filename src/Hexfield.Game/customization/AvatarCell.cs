using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>One head in the customization list: its icon in a frame, a mark when worn, a lock when not owned.</summary>
public sealed class AvatarCell : Component
{
    public Button? _button;
    public Picture? _avatarImage;
    public Picture? _holderImage;
    public GameObject? _selectedImage;
    public GameObject? _lockedGroup;
    /// <summary>The "New" badge of a head won and not yet seen or worn.</summary>
    public GameObject? _newBadge;
    public Color _enabledColor = Color.White;
    public Color _disabledColor = new(0.6f, 0.6f, 0.6f, 1f);
    private CustomizationItemConfig? _config;
    private Action<AvatarCell, CustomizationItemConfig>? _onClickAction;

    public CustomizationItemConfig? GetConfig() => _config;

    public void SetAction(Action<AvatarCell, CustomizationItemConfig>? action) => _onClickAction = action;

    public void Setup(CustomizationItemConfig entry, bool isUnlocked)
    {
        _config = entry;
        if (_button != null) _button.Interactable = isUnlocked;
        var colour = isUnlocked ? _enabledColor : _disabledColor;
        if (_avatarImage != null)
        {
            _avatarImage.Texture = entry.itemData?.icon;
            _avatarImage.Color = colour;
            _avatarImage.GameObject.SetActive(isUnlocked);
        }
        if (_holderImage != null) _holderImage.Color = colour;
        _lockedGroup?.SetActive(!isUnlocked);
    }

    public void SetSelected(bool isSelected)
    {
        _selectedImage?.SetActive(isSelected);
        // Worn is seen: the badge goes.
        if (isSelected) SetNew(false);
    }

    public void SetNew(bool isNew) => _newBadge?.SetActive(isNew);

    public bool IsNew => _newBadge != null && _newBadge.ActiveSelf;

    /// <summary>The worn head's cell does nothing; any other plays the click and asks to be worn.</summary>
    public void OnClick()
    {
        if (_selectedImage != null && _selectedImage.ActiveSelf) return;
        AudioManager.PlayButtonClick();
        if (_config != null) _onClickAction?.Invoke(this, _config);
    }
}
