namespace Hexfield.Engine;

/// <summary>
/// One opacity for a whole subtree (multiplied with any group above it), and whether the controls in it
/// react to presses and whether its elements stop presses at all.
/// </summary>
public sealed class OpacityGroup : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>When false, controls below do not react (they still stop presses).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When false, presses pass through the whole subtree to whatever lies beneath.</summary>
    public bool BlocksInput { get; set; } = true;

    /// <summary>Starts a fresh product here instead of multiplying with the groups above.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>The opacity that applies to an object: the product of the enabled groups from it up to its root.</summary>
    public static float AlphaOf(GameObject go)
    {
        float a = 1f;
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var g = (t.GameObject.Kinds & UiKinds.Opacity) != 0 ? t.GameObject.GetComponent<OpacityGroup>() : null;
            if (g == null || !g.Enabled) continue;
            a *= g._alpha;
            if (g.IgnoreParentGroups) break;
        }
        return a;
    }

    /// <summary>Whether every enabled group from the object up lets its controls react.</summary>
    public static bool InteractableAt(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var g = (t.GameObject.Kinds & UiKinds.Opacity) != 0 ? t.GameObject.GetComponent<OpacityGroup>() : null;
            if (g == null || !g.Enabled) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }
}
