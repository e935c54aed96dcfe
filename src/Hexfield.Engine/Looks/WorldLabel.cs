using System.Numerics;

namespace Hexfield.Engine;

public enum TextAlign { Left, Center, Right }

/// <summary>Text that stands at a point of the world and always faces the camera.</summary>
public sealed class WorldLabel : Component, ISlotted
{
    int ISlotted.Slot { get; set; } = -1;

    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.White;
    /// <summary>Line height: world units, or pixels of a 720-pixel-tall window when <see cref="SizeInPixels"/>.</summary>
    public float Size { get; set; } = 0.4f;
    public bool SizeInPixels { get; set; }
    public TextAlign Alignment { get; set; } = TextAlign.Center;
    /// <summary>World-space offset from the object's position.</summary>
    public Vector3 Offset { get; set; }
    /// <summary>Drawn with a dark edge so it reads on any background.</summary>
    public bool Shadowed { get; set; } = true;
    /// <summary>A rim of this colour round the glyphs, drawn by the renderer under the face.</summary>
    public Color OutlineColor { get; set; } = Color.Clear;
    /// <summary>How far the rim reaches past the glyphs, in pixels of a 720-pixel-tall window; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    public bool HasOutline => OutlineWidth > 0f && OutlineColor.A > 0f;

    public Vector3 WorldPosition => Transform.Position + Offset;

    protected override void OnEnable() => SceneIndex.Current.Labels.Add(this);
    protected override void OnDisable() => SceneIndex.Current.Labels.Remove(this);
}
