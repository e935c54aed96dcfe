/*
 * Composes and renders three looping tunes. SoundBank reads a recipe's FrameCount to give its clip
 * a length at once, and later calls Render with a new Score. The song method then layers melody,
 * chords or arpeggios, bass and drums into that Score's buffer: Score turns beats into seconds,
 * and Voices adds samples to what is already there. Every voice is added with wrap: true, so a
 * tail that passes the end lands on the first bar. Mix.FinishLoop comes last, because it needs the
 * complete mix.
 */
namespace Hexfield.Content;

/// <summary>A song: its tempo and bars fix its length before a note is rendered.</summary>
internal sealed record SongRecipe(string Name, float Bpm, int Bars, Func<Score, float[]> Render)
{
    /// <summary>
    /// Sized by the same Score.FrameCount call as the property below, so the rendered buffer has
    /// the length the clip has already announced. For 124 BPM and 8 bars that is 32 * 60 / 124 *
    /// 44100, rounded to 682839 frames.
    /// </summary>
    public Score NewScore() => new(Bpm, Bars, SoundBank.SampleRate);
    public int FrameCount => Score.FrameCount(Bpm, Bars, SoundBank.SampleRate);
}

/// <summary>The match songs: cheerful loops of eight bars, each with its own band.</summary>
internal static class Songs
{
    /// <summary>
    /// Must equal the rate NewScore passes to the Score, or voices would be placed and pitched for
    /// a different buffer length.
    /// </summary>
    public const int Rate = SoundBank.SampleRate;

    /// <summary>
    /// The bar count has to stay at 8 unless the songs change too: their chord loops run to 8 and
    /// their melodies add up to 32 beats, while Drums follows Score.Bars.
    /// </summary>
    public static readonly SongRecipe[] All =
    [
        new("song sunny", 124f, 8, Sunny),
        new("song breeze", 104f, 8, Breeze),
        new("song hop", 140f, 8, Hop),
    ];

    /// <summary>A bright pop tune in C: plucked lead, bouncing bass, soft pad and a light beat.</summary>
    public static float[] Sunny(Score s)
    {
        var b = s.Buffer;
        string[] chords = ["C3+E3+G3", "B2+D3+G3", "C3+E3+A3", "C3+F3+A3", "C3+E3+G3", "B2+D3+G3", "C3+F3+A3", "B2+D3+G3"];
        string[] roots = ["C2", "G2", "A2", "F2", "C2", "G2", "F2", "G2"];
        // One string per bar, each adding up to 4 beats. The space that ends a string separates
        // its last note from the next bar's first; without it the two would fuse into one token
        // and the length would fail to parse.
        const string melody =
            "E5:1 G5:.5 E5:.5 C5:1 D5:1 " +
            "D5:1 B4:.5 D5:.5 G5:1.5 r:.5 " +
            "C5:1 E5:.5 A5:.5 G5:1 E5:1 " +
            "F5:1.5 E5:.5 D5:1 C5:1 " +
            "E5:.5 E5:.5 G5:1 C6:1 B5:.5 A5:.5 " +
            "G5:1 D5:1 B4:1 D5:1 " +
            "A5:1 G5:.5 F5:.5 E5:1 D5:1 " +
            "D5:1 E5:.5 D5:.5 B4:1 G4:1";
        s.Play(melody, 0, (at, len, f) => Voices.Add(b, Rate, at, Pluck(f, len * 0.8f, 0.34f), wrap: true));
        for (int bar = 0; bar < 8; bar++)
        {
            // Appending ":4" makes a token such as "C3+E3+G3:4", which Play splits into three
            // simultaneous notes of a whole bar. Three pads sound at once, hence the low gain for
            // each.
            s.Play(chords[bar] + ":4", bar * 4, (at, len, f) => Voices.Add(b, Rate, at, Pad(f, len * 0.95f, 0.06f), wrap: true));
            int root = Score.Midi(roots[bar]);
            // Semitones above the root, one per beat: root, octave, fifth, octave. C2 is MIDI 36,
            // so the first bar plays 36, 48, 43, 48.
            int[] steps = [0, 12, 7, 12];
            for (int q = 0; q < 4; q++)
                Voices.Add(b, Rate, s.Seconds(bar * 4 + q), Bass(Mix.MidiToHz(root + steps[q]), s.Seconds(0.7f), 0.42f), wrap: true);
        }
        // Each character is a quarter of a beat, so steps 0 and 8 put the kick on the first and
        // third beats; the snare's 4 and 12 fall on the second and fourth.
        s.Drums("x.......x.......", (at, v) => Kick(b, at, 0.55f * v));
        s.Drums("....x.......x...", (at, v) => Snare(b, at, 0.3f * v, 7));
        s.Drums("o.o.o.o.o.o.o.oo", (at, v) => Hat(b, at, 0.07f * v, 9));
        return Mix.FinishLoop(b, 0.6f);
    }

