using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>
/// The emblem on a piece top: a flat shape in a dark shade of the team's own material, so teams tell apart
/// without colour. It follows every material the top takes, so a flip changes it at the moment of the swap.
/// </summary>
public sealed class TopEmblem : Component
{
    public HexagonTileTop? top;
    public MeshRenderer? rend;
    public EmblemSet? emblems;

    // A top built with its scene can take its material before it wakes: catch up with what it wears.
    protected override void Awake()
    {
        if (top == null) return;
        top.MaterialSet += Show;
        Show(top.rend?.SharedMaterial);
    }

    protected override void OnDestroy()
    {
        if (top != null) top.MaterialSet -= Show;
    }

    public void Show(Material? material)
    {
        if (rend == null) return;
        var shape = emblems?.For(material);
        rend.Mesh = shape;
        rend.SharedMaterial = material;
        rend.Visible = shape != null;
    }
}
