using System.Numerics;
using Hexfield.Engine;

namespace Hexfield.Content;

/// <summary>
/// A dark rim around a world label: copies of its text nudged around it in every direction, so a white
/// number reads on a yellow stack as well as on a blue one. Labels are drawn in the scene's list order,
/// which shifts as labels come and go, so each frame the copy drawn last is the one that shows the face.
/// </summary>
public sealed class CounterOutline : Component
{
    /// <summary>How far each copy sits from the label, in world units (about two pixels at the results camera).</summary>
    public const float WIDTH = 0.026f;
    private const int RIM_COPIES = 8;

    /// <summary>The label whose text the others show (the one the stack writes to).</summary>
    public WorldLabel? label;
    public Color faceColor = Color.White;
    public Color rimColor = Color.Black;
    private readonly List<WorldLabel> _copies = new();

    /// <summary>Adds the copies under <paramref name="go"/>; give the result the label to follow.</summary>
    public static CounterOutline AddTo(GameObject go, Color faceColor, Color rimColor, float size)
    {
        var outline = go.AddComponent<CounterOutline>();
        outline.faceColor = faceColor;
        outline.rimColor = rimColor;
        for (int i = 0; i < RIM_COPIES; i++)
        {
            var copy = new GameObject("Rim", go.Transform).AddComponent<WorldLabel>();
            copy.Size = size;
            copy.SizeInPixels = true;
            copy.Text = "";
            outline._copies.Add(copy);
        }
        return outline;
    }

    protected override void LateUpdate()
    {
        if (label == null) return;
        WorldLabel face = label;
        foreach (var c in _copies)
            if (((ISlotted)c).Slot > ((ISlotted)face).Slot) face = c;
        int k = 0;
        Paint(label, face, ref k);
        foreach (var c in _copies) Paint(c, face, ref k);
    }

    private void Paint(WorldLabel l, WorldLabel face, ref int k)
    {
        if (l != label) l.Text = label!.Text;
        if (l == face)
        {
            l.Color = faceColor;
            l.Offset = Vector3.Zero;
            l.Shadowed = true;
            return;
        }
        float a = k++ * MathF.PI * 2f / RIM_COPIES;
        l.Color = rimColor;
        l.Offset = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f) * WIDTH;
        l.Shadowed = false;
    }
}
