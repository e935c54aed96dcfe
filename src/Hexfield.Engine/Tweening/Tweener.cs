/*
 * Animates one value, such as a number, colour, position, rotation, punch or shake, or runs one
 * callback on a timeline. Goto turns a position on that timeline into a loop number and a fraction
 * of the loop; ApplyAt mirrors the fraction for yoyo loops and eases it, and Apply writes the
 * result according to Kind. Begin must come before the first write, because it captures the start
 * values that later steps mix from. Those stay until Reset, so loops and rewinds return to the
 * same start. Reaching the end only sets Completed; the caller ends the tween.
 */
using System.Numerics;

namespace Hexfield.Engine;

internal enum TweenKind
{
    Float, Int, Vector2, Vector3, Color, Value,
    Position, LocalPosition, Scale,
    Rotation, LocalRotation, Euler, LocalEuler,
    Jump,
    PunchPosition, PunchScale, PunchRotation,
    ShakePosition,
    GraphicColor, MaterialColor, GroupAlpha, Volume,
    Callback,
}

/// <summary>One animated property (or a sequence's callback). The kind picks how start values are read and applied.</summary>
internal sealed class Tweener : TweenCore
{
    internal TweenKind Kind;
    internal Transform? Tr;
    internal object? Obj;                   // the graphic, material, group or source of a property tween
    internal int Axis = -1;                 // a single component of a position, or all
    internal Vector3 StartV, EndV;          // also Vector2 (x, y) and the punch vector / shake strength
    internal Quaternion StartQ, EndQ;
    internal Color StartC, EndC;
    internal float StartF, EndF;
    internal bool HasStart;                 // value tweens know their start
    internal float Power, Elasticity, Randomness;
    internal int Count;                     // jumps, vibrato
    internal bool FadeOut;
    internal Func<float>? GetF; internal Action<float>? SetF;
    internal Func<int>? GetI; internal Action<int>? SetI;
    internal Func<Vector2>? GetV2; internal Action<Vector2>? SetV2;
    internal Func<Vector3>? GetV3; internal Action<Vector3>? SetV3;
    internal Func<Color>? GetC; internal Action<Color>? SetC;
    internal Action? Callback;
    private Vector3[]? _shakePoints;        // lent by the system while shaking
    private int _shakeCount;

    internal override void Goto(float position, bool fire)
    {
        if (!Alive) return;
        bool backward = position < Position;
        Position = position;
        if (position < Delay - Epsilon)
        {
            if (backward && Started)
            {
                ApplyAt(0, 0f);
                Completed = false;
            }
            return;
        }
        if (!Begin(fire)) return;
        float t = Math.Max(0f, position - Delay);
        // The Epsilon catches summed frame times that fall just short: with Duration 1 and Loops
        // 3, t = 2.999995 counts as the end. A Duration of 0 ends here too, before the division
        // below.
        if (Duration <= 0f || (Loops >= 0 && t >= Duration * Loops - Epsilon))
        {
            // GotoEnd does nothing while Completed is set, so a backward move clears it first to
            // have the end values written again.
            if (backward) Completed = false;
            GotoEnd(fire);
            return;
        }
        Completed = false;
        int loop = (int)(t / Duration);
        // With Delay 0.5, Duration 2 and Position 5.5, t is 5, so loop is 2 and the fraction 0.5.
        ApplyAt(loop, (t - loop * Duration) / Duration);
        if (fire) Invoke(UpdateCallback);
    }

    internal override void GotoEnd(bool fire)
    {
        if (!Alive || Completed) return;
        int loop = Loops < 0 ? CurrentLoop() : Loops - 1;
        if (!Begin(fire)) return;
        // Set ahead of the callbacks, so a callback that completes this tween again cannot run
        // these steps twice.
        Completed = true;
        ApplyAt(loop, 1f);
        if (!fire) return;
        if (Kind == TweenKind.Callback) Invoke(Callback);
        Invoke(UpdateCallback);
        if (Alive) Invoke(CompleteCallback);
    }

