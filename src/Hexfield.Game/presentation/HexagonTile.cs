using System.Numerics;
using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>
/// One board cell: its index and state, and the top and character that show a piece on it. The move
/// animations return the seconds after which their main movement is over; the match waits on its own times.
/// The board writes a cell's new state before it calls an animation, so templates and materials picked here
/// follow the state the cell already has.
/// </summary>
public class HexagonTile : Component
{
    public const float CLONE_TIME = 0.2f;
    public const float JUMP_TIME = 0.5f;
    public const float MATERIAL_CHANGE_TIME = 0.5f;
    public const float JUMP_POWER = 3f;
    public const float GROW_TIME = 0.2f;
    public const float GROW_START = 0.01f;
    public const float FLIP_RISE = 2f;
    public const float FLIP_HALF_TIME = 0.25f;
    public const float OUTLINE_SATURATION = 0.1f;
    public const float OUTLINE_VALUE = -0.3f;

    public WorldLabel? debugText;
    public HexagonTileTop? hexTop;
    public HexagonCharacter? hexCharacter;
    public GridStyleSheet? gss;
    public Vector3 topOffset;
    public Vector3 characterOffset;

    public (int, int) Index { get; set; }

    /// <summary>The board model's state of this cell once the board has bound it; a loose tile keeps its own.</summary>
    public int State
    {
        get => _board != null ? _board[_at] : _loose;
        set
        {
            if (_board != null) _board.Set(_at, value);
            else _loose = value;
        }
    }

    private BoardModel? _board;
    private int _at;
    private int _loose;

    /// <summary>From now on the cell's state is the model's at that index.</summary>
    public void Bind(BoardModel board, int at)
    {
        _board = board;
        _at = at;
    }

    /// <summary>Leaves the model, keeping the state it had there.</summary>
    public void Unbind()
    {
        if (_board == null) return;
        _loose = _board[_at];
        _board = null;
    }

    private Sequence _matSeq;
    // The running flip's material and whether its swap has happened, so a newer flip can force it to its end.
    private Material? _matSeqMaterial;
    private bool _matSeqSwapped;

    public void Init(GridStyleSheet styleSheet, (int, int) index)
    {
        gss = styleSheet;
        Index = index;
        topOffset = new Vector3(0f, gss.hexTopHeight * 0.5f, 0f);
        characterOffset = new Vector3(0f, gss.hexTopHeight, 0f);
        if (debugText != null) debugText.Text = string.Format("c{0}\nr{1}", index.Item1, index.Item2);
    }

    /// <summary>-1 reads as no team; every other state is its own team.</summary>
    public HexTeam GetTeam() => State == -1 ? HexTeam.NONE : (HexTeam)State;

    public bool IsEmpty => State == -1 || State == 0;

