using System.Numerics;
using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>
/// Presses on scene objects: a press that no interface element took, cast from the main camera, lands on
/// the nearest collider under the pointer.
/// </summary>
public static class WorldPointer
{
    /// <summary>True in the frame the primary button went down over a collider of <paramref name="target"/> or its children.</summary>
    public static bool PressedOn(GameObject target)
    {
        if (!Input.GetMouseButtonDown(0) || Ui.IsOverElement(Input.PointerPosition)) return false;
        var cam = Camera.Main;
        if (cam == null) return false;
        return Physics.Raycast(cam.ScreenPointToRay(Input.PointerPosition), out var hit)
            && hit.Transform.IsChildOf(target.Transform);
    }

    /// <summary>
    /// The pointer as a drag measures it: both coordinates divided by the screen width, so a drag of so many
    /// pixels means the same across and up.
    /// </summary>
    public static Vector3 Relative()
    {
        var p = Input.MousePosition;
        float w = Screen.Width;
        return new Vector3(p.X / w, p.Y / w, p.Z);
    }
}
