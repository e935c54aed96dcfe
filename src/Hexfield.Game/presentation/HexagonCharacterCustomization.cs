using System.Numerics;
using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>The head part of a figure: mounts the head model a record names and outlines the whole figure.</summary>
public sealed class HexagonCharacterCustomization : Component
{
    public string defaultHeadId = "bear";
    public Outline? _outline;
    public Transform? headTransform;

    private readonly List<Transform> _scratch = new();
    private GameObject? _head;
    private string? _headId;

    public string GetHeadId(string? itemId) => string.IsNullOrEmpty(itemId) ? defaultHeadId : itemId;

    public void LoadModels(HexagonCharacterCustomizationData? data)
    {
        string id = GetHeadId(data?.headId);
        var mount = headTransform ?? Transform;
        // A pooled figure that already wears this head keeps it: the fill at a match's end loads a lot of them.
        if (id == _headId && _head != null && !_head.IsDestroyed && _head.Transform.Parent == mount && mount.ChildCount == 1) return;

        var config = HeadConfig(id);
        RemoveHeads(mount);
        _head = null;
        _headId = null;
        if (config?.head != null)
        {
            _head = config.head.Instantiate(mount);
            _head.Transform.LocalPosition = Vector3.Zero;
            _headId = id;
        }
        _outline?.Refresh();
    }

    /// <summary>The id of the head now mounted, or null when there is none.</summary>
    public string? MountedHeadId => _head != null && !_head.IsDestroyed ? _headId : null;

    // The run-long store when there is one; a scene opened on its own reads the same resources directly.
    private static CustomizationItemDataModels? HeadConfig(string id)
    {
        var store = GameManager.Instance?.customizationManager;
        if (store != null) return store.GetHeadConfig(id);
        var models = Resources.Load<CustomizationItemDataModels>(CustomizationItemManager.HEAD_ITEM_PATH + "/" + id);
        if (models == null) CustomizationItemManager.ReportMissing(id);
        return models;
    }

    private void RemoveHeads(Transform mount)
    {
        _scratch.Clear();
        for (int i = 0; i < mount.ChildCount; i++) _scratch.Add(mount.GetChild(i));
        foreach (var child in _scratch)
        {
            // Taken out of the tree at once, so the outline refresh below no longer sees it.
            child.SetParent(null, false);
            GameObject.DestroyImmediate(child.GameObject);
        }
        _scratch.Clear();
    }
}
