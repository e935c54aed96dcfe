using System.Numerics;
using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>The avatar of the customization scene: wears whichever head it is handed.</summary>
public sealed class AvatarCustomizationDisplay : Component
{
    public Transform? _headTransform;

    public void SetHeadModel(CustomizationItemConfig? entry)
    {
        var mount = _headTransform ?? Transform;
        // Out of the tree at once, so the new head is the only one even before the frame ends.
        for (int i = mount.ChildCount - 1; i >= 0; i--)
        {
            var child = mount.GetChild(i);
            child.SetParent(null, false);
            GameObject.Destroy(child.GameObject);
        }
        if (entry?.models?.head is { } head)
        {
            var go = head.Instantiate(mount);
            go.Transform.LocalPosition = Vector3.Zero;
        }
        GetComponent<Outline>()?.Refresh();
    }

    /// <summary>The head model now worn, or none.</summary>
    public GameObject? CurrentHead
    {
        get
        {
            var mount = _headTransform ?? Transform;
            return mount.ChildCount > 0 ? mount.GetChild(0).GameObject : null;
        }
    }
}