    /// <summary>A breezy tune in F: marimba arpeggios under a whistled melody.</summary>
    public static float[] Breeze(Score s)
    {
        var b = s.Buffer;
        string[][] arps =
        [
            ["F4", "A4", "C5", "F5"], ["D4", "F4", "A4", "D5"], ["Bb3", "D4", "F4", "Bb4"], ["C4", "E4", "G4", "C5"],
            ["F4", "A4", "C5", "F5"], ["D4", "F4", "A4", "D5"], ["G3", "Bb3", "D4", "G4"], ["C4", "E4", "G4", "Bb4"],
        ];
        string[] roots = ["F2", "D2", "Bb1", "C2", "F2", "D2", "G2", "C2"];
        // Indexes into the bar's four notes, one per eighth: the first bar runs F4 A4 C5 F5 C5 A4
        // C5 A4.
        int[] order = [0, 1, 2, 3, 2, 1, 2, 1];
        for (int bar = 0; bar < 8; bar++)
        {
            for (int e = 0; e < 8; e++)
            {
                float f = Mix.MidiToHz(Score.Midi(arps[bar][order[e]]));
                // Eighths that fall on a beat (even e) are struck harder than those between beats.
                Voices.Marimba(b, Rate, s.Seconds(bar * 4 + e * 0.5f), f, e % 2 == 0 ? 0.26f : 0.19f, 0.35f, wrap: true);
            }
            float root = Mix.MidiToHz(Score.Midi(roots[bar]));
            Voices.Add(b, Rate, s.Seconds(bar * 4), SoftBass(root, s.Seconds(1.8f), 0.5f), wrap: true);
            // A frequency ratio of 1.5 is a fifth, so the second half of the bar answers the root
            // from above.
            Voices.Add(b, Rate, s.Seconds(bar * 4 + 2), SoftBass(root * 1.5f, s.Seconds(1.8f), 0.4f), wrap: true);
        }
        const string melody =
            "A5:2 C6:2 " +
            "D6:3 C6:1 " +
            "Bb5:2 A5:1 G5:1 " +
            "G5:3 r:1 " +
            "A5:1 C6:1 F6:2 " +
            "F6:1 E6:1 D6:2 " +
            "Bb5:1 D6:1 C6:1 Bb5:1 " +
            "A5:2 G5:2";
        s.Play(melody, 0, (at, len, f) => Voices.Add(b, Rate, at, Whistle(f, len * 0.85f, 0.22f), wrap: true));
        s.Drums("x.........x.....", (at, v) => Kick(b, at, 0.4f * v));
        s.Drums("..o...o...o...o.", (at, v) => Hat(b, at, 0.06f * v, 13));
        s.Drums("....x.......x...", (at, v) => Rim(b, at, 0.16f * v));
        return Mix.FinishLoop(b, 0.6f);
    }

