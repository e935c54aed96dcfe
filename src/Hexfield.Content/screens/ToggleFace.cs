using Hexfield.Engine;
using Hexfield.Game;

namespace Hexfield.Content;

/// <summary>
/// Colours a settings toggle after what its caption says: green while it reads the localized yes, grey while
/// it reads the localized no, so a switched-off setting looks switched off.
/// </summary>
public sealed class ToggleFace : Component
{
    public Label? caption;
    public Picture? face;
    public Picture? baseFace;
    public Color onColor = UiKit.Go, onBase = UiKit.GoBase;
    public Color offColor = UiKit.Muted, offBase = UiKit.MutedBase;

    protected override void LateUpdate()
    {
        if (caption == null || face == null) return;
        bool off = caption.Text.Length > 0 && caption.Text == LocManager.Get("Settings.No");
        face.Color = off ? offColor : onColor;
        if (baseFace != null) baseFace.Color = off ? offBase : onBase;
    }
}
