using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>The cursor over the board: a hexagon in the colour being painted, with a pencil or an eraser on it.</summary>
public sealed class LevelEditorBrush : Component
{
    public const int ERASE = -1;

    public GameObject? eraser;
    public GameObject? pencil;
    public MeshRenderer? hexBase;

    /// <summary>−1 erases the cell, 0 paints an empty cell, 1–6 a cell of that team.</summary>
    public int State { get; private set; }
    public GridStyleSheet? gss { get; set; }

    public void SetBrushState(int state)
    {
        State = state;
        eraser?.SetActive(state == ERASE);
        pencil?.SetActive(state != ERASE);
        if (hexBase != null && gss?.teamStyleMap != null
            && gss.teamStyleMap.TryGetValue(state < 0 ? HexTeam.NONE : (HexTeam)state, out var style))
            hexBase.SharedMaterial = style.hexTopMat;
    }
}