    /// <summary>
    /// False only when StartCallback ended the tween; the caller must then stop without writing.
    /// Started is set first, so a callback that moves the tween does not capture twice.
    /// </summary>
    private bool Begin(bool fire)
    {
        if (Started) return true;
        Started = true;
        Capture();
        if (fire) Invoke(StartCallback);
        return Alive;
    }

    internal override void Rewind()
    {
        if (Started) ApplyAt(0, 0f);
        Position = 0f;
        Completed = false;
    }

    internal override void ResetPassFlags()
    {
        // For a callback, Completed means it has already run; unless it is cleared, GotoEnd
        // returns before invoking it again.
        if (Kind == TweenKind.Callback) Completed = false;
    }

    internal override bool TargetDestroyed() =>
        (Tr != null && Tr.GameObject.IsDestroyed) || (Target != Tr && IsDestroyedObject(Target));

    private void ApplyAt(int loop, float p)
    {
        // Odd yoyo loops run backward: a fraction of 0.25 in loop 1 becomes 0.75, and with Loops 2
        // the tween ends at p = 0, its start. Mirroring before easing makes the way back retrace
        // the same curve.
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1) p = 1f - p;
        Apply(Easing.Evaluate(Ease, p));
    }

    /// <summary>
    /// Gives exactly b at t = 1, where a + (b - a) * t can miss it by rounding.
    /// </summary>
    private static float Mix(float a, float b, float t) => a * (1f - t) + b * t;

    private void Capture()
    {
        switch (Kind)
        {
            case TweenKind.Float: StartF = GetF!(); break;
            case TweenKind.Int: StartF = GetI!(); break;
            case TweenKind.Vector2: { var v = GetV2!(); StartV = new Vector3(v, 0f); break; }
            case TweenKind.Vector3: StartV = GetV3!(); break;
            case TweenKind.Color: StartC = GetC!(); break;
            case TweenKind.Value: if (!HasStart && GetF != null) StartF = GetF(); break;
            case TweenKind.Position: case TweenKind.Jump: StartV = Tr!.Position; break;
            case TweenKind.LocalPosition:
            case TweenKind.PunchPosition:
            case TweenKind.ShakePosition:
                StartV = Tr!.LocalPosition; break;
            case TweenKind.Scale: case TweenKind.PunchScale: StartV = Tr!.LocalScale; break;
            case TweenKind.Rotation: StartQ = Tr!.Rotation; break;
            case TweenKind.LocalRotation: case TweenKind.PunchRotation: StartQ = Tr!.LocalRotation; break;
            case TweenKind.Euler: StartV = Tr!.EulerAngles; break;
            case TweenKind.LocalEuler: StartV = Tr!.LocalEulerAngles; break;
            case TweenKind.GraphicColor: StartC = ((Graphic)Obj!).Color; break;
            case TweenKind.MaterialColor: StartC = ((Material)Obj!).Color; break;
            case TweenKind.GroupAlpha: StartF = ((OpacityGroup)Obj!).Alpha; break;
            case TweenKind.Volume: StartF = ((AudioSource)Obj!).Volume; break;
        }
        if (Kind == TweenKind.ShakePosition) BuildShake();
    }

    private void Apply(float e)
    {
        switch (Kind)
        {
            case TweenKind.Float: SetF!(Mix(StartF, EndF, e)); break;
            case TweenKind.Value: SetF?.Invoke(Mix(StartF, EndF, e)); break;
            case TweenKind.Int: SetI!((int)MathF.Round(Mix(StartF, EndF, e))); break;
            case TweenKind.Vector2: { var v = MathX.Lerp(StartV, EndV, e); SetV2!(new Vector2(v.X, v.Y)); break; }
            case TweenKind.Vector3: SetV3!(MathX.Lerp(StartV, EndV, e)); break;
            case TweenKind.Color: SetC!(MixColor(StartC, EndC, e)); break;
            case TweenKind.Position: Tr!.Position = WithAxis(Tr.Position, MathX.Lerp(StartV, EndV, e)); break;
            case TweenKind.LocalPosition: Tr!.LocalPosition = WithAxis(Tr.LocalPosition, MathX.Lerp(StartV, EndV, e)); break;
            case TweenKind.Scale: Tr!.LocalScale = MathX.Lerp(StartV, EndV, e); break;
            case TweenKind.Rotation: Tr!.Rotation = e >= 1f ? EndQ : Quaternion.Slerp(StartQ, EndQ, e); break;
            case TweenKind.LocalRotation: Tr!.LocalRotation = e >= 1f ? EndQ : Quaternion.Slerp(StartQ, EndQ, e); break;
            // Mixes the angles one by one, so a turn from 0 to 360 degrees goes all the way round,
            // where Slerp would take the short way.
            case TweenKind.Euler: Tr!.Rotation = MathX.FromEuler(MathX.Lerp(StartV, EndV, e)); break;
            case TweenKind.LocalEuler: Tr!.LocalRotation = MathX.FromEuler(MathX.Lerp(StartV, EndV, e)); break;
            case TweenKind.Jump: Tr!.Position = JumpAt(e); break;
            case TweenKind.PunchPosition: Tr!.LocalPosition = StartV + EndV * PunchAt(e); break;
            case TweenKind.PunchScale: Tr!.LocalScale = StartV + EndV * PunchAt(e); break;
            case TweenKind.PunchRotation:
                Tr!.LocalRotation = e >= 1f ? StartQ : StartQ * MathX.FromEuler(EndV * PunchAt(e));
                break;
            case TweenKind.ShakePosition: Tr!.LocalPosition = StartV + ShakeAt(e); break;
            case TweenKind.GraphicColor: ((Graphic)Obj!).Color = MixColor(StartC, EndC, e); break;
            case TweenKind.MaterialColor: ((Material)Obj!).Color = MixColor(StartC, EndC, e); break;
            case TweenKind.GroupAlpha: ((OpacityGroup)Obj!).Alpha = Mix(StartF, EndF, e); break;
            case TweenKind.Volume: ((AudioSource)Obj!).Volume = Mix(StartF, EndF, e); break;
        }
    }

    /// <summary>
    /// With an Axis set, the other two components keep their live values, so tweens on X and Y of
    /// one transform can run together.
    /// </summary>
    private Vector3 WithAxis(Vector3 current, Vector3 value)
    {
        switch (Axis)
        {
            case 0: current.X = value.X; return current;
            case 1: current.Y = value.Y; return current;
            case 2: current.Z = value.Z; return current;
            default: return value;
        }
    }

    private static Color MixColor(Color a, Color b, float t) =>
        new(Mix(a.R, b.R, t), Mix(a.G, b.G, t), Mix(a.B, b.B, t), Mix(a.A, b.A, t));

    /// <summary>A straight path from start to end, lifted by Count arcs whose tops are Power above it.</summary>
    private Vector3 JumpAt(float e)
    {
        Vector3 p = MathX.Lerp(StartV, EndV, e);
        if (e <= 0f || e >= 1f) return p;
        // s runs from 0 to 1 within each arc, and 4s(1 - s) peaks at 1 in its middle. With Count 2
        // and Power 1.5, e = 0.25 gives s = 0.5 and a lift of 1.5; e = 0.5 gives s = 0, back on
        // the path.
        float s = e * Count;
        s -= MathF.Floor(s);
        return p + Vector3.UnitY * (Power * 4f * s * (1f - s));
    }

    /// <summary>
    /// Factor of the punch vector: Count swings that die away linearly to nothing at the end. Elasticity scales
    /// the swings back past the start (0: only towards the punch, 1: as far the other way).
    /// </summary>
    private float PunchAt(float e)
    {
        if (e >= 1f) return 0f;
        // With Count 2 and Elasticity 0.5, e = 0.125 gives 1 * 0.875 = 0.875, and e = 0.375 gives
        // -1 * 0.5 * 0.625 = -0.3125.
        float swing = MathF.Sin(2f * MathF.PI * Count * e);
        if (swing < 0f) swing *= Elasticity;
        return swing * (1f - e);
    }

    /// <summary>
    /// The shake visits Count random offsets and returns to the start. Each new direction points back against the
    /// previous one, turned by up to Randomness degrees; with FadeOut the offsets shrink towards the end.
    /// </summary>
    private void BuildShake()
    {
        // At least two points, because the last is the return to zero and n - 1 is a divisor
        // below.
        int n = Math.Max(2, Count);
        _shakePoints ??= System.RentShakePoints(n);
        if (_shakePoints.Length < n) _shakePoints = new Vector3[n];
        // The rented array can be longer than n and hold another shake's offsets, so only the
        // first n slots, all written here, may be read.
        _shakeCount = n;
        Vector3 dir = RandomUnit();
        for (int i = 0; i < n - 1; i++)
        {
            if (i > 0) dir = Turn(-dir, Rng.Range(-Randomness, Randomness));
            float size = FadeOut ? 1f - (float)i / (n - 1) : 1f;
            _shakePoints[i] = dir * EndV * size;
        }
        _shakePoints[n - 1] = Vector3.Zero;
    }

    private Vector3 ShakeAt(float e)
    {
        // At e = 1 the index would be _shakeCount, one past the path. Before that, with 4 points,
        // e = 0.625 gives s = 2.5: halfway from index 1 to index 2.
        if (e >= 1f) return Vector3.Zero;
        float s = e * _shakeCount;
        int i = (int)s;
        Vector3 from = i == 0 ? Vector3.Zero : _shakePoints![i - 1];
        return MathX.Lerp(from, _shakePoints![i], s - i);
    }

    private static Vector3 RandomUnit()
    {
        for (int tries = 0; tries < 16; tries++)
        {
            var v = new Vector3(Rng.Range(-1f, 1f), Rng.Range(-1f, 1f), Rng.Range(-1f, 1f));
            float l = v.LengthSquared();
            // Points outside the unit ball are thrown away so that the cube's corners are not
            // favoured, and those near zero because their direction is mostly rounding. After 16
            // misses a fixed direction serves.
            if (l > 1e-4f && l <= 1f) return v / MathF.Sqrt(l);
        }
        return Vector3.UnitX;
    }

    private static Vector3 Turn(Vector3 dir, float degrees)
    {
        Vector3 axis = Vector3.Cross(dir, RandomUnit());
        // A random vector nearly parallel to dir leaves almost no cross product to normalize, so a
        // coordinate axis well away from dir replaces it.
        if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(dir, MathF.Abs(dir.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathX.Deg2Rad);
        return Vector3.Normalize(MathX.Rotate(dir, q));
    }

    internal override void Reset()
    {
        base.Reset();
        Kind = TweenKind.Float;
        Tr = null;
        Obj = null;
        Axis = -1;
        StartV = EndV = Vector3.Zero;
        StartQ = EndQ = Quaternion.Identity;
        StartC = EndC = default;
        StartF = EndF = 0f;
        HasStart = false;
        Power = Elasticity = Randomness = 0f;
        Count = 0;
        FadeOut = false;
        GetF = null; SetF = null; GetI = null; SetI = null;
        GetV2 = null; SetV2 = null; GetV3 = null; SetV3 = null; GetC = null; SetC = null;
        Callback = null;
        _shakeCount = 0;
        // Relies on base.Reset leaving System set. The field is cleared right after, so this tween
        // cannot write into an array lent to another.
        if (_shakePoints != null) System.ReturnShakePoints(_shakePoints);
        _shakePoints = null;
    }
}
