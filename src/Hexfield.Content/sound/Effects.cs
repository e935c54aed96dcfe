/*
 * Renders short sounds in code instead of loading recordings. Each public method allocates a
 * silent mono buffer, layers tones, noise and bells into it at start times in seconds, and hands
 * it to Mix.FinishEffect, which centres it, fades its ends and scales it to the peak given last.
 * Gains inside a recipe therefore set only the balance between layers; the loudness of the clip is
 * that final peak. Noise seeds are fixed numbers, so a recipe renders the same samples each time.
 */
namespace Hexfield.Content;

/// <summary>The game's thirteen sound effects, each rendered from a short recipe.</summary>
internal static class Effects
{
    public const int Rate = SoundBank.SampleRate;

    /// <summary>
    /// Length in samples is truncated, not rounded. The length must leave room for the last layer
    /// to die away, because FinishEffect fades only the final 10 ms at most.
    /// </summary>
    private static float[] Buffer(float seconds) => new float[(int)(seconds * Rate)];

    /// <summary>A soft falling "tock" for every button.</summary>
    public static float[] ButtonClick()
    {
        var b = Buffer(0.09f);
        // The drop from 1500 to 650 Hz within 20 ms is heard as a knock rather than a note, since
        // the tone decays just as fast.
        Voices.Add(b, Rate, 0f, new Tone(Wave.Sine, 1500f) { FreqEnd = 650f, GlideTime = 0.02f, Env = Env.Perc(0.001f, 0.02f) });
        Voices.Add(b, Rate, 0f, new Tone(Wave.Triangle, 620f) { Env = Env.Perc(0.001f, 0.03f), Gain = 0.35f });
        Voices.Add(b, Rate, 0f, new Hiss(Env.Perc(0.0005f, 0.004f), 11) { Cutoff = 3200f, Q = 1.5f, Gain = 0.6f });
        return Mix.FinishEffect(b, Rate, 0.6f);
    }

    /// <summary>A rising three-bell sparkle.</summary>
    public static float[] Star()
    {
        var b = Buffer(1.1f);
        float[] notes = [1318.5f, 1975.5f, 2637f];
        // Bells start at 0, 0.08 and 0.16 s and each is given less weight than the one before (1,
        // 0.85, 0.7), so the highest does not dominate.
        for (int i = 0; i < notes.Length; i++) Voices.Bell(b, Rate, i * 0.08f, notes[i], 1f - i * 0.15f, 0.55f);
        Voices.Add(b, Rate, 0.02f, new Hiss(Env.Perc(0.02f, 0.18f), 21) { Filter = Pass.High, Cutoff = 8000f, Gain = 0.06f });
        return Mix.FinishEffect(b, Rate, 0.7f);
    }

    /// <summary>Two quick square notes, a fourth apart: a coin picked up.</summary>
    public static float[] Coin()
    {
        var b = Buffer(0.5f);
        Voices.Add(b, Rate, 0f, new Tone(Wave.Square, 987.8f) { Env = new Env(0.001f, 0.05f, 0.7f, 0.015f), Hold = 0.06f, Filter = Pass.Low, Cutoff = 5000f, Gain = 0.8f });
        // Starts 5 ms after the first note's 0.06 s hold ends, so it overlaps that note's short
        // release and the two join without a gap.
        Voices.Add(b, Rate, 0.065f, new Tone(Wave.Square, 1318.5f) { Env = new Env(0.001f, 0.12f, 0.3f, 0.1f), Hold = 0.1f, Filter = Pass.Low, Cutoff = 5000f, Gain = 0.8f });
        Voices.Bell(b, Rate, 0.065f, 2637f, 0.25f, 0.25f);
        return Mix.FinishEffect(b, Rate, 0.6f);
    }

