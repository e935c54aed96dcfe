namespace Hexfield.Content;

/// <summary>Waveforms of the oscillators.</summary>
internal enum Wave { Sine, Triangle, Square, Saw, Pulse25, Pulse12 }

/// <summary>
/// A phase-accumulating oscillator. Square, saw and pulses are smoothed at their edges (polyBLEP) so high
/// notes do not alias into harsh whistles.
/// </summary>
internal struct Osc(Wave wave)
{
    public Wave Wave = wave;
    public double Phase;

    public float Next(double freq, int rate)
    {
        double dt = freq / rate;
        double p = Phase;
        Phase += dt;
        Phase -= Math.Floor(Phase);
        return Wave switch
        {
            Wave.Sine => SineTable.At(p),
            Wave.Triangle => (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p),
            Wave.Saw => (float)(2 * p - 1 - Blep(p, dt)),
            Wave.Square => PulseAt(p, dt, 0.5),
            Wave.Pulse25 => PulseAt(p, dt, 0.25),
            _ => PulseAt(p, dt, 0.125),
        };
    }

    private static float PulseAt(double p, double dt, double width)
    {
        double v = p < width ? 1 : -1;
        v += Blep(p, dt);
        double q = p - width;
        if (q < 0) q += 1;
        v -= Blep(q, dt);
        // Centre the narrow pulses so they carry no offset.
        return (float)(v - (2 * width - 1));
    }

    private static double Blep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }
}

/// <summary>An amplitude envelope: attack, exponential decay towards the sustain level, exponential release.</summary>
internal readonly record struct Env(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A strike that dies away on its own (no sustain).</summary>
    public static Env Perc(float attack, float decay) => new(attack, decay, 0f, decay);

    /// <summary>How long a note held for <paramref name="hold"/> seconds rings: until its release is 43 dB down.</summary>
    public float Length(float hold) => Math.Max(hold, Attack) + Release * 5f;
}

/// <summary>
/// An envelope as it runs, one sample at a time: a linear attack, then exponential decay and release by
/// multiplication (no exponentials per sample). A note always finishes its attack, so a strike with no hold
/// still sounds.
/// </summary>
internal struct EnvState
{
    private readonly float _sustain;
    private readonly int _attackEnd, _releaseStart;
    private readonly float _decayMul, _releaseMul;
    private float _x = 1f, _rel;
    private int _i;

    public EnvState(Env e, float hold, int rate)
    {
        _sustain = e.Sustain;
        _attackEnd = (int)(e.Attack * rate);
        _releaseStart = Math.Max((int)(hold * rate), _attackEnd);
        _decayMul = MathF.Exp(-1f / (Math.Max(e.Decay, 1e-4f) * rate));
        _releaseMul = MathF.Exp(-1f / (Math.Max(e.Release, 1e-4f) * rate));
    }

    public float Next()
    {
        float v;
        if (_i < _attackEnd) v = (float)_i / _attackEnd;
        else if (_i < _releaseStart)
        {
            v = _sustain + (1f - _sustain) * _x;
            _x *= _decayMul;
        }
        else
        {
            if (_i == _releaseStart) _rel = _sustain + (1f - _sustain) * _x;
            v = _rel;
            _rel *= _releaseMul;
        }
        _i++;
        return v;
    }
}

/// <summary>A sine read from a table with linear interpolation: far cheaper than computing it, and exact enough.</summary>
internal static class SineTable
{
    private const int Size = 4096;
    private static readonly float[] Table = Build();

    private static float[] Build()
    {
        var t = new float[Size + 1];
        for (int i = 0; i <= Size; i++) t[i] = (float)Math.Sin(2 * Math.PI * i / Size);
        return t;
    }

    /// <summary>sin(2π·phase) for a phase in [0, 1).</summary>
    public static float At(double phase)
    {
        double x = phase * Size;
        int i = (int)x;
        float f = (float)(x - i);
        return Table[i] + (Table[i + 1] - Table[i]) * f;
    }
}

