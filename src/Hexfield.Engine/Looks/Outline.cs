namespace Hexfield.Engine;

/// <summary>
/// A coloured outline around the mesh renderers of its object and its descendants. <see cref="Refresh"/>
/// takes the renderers again (after a head was swapped, say); each renderer is outlined once.
/// </summary>
public sealed class Outline : Component, ISlotted
{
    int ISlotted.Slot { get; set; } = -1;
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<MeshRenderer> _scratch = new();

    /// <summary>Thickness in pixels of a 720-pixel-tall window; it scales with the window height.</summary>
    public float Width { get; set; } = 4f;
    public Color Color { get; set; } = Color.White;
    /// <summary>
    /// Drawn over whatever stands in front of the object's edges (neighbours that would hide most of it),
    /// never over the object itself.
    /// </summary>
    public bool OnTop { get; set; }
    /// <summary>Set until the renderers are taken again.</summary>
    public bool NeedsRefresh { get; private set; } = true;

    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    protected override void OnEnable()
    {
        Refresh();
        SceneIndex.Current.Outlines.Add(this);
    }

    protected override void OnDisable() => SceneIndex.Current.Outlines.Remove(this);

    /// <summary>Takes the current renderers of the subtree.</summary>
    public void Refresh()
    {
        _renderers.Clear();
        _scratch.Clear();
        GameObject.GetComponentsInChildren(_scratch, includeInactive: true);
        for (int i = 0; i < _scratch.Count; i++)
            if (!_renderers.Contains(_scratch[i])) _renderers.Add(_scratch[i]);
        _scratch.Clear();
        NeedsRefresh = false;
    }

    /// <summary>Asks for a refresh at the backend's next draw (the deferred form).</summary>
    public void MarkForRefresh() => NeedsRefresh = true;
}
