using System.Numerics;
using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>
/// One board cell: its index and state, and the top and character that show a piece on it. The move
/// animations return the seconds after which their main movement is over; the match waits on its own times.
/// </summary>
public class HexagonTile : Component
{
    public const float CLONE_TIME = 0.2f;
    public const float JUMP_TIME = 0.5f;
    public const float MATERIAL_CHANGE_TIME = 0.5f;

    public HexagonTileTop? hexTop;
    public HexagonCharacter? hexCharacter;
    public GridStyleSheet? gss;
    public Vector3 topOffset;
    public Vector3 characterOffset;

    public (int, int) Index { get; set; }
    public int State { get; set; }

    public void Init(GridStyleSheet styleSheet, (int, int) index)
    {
        gss = styleSheet;
        Index = index;
        topOffset = new Vector3(0f, gss.hexTopHeight * 0.5f, 0f);
        characterOffset = new Vector3(0f, gss.hexTopHeight, 0f);
    }

    /// <summary>-1 reads as no team; every other state is its own team.</summary>
    public HexTeam GetTeam() => State == -1 ? HexTeam.NONE : (HexTeam)State;

    public bool IsEmpty => State == -1 || State == 0;

    public void RefreshVisual()
    {
        if (!IsEmpty)
        {
            CreateTop();
            CreateCharacter(hexTop?.MainColor ?? Color.White);
        }
        else
        {
            ClearTop();
            ClearCharacter();
        }
    }

    public void ClearTop()
    {
        if (hexTop == null) return;
        Pool.Despawn(hexTop.GameObject);
        hexTop = null;
    }

    public void ClearCharacter()
    {
        if (hexCharacter == null) return;
        Pool.Despawn(hexCharacter.GameObject);
        hexCharacter = null;
    }

    public void Clear()
    {
        ClearTop();
        ClearCharacter();
    }

    public void CreateTop()
    {
        if (gss?.hexTopTemplate == null) return;
        hexTop ??= Pool.Spawn<HexagonTileTop>(gss.hexTopTemplate, Transform.Position + topOffset, Quaternion.Identity);
        hexTop.SetMaterial(gss.GetTeamStyle(GetTeam()).hexTopMat);
        hexTop.Transform.Position = Transform.Position + topOffset;
    }

    public void CreateCharacter(Color mainColor)
    {
        ClearCharacter();
        var template = gss?.GetTeamStyle(GetTeam()).characterTemplate;
        if (template == null) return;
        hexCharacter = Pool.Spawn<HexagonCharacter>(template, Transform.Position + characterOffset, Quaternion.Identity);
    }

    /// <summary>This cell is the destination of a clone; the origin keeps its piece.</summary>
    public float CloneFrom(HexagonTile otherTile)
    {
        CreateTop();
        CreateCharacter(hexTop?.MainColor ?? Color.White);
        return CLONE_TIME;
    }

    /// <summary>This cell is the destination of a jump: the origin's top and character come over.</summary>
    public float JumpFrom(HexagonTile otherTile)
    {
        ClearTop();
        ClearCharacter();
        hexTop = otherTile.hexTop;
        hexCharacter = otherTile.hexCharacter;
        otherTile.hexTop = null;
        otherTile.hexCharacter = null;
        if (hexTop != null) hexTop.Transform.Position = Transform.Position + topOffset;
        if (hexCharacter != null) hexCharacter.Transform.Position = Transform.Position + characterOffset;
        return JUMP_TIME;
    }

    /// <summary>Turns a held cell to the mover's team (its state is already the new team's).</summary>
    public float DOMaterialChange(Material? mat)
    {
        hexTop?.SetMaterial(mat);
        CreateCharacter(hexTop?.MainColor ?? Color.White);
        return MATERIAL_CHANGE_TIME;
    }

    public void DOTopBounce() { }
}
