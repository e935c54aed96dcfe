using Hexfield.Engine;

namespace Hexfield.Content;

/// <summary>In a tall window the results camera widens its view just enough for a row of four stacks.</summary>
public sealed class ResultsFraming : Component
{
    public Camera? cam;
    public float fieldOfView = 38f;
    /// <summary>Half the row's width over its distance from the camera: what the view must hold across.</summary>
    public float rowHalfWidthPerDistance = 0.21f;

    protected override void LateUpdate()
    {
        if (cam == null) return;
        float aspect = Screen.Height > 0 ? (float)Screen.Width / Screen.Height : 1f;
        float needed = 2f * MathF.Atan(rowHalfWidthPerDistance / aspect) * MathX.Rad2Deg;
        cam.FieldOfView = MathF.Max(fieldOfView, needed);
    }
}
