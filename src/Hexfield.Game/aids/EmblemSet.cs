using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>
/// Which emblem goes with which team material: a top shows the emblem of the material it wears, so the shape
/// changes exactly when the colour does. Built once with the style sheet; a top material without an emblem
/// (the empty cell's) shows none.
/// </summary>
public sealed class EmblemSet
{
    private readonly List<(Material material, Mesh shape)> _entries = new();

    public void Add(Material material, Mesh shape) => _entries.Add((material, shape));

    public Mesh? For(Material? material)
    {
        if (material == null) return null;
        foreach (var (m, shape) in _entries)
            if (ReferenceEquals(m, material)) return shape;
        return null;
    }
}
