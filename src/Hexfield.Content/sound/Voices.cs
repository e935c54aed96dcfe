namespace Hexfield.Content;

/// <summary>Which part of the filter a voice keeps.</summary>
internal enum Pass { None, Low, Band, High }

/// <summary>One pitched note: oscillator, optional glide, vibrato and filter sweep, and its envelope.</summary>
internal record struct Tone(Wave Wave, float Freq)
{
    public float FreqEnd = 0f;        // glide target (0: none)
    public float GlideTime = 0.1f;    // seconds to reach FreqEnd (exponential)
    public Env Env = Env.Perc(0.005f, 0.2f);
    public float Hold = 0f;           // seconds held before the release
    public float Gain = 1f;
    public float VibratoHz = 0f;
    public float VibratoSemis = 0f;
    public float VibratoDelay = 0f;
    public Pass Filter = Pass.None;
    public float Cutoff = 2000f;
    public float CutoffEnd = 0f;      // filter sweep target (0: fixed)
    public float CutoffTime = 0.2f;
    public float Q = 0.707f;
    public float Pan = 0f;            // unused by mono clips; kept for the stereo songs
}

/// <summary>A burst of filtered noise: claps, hats, snares and whooshes.</summary>
internal record struct Hiss(Env Env, uint Seed)
{
    public float Hold = 0f;
    public float Gain = 1f;
    public Pass Filter = Pass.Band;
    public float Cutoff = 1500f;
    public float CutoffEnd = 0f;
    public float CutoffTime = 0.2f;
    public float Q = 1f;
}

/// <summary>Renders voices into a buffer, either clipped at its end or wrapped round to its start (loops).</summary>
internal static class Voices
{
    public static void Add(float[] buf, int rate, float atSeconds, in Tone tone, bool wrap = false)
    {
        int start = (int)MathF.Round(atSeconds * rate);
        int n = (int)(tone.Env.Length(tone.Hold) * rate);
        var osc = new Osc(tone.Wave);
        var env = new EnvState(tone.Env, tone.Hold, rate);
        var svf = new Svf();
        // Glides and sweeps are exponential: a fixed factor per sample until they arrive.
        int glideEnd = tone.FreqEnd > 0f ? Math.Max(1, (int)(tone.GlideTime * rate)) : 0;
        double glideMul = glideEnd > 0 ? Math.Pow(tone.FreqEnd / tone.Freq, 1.0 / glideEnd) : 1.0;
        bool sweep = tone.Filter != Pass.None && tone.CutoffEnd > 0f;
        float cutRatio = sweep ? tone.CutoffEnd / tone.Cutoff : 1f;
        if (tone.Filter != Pass.None) svf.Set(tone.Cutoff, tone.Q, rate);
        // Vibrato is small, so 2^(x/12) is taken as its first-order term.
        float vibDepth = tone.VibratoSemis * MathF.Log(2f) / 12f;
        int vibStart = (int)(tone.VibratoDelay * rate);
        double vibPhase = 0, vibStep = tone.VibratoHz / rate;
        double f = tone.Freq;
        for (int i = 0; i < n; i++)
        {
            int idx = start + i;
            if (idx >= buf.Length)
            {
                if (!wrap) break;
                idx %= buf.Length;
            }
            if (i < glideEnd) f *= glideMul;
            double fNow = f;
            if (tone.VibratoHz > 0f && i >= vibStart)
            {
                fNow *= 1.0 + vibDepth * SineTable.At(vibPhase);
                vibPhase += vibStep;
                vibPhase -= Math.Floor(vibPhase);
            }
            float v = osc.Next(fNow, rate);
            if (tone.Filter != Pass.None)
            {
                // Re-tune the filter every 32 samples: smooth enough and far cheaper than every sample.
                if (sweep && (i & 31) == 0) svf.Set(tone.Cutoff * MathF.Pow(cutRatio, Math.Min(1f, (float)i / rate / tone.CutoffTime)), tone.Q, rate);
                v = Apply(ref svf, tone.Filter, v);
            }
            buf[idx] += v * env.Next() * tone.Gain * Tail(i, n);
        }
    }

    public static void Add(float[] buf, int rate, float atSeconds, in Hiss hiss, bool wrap = false)
    {
        int start = (int)MathF.Round(atSeconds * rate);
        int n = (int)(hiss.Env.Length(hiss.Hold) * rate);
        var noise = new Noise(hiss.Seed);
        var env = new EnvState(hiss.Env, hiss.Hold, rate);
        var svf = new Svf();
        bool sweep = hiss.CutoffEnd > 0f;
        float cutRatio = sweep ? hiss.CutoffEnd / hiss.Cutoff : 1f;
        if (hiss.Filter != Pass.None) svf.Set(hiss.Cutoff, hiss.Q, rate);
        for (int i = 0; i < n; i++)
        {
            int idx = start + i;
            if (idx >= buf.Length)
            {
                if (!wrap) break;
                idx %= buf.Length;
            }
            float v = noise.Next();
            if (hiss.Filter != Pass.None)
            {
                if (sweep && (i & 31) == 0) svf.Set(hiss.Cutoff * MathF.Pow(cutRatio, Math.Min(1f, (float)i / rate / hiss.CutoffTime)), hiss.Q, rate);
                v = Apply(ref svf, hiss.Filter, v);
            }
            buf[idx] += v * env.Next() * hiss.Gain * Tail(i, n);
        }
    }

    // The last few samples of a voice fade to nothing, so cutting its tail makes no click.
    private const int TailSamples = 128;
    private static float Tail(int i, int n) => n - i >= TailSamples ? 1f : (float)(n - i) / TailSamples;

    private static float Apply(ref Svf svf, Pass pass, float v) => pass switch
    {
        Pass.Low => svf.Low(v),
        Pass.Band => svf.Band(v),
        Pass.High => svf.High(v),
        _ => v,
    };

    /// <summary>A bell: a few inharmonic sine partials, the high ones dying first.</summary>
    public static void Bell(float[] buf, int rate, float at, float freq, float gain, float decay, bool wrap = false)
    {
        ReadOnlySpan<float> ratios = [1f, 2.0f, 3.01f, 4.17f, 5.43f];
        ReadOnlySpan<float> levels = [1f, 0.45f, 0.25f, 0.12f, 0.06f];
        for (int p = 0; p < ratios.Length; p++)
        {
            float f = freq * ratios[p];
            if (f > rate * 0.45f) break;
            Add(buf, rate, at, new Tone(Wave.Sine, f) { Env = Env.Perc(0.002f, decay / (1f + p * 0.9f)), Gain = gain * levels[p] }, wrap);
        }
    }

    /// <summary>A mallet on wood: a sine with a quick, bright fourth partial.</summary>
    public static void Marimba(float[] buf, int rate, float at, float freq, float gain, float decay, bool wrap = false)
    {
        Add(buf, rate, at, new Tone(Wave.Sine, freq) { Env = Env.Perc(0.002f, decay), Gain = gain }, wrap);
        if (freq * 4f < rate * 0.45f)
            Add(buf, rate, at, new Tone(Wave.Sine, freq * 4f) { Env = Env.Perc(0.001f, decay * 0.12f), Gain = gain * 0.35f }, wrap);
    }
}