    /// <summary>A quick chiptune in G: square lead, thin arpeggios, bouncing triangle bass and noise drums.</summary>
    public static float[] Hop(Score s)
    {
        var b = s.Buffer;
        string[][] arps =
        [
            ["G4", "B4", "D5"], ["E4", "G4", "B4"], ["C4", "E4", "G4"], ["D4", "F#4", "A4"],
            ["G4", "B4", "D5"], ["E4", "G4", "B4"], ["C4", "E4", "G4"], ["D4", "F#4", "A4"],
        ];
        string[] roots = ["G2", "E2", "C2", "D2", "G2", "E2", "C2", "D2"];
        for (int bar = 0; bar < 8; bar++)
        {
            for (int x = 0; x < 16; x++)
            {
                // Three notes cycle through sixteen steps, so the four beats (x = 0, 4, 8, 12)
                // start on notes 0, 1, 2 and 0, and the accent shifts within the bar. The cycle
                // restarts with each bar. Adding 12 lifts the arpeggio an octave.
                float f = Mix.MidiToHz(Score.Midi(arps[bar][x % 3]) + 12);
                Voices.Add(b, Rate, s.Seconds(bar * 4 + x * 0.25f), new Tone(Wave.Pulse12, f)
                {
                    Env = new Env(0.002f, 0.05f, 0.3f, 0.03f), Hold = s.Seconds(0.18f), Filter = Pass.Low, Cutoff = 4000f, Gain = 0.07f,
                }, wrap: true);
            }
            int root = Score.Midi(roots[bar]);
            for (int e = 0; e < 8; e++)
            {
                // Alternates root and octave on eighths: G2 is MIDI 43, so the first bar goes 43,
                // 55, 43, 55.
                float f = Mix.MidiToHz(root + (e % 2 == 0 ? 0 : 12));
                Voices.Add(b, Rate, s.Seconds(bar * 4 + e * 0.5f), new Tone(Wave.Triangle, f)
                {
                    Env = new Env(0.003f, 0.1f, 0.7f, 0.03f), Hold = s.Seconds(0.4f), Gain = 0.5f,
                }, wrap: true);
            }
        }
        const string melody =
            "G5:.5 B5:.5 D6:.5 B5:.5 G5:1 A5:1 " +
            "B5:.5 G5:.5 E5:1 G5:.5 A5:.5 B5:1 " +
            "C6:.5 B5:.5 A5:.5 G5:.5 E5:1 G5:1 " +
            "F#5:1 A5:.5 F#5:.5 D5:2 " +
            "G5:.5 G5:.5 B5:.5 D6:.5 G6:1 F#6:1 " +
            "E6:1 D6:.5 B5:.5 G5:1 B5:1 " +
            "C6:.5 E6:.5 D6:.5 C6:.5 B5:1 A5:1 " +
            "A5:1 B5:.5 A5:.5 F#5:1 D5:1";
        // At 140 BPM a half-beat note is held 0.85 * 0.214 = 0.18 s, which is when the vibrato
        // sets in, so it is mainly the longer notes that waver.
        s.Play(melody, 0, (at, len, f) => Voices.Add(b, Rate, at, new Tone(Wave.Square, f)
        {
            Env = new Env(0.004f, 0.12f, 0.55f, 0.05f), Hold = len * 0.85f, Filter = Pass.Low, Cutoff = 3200f, Gain = 0.2f,
            VibratoHz = 6f, VibratoSemis = 0.15f, VibratoDelay = 0.18f,
        }, wrap: true));
        s.Drums("x.....x.x.......", (at, v) => Kick(b, at, 0.5f * v));
        s.Drums("....x.......x..o", (at, v) => Snare(b, at, 0.28f * v, 17));
        s.Drums("..x...x...x...x.", (at, v) => Hat(b, at, 0.06f * v, 19));
        return Mix.FinishLoop(b, 0.6f);
    }

