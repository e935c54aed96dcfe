using System.Numerics;
using Hexfield.Engine;

namespace Hexfield.Content;

/// <summary>Widens a bar after the percentage its label shows ("42%"), so the loading screen has a bar as well as a number.</summary>
public sealed class ProgressFill : Component
{
    public Label? percentLabel;
    public RectTransform? fill;
    public float fullWidth = 600f;

    private string? _shown;

    protected override void LateUpdate()
    {
        if (percentLabel == null || fill == null) return;
        var text = percentLabel.Text;
        if (ReferenceEquals(text, _shown)) return;
        _shown = text;
        int percent = 0;
        foreach (char c in text)
        {
            if (c < '0' || c > '9') break;
            percent = percent * 10 + (c - '0');
        }
        float t = Math.Clamp(percent / 100f, 0f, 1f);
        // Never narrower than its own rounded ends.
        fill.SizeDelta = new Vector2(MathF.Max(fill.SizeDelta.Y, fullWidth * t), fill.SizeDelta.Y);
        fill.GameObject.SetActive(t > 0f);
    }
}
