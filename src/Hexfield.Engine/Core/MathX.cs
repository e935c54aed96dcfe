using System.Numerics;
using System.Runtime.CompilerServices;

namespace Hexfield.Engine;

/// <summary>Angle and rotation helpers in the engine's left-handed, degrees-first convention.</summary>
public static class MathX
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>Euler degrees applied Z, then X, then Y.</summary>
    public static Quaternion FromEuler(Vector3 deg) =>
        Quaternion.CreateFromYawPitchRoll(deg.Y * Deg2Rad, deg.X * Deg2Rad, deg.Z * Deg2Rad);

    public static Quaternion FromEuler(float x, float y, float z) => FromEuler(new Vector3(x, y, z));

    /// <summary>Euler degrees of a rotation, each in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float sinX = 2f * (q.W * q.X - q.Y * q.Z);
        float x, y, z;
        if (MathF.Abs(sinX) >= 0.99999f)
        {
            // Gimbal lock: fold the roll into the yaw.
            x = MathF.CopySign(MathF.PI / 2f, sinX);
            y = 2f * MathF.Atan2(q.Y, q.W);
            z = 0f;
        }
        else
        {
            x = MathF.Asin(sinX);
            y = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            z = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        return new Vector3(Wrap360(x * Rad2Deg), Wrap360(y * Rad2Deg), Wrap360(z * Rad2Deg));
    }

    public static float Wrap360(float deg)
    {
        deg %= 360f;
        if (deg < 0f) deg += 360f;
        if (deg >= 359.9995f) deg = 0f;
        return deg;
    }

    /// <summary>The rotation whose forward (+z) points along dir with up as close to up as it can be.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        Vector3 f = Vector3.Normalize(forward);
        Vector3 r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-10f)
        {
            // Looking straight along up: pick any perpendicular right.
            r = Vector3.Cross(MathF.Abs(f.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ, f);
            r = Vector3.Cross(f, r);
        }
        r = Vector3.Normalize(r);
        Vector3 u = Vector3.Cross(f, r);
        // Rows are the images of the basis vectors (row-vector convention).
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static float Angle(Quaternion a, Quaternion b)
    {
        float d = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return 2f * MathF.Acos(d) * Rad2Deg;
    }

    public static float Lerp(float a, float b, float t) => a + (b - a) * t;
    public static float Clamp01(float v) => Math.Clamp(v, 0f, 1f);

    // Crossgen2 cannot precompile a method that inlines the framework's vector code down to its multiply-adds
    // and lerps on 64/128-bit vectors (their rounding depends on the processor, so it leaves them to the JIT):
    // it refuses the whole caller, which the JIT then compiles at every start. Callers go through these, so only
    // these small methods are left to the JIT; they make the same framework calls, so every float is unchanged.
    [MethodImpl(MethodImplOptions.NoInlining)] public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => Vector2.Lerp(a, b, t);
    [MethodImpl(MethodImplOptions.NoInlining)] public static Vector2 Lerp(Vector2 a, Vector2 b, Vector2 t) => Vector2.Lerp(a, b, t);
    [MethodImpl(MethodImplOptions.NoInlining)] public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, t);
    /// <summary>v turned by q.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)] public static Vector3 Rotate(Vector3 v, Quaternion q) => Vector3.Transform(v, q);
    [MethodImpl(MethodImplOptions.NoInlining)] public static Vector3 Transform(Vector3 v, Matrix4x4 m) => Vector3.Transform(v, m);
    [MethodImpl(MethodImplOptions.NoInlining)] public static Quaternion Mul(Quaternion a, Quaternion b) => a * b;
    [MethodImpl(MethodImplOptions.NoInlining)] public static Matrix4x4 Mul(Matrix4x4 a, Matrix4x4 b) => a * b;
}
