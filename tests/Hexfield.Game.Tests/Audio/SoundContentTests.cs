/*
 * Checks the game's sounds by reading their raw samples: loudness, centring, clip length, the
 * silence that ends an effect and the seam where a song loops. xUnit builds a new instance for
 * each test, so the constructor resets the runtime every time, while the sound set is one static
 * object the tests share. Measure supplies the figures for both the level test and the test that
 * effects differ. The last two tests look at how sounds are put to use: mixing a note into a
 * looping score, and filling the audio manager template.
 */
using Hexfield.Content;
using Hexfield.Engine;
using Hexfield.Game;

namespace Hexfield.Game.Tests.Audio;

[Collection("Runtime")]
public class SoundContentTests
{
    private static readonly SoundSet Sounds = SoundBank.Sounds;

    public SoundContentTests() => Runtime.Reset();

    private static (float Peak, float Rms, float Mean) Measure(AudioClip clip)
    {
        // The sums are doubles because a song adds up a great many samples, and float rounding
        // could blur a mean that is tested to 0.002.
        double sum = 0, sq = 0;
        float peak = 0;
        foreach (var s in clip.Samples)
        {
            sum += s;
            sq += s * s;
            peak = Math.Max(peak, Math.Abs(s));
        }
        int n = clip.Samples.Length;
        return (peak, (float)Math.Sqrt(sq / n), (float)(sum / n));
    }

    [Fact]
    public void Every_clip_is_audible_unclipped_and_centred()
    {
        Assert.Equal(16, Sounds.All.Count());
        foreach (var clip in Sounds.All)
        {
            var (peak, rms, mean) = Measure(clip);
            Assert.True(peak is > 0.3f and < 0.95f, $"{clip.Name}: peak {peak}");
            Assert.True(rms > 0.03f, $"{clip.Name}: rms {rms}");
            Assert.True(Math.Abs(mean) < 0.002f, $"{clip.Name}: offset {mean}");
            Assert.True(clip.Samples.All(float.IsFinite), clip.Name);
        }
    }

    [Fact]
    public void Effects_are_short_and_end_in_silence()
    {
        foreach (var clip in Sounds.Effects)
        {
            Assert.InRange(clip.Length, 0.05f, 2.5f);
            // Three decimals of precision let a last sample of about 0.0004 pass as silence.
            Assert.Equal(0f, clip.Samples[^1], 3);
        }
        // Each effect is its own sound, not a copy of another.
        Assert.Equal(13, Sounds.Effects.Select(c => (c.FrameCount, Measure(c).Rms)).Distinct().Count());
    }

    [Fact]
    public void Songs_are_whole_bars_and_join_without_a_jump()
    {
        Assert.True(Sounds.Songs.Count >= 3);
        foreach (var song in Sounds.Songs)
        {
            Assert.InRange(song.Length, 10f, 30f);
            var x = song.Samples;
            // The step from the last sample to the first is no larger than steps inside the song.
            float seam = Math.Abs(x[0] - x[^1]);
            float typical = 0;
            for (int i = 1; i < x.Length; i++) typical += Math.Abs(x[i] - x[i - 1]);
            typical /= x.Length - 1;
            // The bound is four times the mean step plus 0.001, so a mean step of 0.01 allows a
            // seam just under 0.041.
            Assert.True(seam < typical * 4f + 1e-3f, $"{song.Name}: seam {seam}, typical step {typical}");
        }
    }

    [Fact]
    public void A_score_loop_wraps_a_ringing_tail_into_its_start()
    {
        var s = new Score(120f, 1, 1000);   // one bar: 2 s, 2000 frames
        Assert.Equal(2000, s.Buffer.Length);
        // The note starts at frame 1900, 100 frames before the buffer ends, so sound in the first
        // 100 frames shows that its tail wrapped.
        Voices.Add(s.Buffer, 1000, 1.9f, new Tone(Wave.Sine, 50f) { Env = Env.Perc(0.001f, 0.1f) }, wrap: true);
        Assert.Contains(s.Buffer[..100], v => Math.Abs(v) > 0.1f);
    }

    [Fact]
    public void The_template_fills_every_clip_and_song()
    {
        var am = AudioManagerContent.Template.Instantiate<AudioManager>();
        // The list follows the order of Sounds.Effects, because the comparison below goes position
        // by position.
        AudioClip?[] clips =
        [
            am.buttonClip, am.starClip, am.coinClip, am.purchaseClip, am.levelComplete, am.levelLoss, am.handClap,
            am.errorClip, am.hexJump, am.hexClone, am.hexTurn, am.tapHex, am.hexTic,
        ];
        Assert.Equal(Sounds.Effects, clips);
        Assert.Equal(Sounds.Songs, am.songs);
        Assert.NotNull(am.musicSource);
        Assert.NotSame(am.sfxSource, am.sfxSourcePitch);
        Assert.Same(am, AudioManager.Instance);
        Assert.Equal(0.5f, am.sfxSourcePitch!.Volume);
    }
}
