using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>A wearable item of the head catalogue.</summary>
public sealed class CustomizationItemData : ItemData
{
    private Texture? _icon;
    private Lazy<Texture?>? _iconLater;

    /// <summary>The item's picture. One drawn in the background is waited for on first read.</summary>
    public Texture? icon
    {
        get => _iconLater != null ? _iconLater.Value : _icon;
        set
        {
            _icon = value;
            _iconLater = null;
        }
    }

    /// <summary>The picture comes from <paramref name="draw"/> when it is first read (once, from any thread).</summary>
    public void SetIconLater(Func<Texture?> draw) => _iconLater = new Lazy<Texture?>(draw, LazyThreadSafetyMode.ExecutionAndPublication);

    public CustomizationItemSlot slot;
    public string prettyName = "";
}
