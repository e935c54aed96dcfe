using System.Numerics;
using Hexfield.Engine;
using Hexfield.Game;

namespace Hexfield.Content;

/// <summary>
/// Keeps the avatar clear of the list of heads whatever the window's shape: in a wide window the list takes
/// the right half and the avatar stands in the left one; in a tall window the list takes the lower half and
/// the avatar stands above it. The camera turns (and steps back in a narrow window) so the avatar lands there.
/// </summary>
public sealed class CustomizationFraming : Component
{
    public Camera? cam;
    /// <summary>The point of the avatar that is put on its spot of the window.</summary>
    public Vector3 target = new(0f, 0.95f, 0f);
    /// <summary>Where the camera stands in a wide window, seen from <see cref="target"/>.</summary>
    public Vector3 offset = new(0f, 1.75f, -7.4f);
    public Vector2 wideSpot = new(0.24f, 0.47f);
    public Vector2 tallSpot = new(0.5f, 0.74f);
    /// <summary>Share of a tall window's height the list takes, from the bottom.</summary>
    public float tallListShare = 0.5f;

    private RectTransform? _card, _cardShadow;
    private bool? _tall;

    protected override void LateUpdate()
    {
        if (cam == null) return;
        bool tall = Screen.Height > Screen.Width;
        float aspect = Screen.Height > 0 ? (float)Screen.Width / Screen.Height : 16f / 9f;
        // A narrow window would cut the podium: step back until it fits the width again.
        float back = tall ? MathF.Max(1f, 0.95f / aspect) : 1f;
        var pos = target + offset * back;
        var spot = tall ? tallSpot : wideSpot;
        float halfV = MathF.Tan(cam.FieldOfView * MathX.Deg2Rad * 0.5f);
        cam.Transform.SetPositionAndRotation(pos, Aim(target - pos, (spot.X * 2f - 1f) * halfV * aspect, (spot.Y * 2f - 1f) * halfV));
        if (_tall != tall) Arrange(tall);
    }

    // The list card follows the window's shape as well.
    private void Arrange(bool tall)
    {
        _tall = tall;
        var ui = GameManager.Instance?.gameUi?.customizationUi;
        if (ui == null) return;
        _card ??= ui.Transform.FindDeep("Card")?.GameObject.GetComponent<RectTransform>();
        _cardShadow ??= ui.Transform.FindDeep("CardShadow")?.GameObject.GetComponent<RectTransform>();
        foreach (var r in new[] { _cardShadow, _card })
        {
            if (r == null) continue;
            r.AnchorMin = tall ? Vector2.Zero : new Vector2(0.5f, 0f);
            r.AnchorMax = tall ? new Vector2(1f, tallListShare) : Vector2.One;
        }
    }

    protected override void OnDestroy()
    {
        // The screen outlives the scene: leave it in its wide layout for the next visit.
        if (_tall == true) Arrange(false);
    }

    // A turn without roll (the horizon stays level) under which the direction shows at (x, y) of the view plane.
    private static Quaternion Aim(Vector3 dir, float x, float y)
    {
        float yaw = MathF.Atan2(dir.X, dir.Z) * MathX.Rad2Deg;
        float pitch = -MathF.Atan2(dir.Y, MathF.Sqrt(dir.X * dir.X + dir.Z * dir.Z)) * MathX.Rad2Deg;
        for (int i = 0; i < 12; i++)
        {
            var local = Vector3.Transform(dir, Quaternion.Inverse(MathX.FromEuler(pitch, yaw, 0f)));
            if (local.Z <= 1e-4f) break;
            yaw += (MathF.Atan(local.X / local.Z) - MathF.Atan(x)) * MathX.Rad2Deg;
            pitch -= (MathF.Atan(local.Y / local.Z) - MathF.Atan(y)) * MathX.Rad2Deg;
        }
        return MathX.FromEuler(pitch, yaw, 0f);
    }
}
