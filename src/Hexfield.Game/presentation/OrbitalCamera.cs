/*
 * Keeps a camera on a sphere around Target, always facing it. StartMove records where a drag
 * begins, and each Move turns the camera by the change since the last recorded point. Changing
 * Target or DistanceToTarget moves nothing by itself: the next Move or RefreshLocation applies it.
 */
using System.Numerics;
using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>A camera that orbits a target point while the primary pointer is dragged.</summary>
public sealed class OrbitalCamera : Component
{
    public float minDistance = 10f;
    public float maxDistance = 13f;
    public Camera? cam;
    public float DistanceToTarget { get; set; } = 10f;
    public Vector3 Target { get; set; } = Vector3.Zero;
    public Vector3 previousPosition;

    public void CalculateDistanceBasedOnWorldDimensions(int columns, int rows, int depths)
    {
        int m = Math.Max(columns, Math.Max(rows, depths));
        if (m >= 6)
        {
            // With the default limits, a largest side of 6 gives 11, 7 gives 12, and 8 or more
            // stays at 13.
            float t = MathF.Min(1f, (m - 5) / 3f);
            DistanceToTarget = minDistance + (maxDistance - minDistance) * t;
        }
        else DistanceToTarget = 10f;
    }

    public void StartMove(Vector3 screenPosition) => previousPosition = ToViewport(screenPosition);

    public void Move(Vector3 screenPosition)
    {
        var v = ToViewport(screenPosition);
        var d = previousPosition - v;
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        MoveCameraByDirection(d);
        // The turn is tried first and judged by its result, so the pose saved above is needed to
        // undo it.
        if (Transform.Up.Y < 0f)
        {
            // Over the top: keep only the turn about the vertical.
            Transform.Position = position;
            Transform.Rotation = rotation;
            MoveCameraByDirection(new Vector3(d.X, 0f, d.Z));
        }
        previousPosition = v;
    }

    public void MoveCameraByDirection(Vector3 direction)
    {
        // Starting at the target and backing off along the turned forward axis keeps the target
        // centred. A drag across the full viewport turns 180 degrees.
        Transform.Position = Target;
        Transform.Rotate(Vector3.UnitX, direction.Y * 180f, Space.Self);
        Transform.Rotate(Vector3.UnitY, direction.X * -180f, Space.World);
        Transform.Translate(new Vector3(0f, 0f, -DistanceToTarget), Space.Self);
    }

    public void RefreshLocation()
    {
        // Two equal points give a zero turn, so only the position is recomputed.
        StartMove(Vector3.Zero);
        Move(Vector3.Zero);
    }

    private Vector3 ToViewport(Vector3 screenPosition) => cam != null ? cam.ScreenToViewportPoint(screenPosition) : screenPosition;
}