/// <summary>A state-variable filter (trapezoidal form): stable while its cutoff moves every sample.</summary>
internal struct Svf
{
    private float _ic1, _ic2;
    private float _g, _k, _a1, _a2, _a3;
    private float _cutoff;

    public void Set(float cutoff, float q, int rate)
    {
        cutoff = Math.Clamp(cutoff, 10f, rate * 0.45f);
        if (cutoff == _cutoff && _k == 1f / q) return;
        _cutoff = cutoff;
        _g = MathF.Tan(MathF.PI * cutoff / rate);
        _k = 1f / q;
        _a1 = 1f / (1f + _g * (_g + _k));
        _a2 = _g * _a1;
        _a3 = _g * _a2;
    }

    /// <summary>Filters one sample; returns the low-pass and sets the band- and high-pass outputs.</summary>
    public float Process(float v0, out float band, out float high)
    {
        float v3 = v0 - _ic2;
        float v1 = _a1 * _ic1 + _a2 * v3;
        float v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2 * v1 - _ic1;
        _ic2 = 2 * v2 - _ic2;
        band = v1;
        high = v0 - _k * v1 - v2;
        return v2;
    }

    public float Low(float v) => Process(v, out _, out _);
    public float Band(float v) { Process(v, out var b, out _); return b; }
    public float High(float v) { Process(v, out _, out var h); return h; }
}

/// <summary>A small seeded noise source, so every render is the same.</summary>
internal struct Noise(uint seed)
{
    private uint _s = seed == 0 ? 0x9E3779B9u : seed;

    public float Next()
    {
        _s ^= _s << 13;
        _s ^= _s >> 17;
        _s ^= _s << 5;
        return (_s / (float)uint.MaxValue) * 2f - 1f;
    }

    /// <summary>A value in [0, 1).</summary>
    public float Unit() => (Next() + 1f) * 0.5f;
}

/// <summary>Finishing touches shared by every clip.</summary>
internal static class Mix
{
    public static float MidiToHz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    /// <summary>Removes any offset, shapes the ends so they start and stop without a click, and sets the peak.</summary>
    public static float[] FinishEffect(float[] x, int rate, float peak)
    {
        RemoveOffset(x);
        int fadeIn = Math.Min(x.Length / 4, rate / 1000);   // 1 ms
        int fadeOut = Math.Min(x.Length / 4, rate / 100);   // 10 ms
        for (int i = 0; i < fadeIn; i++) x[i] *= (float)i / fadeIn;
        for (int i = 0; i < fadeOut; i++) x[x.Length - 1 - i] *= (float)i / fadeOut;
        Normalize(x, peak);
        return x;
    }

    /// <summary>Loops keep their ends as they are (they join each other), only offset and peak change.</summary>
    public static float[] FinishLoop(float[] x, float peak)
    {
        RemoveOffset(x);
        SoftClip(x, 1.2f);
        Normalize(x, peak);
        return x;
    }

    public static void RemoveOffset(float[] x)
    {
        double sum = 0;
        foreach (var v in x) sum += v;
        float mean = (float)(sum / Math.Max(1, x.Length));
        for (int i = 0; i < x.Length; i++) x[i] -= mean;
    }

    public static void Normalize(float[] x, float peak)
    {
        float max = 0;
        foreach (var v in x) max = Math.Max(max, Math.Abs(v));
        if (max < 1e-9f) return;
        float g = peak / max;
        for (int i = 0; i < x.Length; i++) x[i] *= g;
    }

    /// <summary>Rounds off the loudest peaks of a dense mix instead of letting one transient set the level.</summary>
    public static void SoftClip(float[] x, float drive)
    {
        float max = 0;
        foreach (var v in x) max = Math.Max(max, Math.Abs(v));
        if (max < 1e-9f) return;
        float k = drive / max;
        for (int i = 0; i < x.Length; i++) x[i] = MathF.Tanh(x[i] * k);
    }
}