    /// <summary>
    /// The filter closes exponentially from 3800 to 1300 Hz, passing about 2220 Hz after 0.125 s,
    /// which gives each note a bright start and a duller body.
    /// </summary>
    private static Tone Pluck(float f, float hold, float gain) => new(Wave.Pulse25, f)
    {
        Env = new Env(0.004f, 0.18f, 0.4f, 0.1f), Hold = hold, Filter = Pass.Low, Cutoff = 3800f, CutoffEnd = 1300f, CutoffTime = 0.25f, Gain = gain,
    };

    private static Tone Pad(float f, float hold, float gain) => new(Wave.Saw, f)
    {
        Env = new Env(0.12f, 0.6f, 0.7f, 0.2f), Hold = hold, Filter = Pass.Low, Cutoff = 1100f, Gain = gain,
    };

    private static Tone Bass(float f, float hold, float gain) => new(Wave.Triangle, f)
    {
        Env = new Env(0.004f, 0.15f, 0.6f, 0.05f), Hold = hold, Gain = gain,
    };

    private static Tone SoftBass(float f, float hold, float gain) => new(Wave.Sine, f)
    {
        Env = new Env(0.01f, 0.5f, 0.5f, 0.12f), Hold = hold, Gain = gain,
    };

    /// <summary>
    /// The vibrato of 0.18 semitones moves the pitch by about 1 percent, roughly 9 Hz either way on
    /// a tone of 880 Hz.
    /// </summary>
    private static Tone Whistle(float f, float hold, float gain) => new(Wave.Sine, f)
    {
        Env = new Env(0.05f, 0.4f, 0.75f, 0.15f), Hold = hold, Gain = gain, VibratoHz = 5.5f, VibratoSemis = 0.18f, VibratoDelay = 0.2f,
    };

    /// <summary>
    /// The pitch drops exponentially from 150 to 48 Hz, about 85 Hz halfway through the 0.08 s
    /// glide, and then stays at 48.
    /// </summary>
    private static void Kick(float[] b, float at, float gain) =>
        Voices.Add(b, Rate, at, new Tone(Wave.Sine, 150f) { FreqEnd = 48f, GlideTime = 0.08f, Env = Env.Perc(0.002f, 0.16f), Gain = gain }, wrap: true);

    /// <summary>
    /// A noise burst through the default band filter, over a quieter triangle that gives the hit a
    /// body. The seed is the same for each hit of a song, so its noise repeats exactly.
    /// </summary>
    private static void Snare(float[] b, float at, float gain, uint seed)
    {
        Voices.Add(b, Rate, at, new Hiss(Env.Perc(0.001f, 0.09f), seed) { Cutoff = 1900f, Q = 0.8f, Gain = gain }, wrap: true);
        Voices.Add(b, Rate, at, new Tone(Wave.Triangle, 190f) { Env = Env.Perc(0.001f, 0.05f), Gain = gain * 0.6f }, wrap: true);
    }

    /// <summary>
    /// The start time in milliseconds is added to the seed, so hats at different times get
    /// different noise while every render stays identical. In the 124 BPM song the hit at 0.2419 s
    /// uses 9 + 241 = 250.
    /// </summary>
    private static void Hat(float[] b, float at, float gain, uint seed) =>
        Voices.Add(b, Rate, at, new Hiss(Env.Perc(0.0005f, 0.025f), seed + (uint)(at * 1000)) { Filter = Pass.High, Cutoff = 7500f, Gain = gain }, wrap: true);

    private static void Rim(float[] b, float at, float gain)
    {
        Voices.Add(b, Rate, at, new Tone(Wave.Sine, 1700f) { Env = Env.Perc(0.0005f, 0.012f), Gain = gain }, wrap: true);
        Voices.Add(b, Rate, at, new Hiss(Env.Perc(0.0005f, 0.006f), 23) { Cutoff = 3500f, Gain = gain * 0.6f }, wrap: true);
    }
}