    /// <summary>"Ka-ching": a drawer knock, a bright double bell and coins settling.</summary>
    public static float[] Purchase()
    {
        var b = Buffer(0.9f);
        Voices.Add(b, Rate, 0f, new Hiss(Env.Perc(0.001f, 0.02f), 31) { Cutoff = 2400f, Q = 2f, Gain = 0.8f });
        Voices.Add(b, Rate, 0f, new Tone(Wave.Square, 330f) { FreqEnd = 220f, GlideTime = 0.03f, Env = Env.Perc(0.001f, 0.025f), Filter = Pass.Low, Cutoff = 1500f, Gain = 0.5f });
        Voices.Bell(b, Rate, 0.07f, 2093f, 0.8f, 0.5f);
        Voices.Bell(b, Rate, 0.07f, 2637f, 0.6f, 0.45f);
        Voices.Add(b, Rate, 0.07f, new Hiss(Env.Perc(0.003f, 0.2f), 32) { Filter = Pass.High, Cutoff = 6500f, Gain = 0.12f });
        // The gaps shrink from 60 to 50 to 40 ms while the loop below raises the pitch by 180 Hz a
        // time and cuts the weight from 0.22 to 0.10, like coins coming to rest.
        float[] clinks = [0.16f, 0.22f, 0.27f, 0.31f];
        for (int i = 0; i < clinks.Length; i++) Voices.Bell(b, Rate, clinks[i], 3136f + i * 180f, 0.22f - i * 0.04f, 0.08f);
        return Mix.FinishEffect(b, Rate, 0.7f);
    }

    /// <summary>A brass arpeggio up to a held major chord, with a drum hit under it.</summary>
    public static float[] LevelComplete()
    {
        var b = Buffer(2.3f);
        float[] run = [523.25f, 659.25f, 783.99f];
        for (int i = 0; i < run.Length; i++) Voices.Add(b, Rate, i * 0.13f, Brass(run[i], 0.09f, 0.7f));
        // Repeats the three arpeggio notes and adds the octave of the first. The chord is held
        // from 0.42 to 1.42 s, which leaves 0.88 s of buffer for a release of 0.22 s: four time
        // constants, down to about 2% of the held level.
        float[] chord = [523.25f, 659.25f, 783.99f, 1046.5f];
        foreach (var f in chord)
            Voices.Add(b, Rate, 0.42f, Brass(f, 1.0f, 0.55f) with { VibratoHz = 5.5f, VibratoSemis = 0.12f, VibratoDelay = 0.3f });
        Voices.Add(b, Rate, 0.42f, new Tone(Wave.Sine, 110f) { FreqEnd = 62f, GlideTime = 0.25f, Env = Env.Perc(0.002f, 0.35f), Gain = 0.9f });
        Voices.Bell(b, Rate, 0.42f, 2093f, 0.25f, 0.8f);
        return Mix.FinishEffect(b, Rate, 0.75f);
    }

    /// <summary>Four drooping "wah" notes, the last one sagging away.</summary>
    public static float[] LevelLoss()
    {
        var b = Buffer(2.3f);
        float[] notes = [392f, 369.99f, 349.23f];
        for (int i = 0; i < notes.Length; i++) Voices.Add(b, Rate, i * 0.32f, Wah(notes[i], 0.24f));
        // Enters at 3 × 0.32 s, so it keeps the beat of the loop above, and continues its semitone
        // steps downward. The glide to 93% of the pitch sags a little over one semitone and
        // outlasts the 0.85 s hold, so the note is still falling as it fades.
        Voices.Add(b, Rate, 0.96f, Wah(329.63f, 0.85f) with { FreqEnd = 329.63f * 0.93f, GlideTime = 0.9f, VibratoHz = 6f, VibratoSemis = 0.3f, VibratoDelay = 0.15f });
        return Mix.FinishEffect(b, Rate, 0.55f);
    }

