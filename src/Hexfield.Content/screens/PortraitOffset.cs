using System.Numerics;
using Hexfield.Engine;

namespace Hexfield.Content;

/// <summary>
/// Moves an element to another spot in a tall window: the in-match banner drops below the coin counter there,
/// since the narrow top row has no room for both.
/// </summary>
public sealed class PortraitOffset : Component
{
    public Vector2 landscape;
    public Vector2 portrait;

    private RectTransform? _rect;

    protected override void OnEnable() => Apply();

    protected override void Update() => Apply();

    private void Apply()
    {
        _rect ??= GetComponent<RectTransform>();
        if (_rect == null) return;
        var want = Screen.Height > Screen.Width ? portrait : landscape;
        if (_rect.AnchoredPosition != want) _rect.AnchoredPosition = want;
    }
}
