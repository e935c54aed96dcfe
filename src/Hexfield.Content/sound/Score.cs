using System.Globalization;

namespace Hexfield.Content;

/// <summary>
/// A loop of a whole number of bars in 4/4. Everything rendered into it wraps round, so tails that ring past the
/// last bar sound under the first one and the loop has no seam.
/// </summary>
internal sealed class Score
{
    public readonly int Rate;
    public readonly float Bpm;
    public readonly int Bars;
    public readonly float[] Buffer;

    public Score(float bpm, int bars, int rate)
    {
        Rate = rate;
        Bpm = bpm;
        Bars = bars;
        Buffer = new float[FrameCount(bpm, bars, rate)];
    }

    public static int FrameCount(float bpm, int bars, int rate) => (int)Math.Round(bars * 4 * 60.0 / bpm * rate);

    public float BeatSeconds => 60f / Bpm;
    public float Seconds(float beat) => beat * BeatSeconds;

    /// <summary>Plays a line such as "E5:1 G5:.5 r:.5 C5+E5+G5:2" (pitches and lengths in beats) from a beat on.</summary>
    public float Play(string line, float fromBeat, Action<float, float, float> instrument)
    {
        float beat = fromBeat;
        foreach (var token in line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int colon = token.IndexOf(':');
            string pitches = token[..colon];
            float beats = float.Parse(token[(colon + 1)..], CultureInfo.InvariantCulture);
            if (pitches != "r")
                foreach (var p in pitches.Split('+'))
                    instrument(Seconds(beat), Seconds(beats), Mix.MidiToHz(Midi(p)));
            beat += beats;
        }
        return beat;
    }

    /// <summary>A drum pattern of sixteenth steps ("x" hits, "o" soft hits, "." rests) repeated over every bar.</summary>
    public void Drums(string pattern, Action<float, float> hit)
    {
        int steps = pattern.Length;
        float step = 4f / 16f;
        for (int bar = 0; bar < Bars; bar++)
            for (int i = 0; i < steps; i++)
            {
                char c = pattern[i];
                if (c == '.') continue;
                hit(Seconds(bar * 4 + (i % 16) * step + (i / 16) * 4), c == 'x' ? 1f : 0.55f);
            }
    }

    /// <summary>MIDI number of a note name such as "C4", "F#5" or "Bb3".</summary>
    public static int Midi(string name)
    {
        int semis = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => throw new FormatException($"Not a note: {name}"),
        };
        int i = 1;
        if (i < name.Length && name[i] == '#') { semis++; i++; }
        else if (i < name.Length && name[i] == 'b') { semis--; i++; }
        int octave = int.Parse(name[i..], CultureInfo.InvariantCulture);
        return 12 * (octave + 1) + semis;
    }
}