    /// <summary>A few people clapping for a moment.</summary>
    public static float[] HandClap()
    {
        var b = Buffer(1.5f);
        var jitter = new Noise(41);
        // Runs on across all three people, so no two claps share a seed and none is an exact copy
        // of another.
        uint seed = 100;
        for (int person = 0; person < 3; person++)
        {
            float t = person * 0.05f;
            // Each person claps slightly faster than the last (4.2, 4.65 and 5.1 claps a second),
            // so they drift apart instead of clapping in step.
            float rate = 4.2f + person * 0.45f;
            while (t < 1.1f)
            {
                // Full level until 0.85 s, then a linear fall that would reach zero at 1.15 s. The
                // loop stops at 1.1 s, where the factor is still about 0.17, so it never turns
                // negative.
                float fade = t < 0.85f ? 1f : 1f - (t - 0.85f) / 0.3f;
                Clap(b, t, 0.8f * fade, 900f + person * 260f, seed++);
                // Jitter is at most 20 ms either way, far below the shortest period of about 196
                // ms, so t always advances and the loop ends.
                t += 1f / rate + jitter.Next() * 0.02f;
            }
        }
        return Mix.FinishEffect(b, Rate, 0.7f);
    }

    /// <summary>Two low, rough buzzes.</summary>
    public static float[] Error()
    {
        var b = Buffer(0.42f);
        for (int i = 0; i < 2; i++)
        {
            float at = i * 0.17f;
            var env = new Env(0.005f, 0.05f, 0.8f, 0.03f);
            Voices.Add(b, Rate, at, new Tone(Wave.Square, 110f) { Env = env, Hold = 0.11f, Filter = Pass.Low, Cutoff = 1300f, Gain = 0.6f });
            // About a semitone above the 110 Hz square and sharing its envelope; the clash between
            // the two is what makes the buzz rough.
            Voices.Add(b, Rate, at, new Tone(Wave.Saw, 116.5f) { Env = env, Hold = 0.11f, Filter = Pass.Low, Cutoff = 1300f, Gain = 0.5f });
        }
        return Mix.FinishEffect(b, Rate, 0.45f);
    }

    /// <summary>Air rushing upward, a light rising tone and a soft landing.</summary>
    public static float[] HexJump()
    {
        var b = Buffer(0.5f);
        Voices.Add(b, Rate, 0f, new Hiss(new Env(0.14f, 0.1f, 0.6f, 0.08f), 51) { Hold = 0.2f, Cutoff = 350f, CutoffEnd = 2800f, CutoffTime = 0.28f, Q = 1.4f });
        Voices.Add(b, Rate, 0f, new Tone(Wave.Sine, 300f) { FreqEnd = 720f, GlideTime = 0.3f, Env = new Env(0.02f, 0.2f, 0.5f, 0.08f), Hold = 0.22f, Gain = 0.22f });
        // The landing waits until 0.37 s, when the air and the rising tone, held to 0.2 and 0.22
        // s, have mostly faded; its pitch falls where theirs rose.
        Voices.Add(b, Rate, 0.37f, new Tone(Wave.Sine, 190f) { FreqEnd = 80f, GlideTime = 0.05f, Env = Env.Perc(0.002f, 0.04f), Gain = 0.55f });
        return Mix.FinishEffect(b, Rate, 0.6f);
    }

    /// <summary>A quick rising bubble pop.</summary>
    public static float[] HexClone()
    {
        var b = Buffer(0.16f);
        Voices.Add(b, Rate, 0f, new Tone(Wave.Sine, 340f) { FreqEnd = 950f, GlideTime = 0.045f, Env = Env.Perc(0.001f, 0.045f) });
        // Twice the sine's frequency at both ends of the same glide, so it stays an octave above
        // throughout. Change the two together, or they separate into two sounds.
        Voices.Add(b, Rate, 0f, new Tone(Wave.Triangle, 680f) { FreqEnd = 1900f, GlideTime = 0.045f, Env = Env.Perc(0.001f, 0.025f), Gain = 0.2f });
        Voices.Add(b, Rate, 0f, new Hiss(Env.Perc(0.0005f, 0.003f), 61) { Cutoff = 4000f, Gain = 0.4f });
        return Mix.FinishEffect(b, Rate, 0.6f);
    }