    private TeamStyle Style => gss!.GetTeamStyle(GetTeam());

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
        hexTop ??= Pool.Spawn<HexagonTileTop>(gss!.hexTopTemplate!, Transform.Position + topOffset, Quaternion.Identity);
        hexTop.SetMaterial(Style.hexTopMat);
        hexTop.Transform.Position = Transform.Position + topOffset;
        hexTop.DOBounce();
    }

    public void CreateCharacter(Color mainColor)
    {
        ClearCharacter();
        var style = Style;
        var character = Pool.Spawn<HexagonCharacter>(style.characterTemplate!, Transform.Position + characterOffset, Quaternion.Identity);
        hexCharacter = character;
        character.customization?.LoadModels(style.customizationData);
        character.Transform.Position = Transform.Position + characterOffset;
        character.Transform.LocalScale = new Vector3(GROW_START);
        character.Transform.TweenScale(1f, GROW_TIME);

        var outline = character.customization?._outline;
        if (outline != null)
        {
            outline.Color = OutlineColor(mainColor);
            outline.MarkForRefresh();
        }
    }

    /// <summary>The team colour, a little more saturated and darker.</summary>
    public static Color OutlineColor(Color mainColor)
    {
        ColorHsv.ToHsv(mainColor, out float h, out float s, out float v);
        return ColorHsv.FromHsv(h, s + OUTLINE_SATURATION, v + OUTLINE_VALUE);
    }

    /// <summary>This cell is the destination of a clone; the origin keeps its own piece.</summary>
    public float CloneFrom(HexagonTile otherTile)
    {
        CreateTop();
        CreateCharacter(hexTop!.MainColor);
        hexTop.Transform.Position = otherTile.Transform.Position + topOffset;
        hexTop.Transform.TweenMove(Transform.Position + topOffset, CLONE_TIME);
        var character = hexCharacter!;
        character.Transform.Position = otherTile.Transform.Position + characterOffset;
        character.Run(Transform.Position + characterOffset, CLONE_TIME);
        return CLONE_TIME;
    }

    /// <summary>This cell is the destination of a jump: the origin's top and character come over.</summary>
    public float JumpFrom(HexagonTile otherTile)
    {
        Clear();
        hexTop = otherTile.hexTop;
        hexCharacter = otherTile.hexCharacter;
        otherTile.hexTop = null;
        otherTile.hexCharacter = null;

        var top = hexTop!;
        // What still moves the top (a selection bounce) ends first, or it would fly at the bounce's size.
        Tween.CompleteAll(top.Transform);
        top.Transform.TweenJump(Transform.Position + topOffset, JUMP_POWER, 1, JUMP_TIME).SetEase(Ease.Linear);
        int dCol = Math.Clamp(otherTile.Index.Item1 - Index.Item1, -1, 1);
        int dRow = Math.Clamp(otherTile.Index.Item2 - Index.Item2, -1, 1);
        top.Transform.TweenRotate(new Vector3(-180f * dRow, 0f, 180f * dCol), JUMP_TIME, RotateMode.FullEuler)
            .OnComplete(top.Landed);

        hexCharacter?.Jump(Transform.Position + characterOffset, JUMP_TIME);
        return JUMP_TIME;
    }

    /// <summary>Flips a held cell over to the mover's team; the material swaps with the top on its edge, at its highest.</summary>
    public float DOMaterialChange(Material? mat)
    {
        var top = hexTop!;
        var rest = Transform.Position + topOffset;
        var raised = rest + new Vector3(0f, FLIP_RISE, 0f);

        Tween.CompleteAll(top.Transform);
        if (hexCharacter != null)
        {
            hexCharacter.Kill();
            hexCharacter = null;
        }
        ForceFlipToEnd(top, rest);

        // The flip's steps read the top and material from fields (one flip runs per cell at a time: the one
        // before has just been ended), so their delegates are made once per cell, not once per flip.
        _matSeqTop = top;
        _matSeqMaterial = mat;
        _matSeqSwapped = false;
        var seq = Tween.Sequence();
        seq.Append(top.Transform.TweenMove(raised, FLIP_HALF_TIME).SetEase(Ease.OutQuad));
        seq.Join(top.Transform.TweenRotate(new Vector3(0f, 0f, 90f), FLIP_HALF_TIME, RotateMode.FullEuler).SetEase(Ease.Linear)
            .OnComplete(_onFlipEdge));
        seq.Append(top.Transform.TweenMove(rest, FLIP_HALF_TIME).SetEase(Ease.InQuad));
        seq.Join(top.Transform.TweenRotate(new Vector3(0f, 0f, 180f), FLIP_HALF_TIME, RotateMode.FullEuler).SetEase(Ease.Linear));
        seq.AppendCallback(_onFlipEnd);
        _matSeq = seq;
        return MATERIAL_CHANGE_TIME;
    }

    private HexagonTileTop? _matSeqTop;
    private readonly Action _onFlipEdge, _onFlipEnd;

    // The flip's steps are made with the cell, not at its first flip during play.
    public HexagonTile()
    {
        _onFlipEdge = OnFlipEdge;
        _onFlipEnd = OnFlipEnd;
    }

    private void OnFlipEdge()
    {
        _matSeqTop!.SetMaterial(_matSeqMaterial);
        _matSeqSwapped = true;
    }

    private void OnFlipEnd()
    {
        var top = _matSeqTop!;
        top.Transform.Rotation = Quaternion.Identity;
        CreateCharacter(top.MainColor);
        top.PlayParticle();
    }

    // An earlier flip still running ends where it would end, with its swap but without its last step:
    // the new flip's own last step makes the character.
    private void ForceFlipToEnd(HexagonTileTop top, Vector3 rest)
    {
        if (!_matSeq.IsActive) return;
        _matSeq.Kill();
        _matSeq = default;
        if (!_matSeqSwapped) top.SetMaterial(_matSeqMaterial);
        top.Transform.Position = rest;
        top.Transform.EulerAngles = new Vector3(0f, 0f, 180f);
    }

    public void DOTopBounce() => hexTop?.DOBounce();
}