    /// <summary>A card-like flip: two fast upward sweeps.</summary>
    public static float[] HexTurn()
    {
        var b = Buffer(0.22f);
        Voices.Add(b, Rate, 0f, new Hiss(new Env(0.01f, 0.04f, 0f, 0.03f), 71) { Cutoff = 1200f, CutoffEnd = 5200f, CutoffTime = 0.06f, Q = 1.2f, Gain = 0.7f });
        Voices.Add(b, Rate, 0f, new Tone(Wave.Triangle, 500f) { FreqEnd = 1500f, GlideTime = 0.07f, Env = Env.Perc(0.004f, 0.045f), Gain = 0.5f });
        // Begins before the first sweep's 0.07 s glide is over, so the two run together as one
        // flip.
        Voices.Add(b, Rate, 0.055f, new Tone(Wave.Triangle, 900f) { FreqEnd = 1800f, GlideTime = 0.05f, Env = Env.Perc(0.003f, 0.03f), Gain = 0.3f });
        return Mix.FinishEffect(b, Rate, 0.55f);
    }

    /// <summary>A dry knock on a wooden block.</summary>
    public static float[] TapHex()
    {
        var b = Buffer(0.08f);
        Voices.Add(b, Rate, 0f, new Tone(Wave.Sine, 820f) { Env = Env.Perc(0.0005f, 0.022f) });
        // The overtone is about 2.8 times the base, not a whole multiple, and dies in a third of
        // the time, which gives a woody knock instead of a pitched note.
        Voices.Add(b, Rate, 0f, new Tone(Wave.Sine, 2300f) { Env = Env.Perc(0.0005f, 0.007f), Gain = 0.4f });
        Voices.Add(b, Rate, 0f, new Hiss(Env.Perc(0.0003f, 0.002f), 81) { Cutoff = 5000f, Gain = 0.35f });
        return Mix.FinishEffect(b, Rate, 0.5f);
    }

    /// <summary>A short mallet tick; the results play it higher and higher.</summary>
    public static float[] HexTic()
    {
        var b = Buffer(0.2f);
        Voices.Marimba(b, Rate, 0f, 783.99f, 1f, 0.07f);
        return Mix.FinishEffect(b, Rate, 0.5f);
    }

    /// <summary>
    /// The filter opens from 700 to 2600 Hz in 80 ms, so the tone brightens after its onset as
    /// brass does. That fits just inside the shortest hold used here, 0.09 s.
    /// </summary>
    private static Tone Brass(float freq, float hold, float gain) => new(Wave.Saw, freq)
    {
        Env = new Env(0.02f, 0.3f, 0.75f, 0.22f),
        Hold = hold,
        Filter = Pass.Low,
        Cutoff = 700f,
        CutoffEnd = 2600f,
        CutoffTime = 0.08f,
        Q = 0.9f,
        Gain = gain,
    };

    /// <summary>
    /// The slower, more resonant opening from 450 to 1500 Hz makes the "wah". It takes 0.16 s, so a
    /// hold much shorter than the 0.24 s used above would release the note before the vowel is
    /// complete.
    /// </summary>
    private static Tone Wah(float freq, float hold) => new(Wave.Saw, freq)
    {
        Env = new Env(0.03f, 0.2f, 0.8f, 0.07f),
        Hold = hold,
        Filter = Pass.Low,
        Cutoff = 450f,
        CutoffEnd = 1500f,
        CutoffTime = 0.16f,
        Q = 1.6f,
        Gain = 0.7f,
    };

    // One clap: three fast bursts of band noise and a short room tail.
    private static void Clap(float[] b, float at, float gain, float centre, uint seed)
    {
        // Bursts start 8 ms apart and the tail follows at 24 ms, where a fourth would fall.
        // Multiplying the seed by 7 leaves room for the offsets 0 to 2 and 5, so successive claps
        // never share noise: seed 100 uses 700 to 702 and 705, seed 101 starts at 707.
        for (int i = 0; i < 3; i++)
            Voices.Add(b, Rate, at + i * 0.008f, new Hiss(Env.Perc(0.0005f, 0.005f), seed * 7 + (uint)i) { Cutoff = centre, Q = 1.3f, Gain = gain });
        Voices.Add(b, Rate, at + 0.024f, new Hiss(Env.Perc(0.001f, 0.05f), seed * 7 + 5) { Cutoff = centre, Q = 1f, Gain = gain * 0.7f });
    }
}
