/*
 * Checks playback timing and the log that the null audio output keeps of plays and stops. A test
 * builds a silent clip and a source on a fresh runtime, starts playback, steps the runtime by
 * frames or seconds, then reads IsPlaying and Time on the source or Plays and Stops on the
 * recorder. Sound advances only with stepped frames, sixty to the second, so no test waits on a
 * real clock.
 */
using Hexfield.Engine;

namespace Hexfield.Engine.Tests.Audio;

[Collection("Runtime")]
public class AudioSourceTests
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so this initializer gives each one a fresh
    /// runtime before its body runs.
    /// </summary>
    private readonly Runtime _rt = Runtime.Reset();

    // Silent clip of the given length at a 1 kHz rate.
    private static AudioClip Clip(string name, float seconds, int channels = 1) =>
        new(name, new float[(int)MathF.Round(seconds * 1000f) * channels], channels, 1000);

    private static AudioSource Source(string name = "src") => new GameObject(name).AddComponent<AudioSource>();

    /// <summary>
    /// The ! relies on a recording output being in place; without one, reading Plays or Stops would
    /// fail on null.
    /// </summary>
    private static NullAudioOutput Rec => AudioDevice.Recorder!;

    /// <summary>
    /// The two frame counts bracket the expected end by one frame each way: 0.3 s at pitch 2 lasts
    /// 0.15 s, or 9 frames, so it must sound after 8 and be silent after 10.
    /// </summary>
    [Theory]
    [InlineData(1f, 17, 19)]   // 0.3 s clip at pitch 1: about 18 frames
    [InlineData(2f, 8, 10)]    // twice as fast: about 9 frames
    [InlineData(0.5f, 35, 37)] // half speed: about 36 frames
    public void A_one_shot_plays_for_its_length_over_the_pitch(float pitch, int stillPlaying, int finished)
    {
        var src = Source();
        src.Pitch = pitch;
        src.PlayOneShot(Clip("tick", 0.3f));
        Assert.True(src.IsPlaying);
        _rt.StepFrames(stillPlaying);
        Assert.True(src.IsPlaying);
        _rt.StepFrames(finished - stillPlaying);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void A_looping_voice_plays_until_stopped_and_its_position_wraps()
    {
        var src = Source();
        src.Clip = Clip("song", 0.5f);
        src.Loop = true;
        src.Play();
        // 1.25 s is two and a half rounds of the 0.5 s clip, which leaves the position at 0.25.
        _rt.StepSeconds(1.25f);
        Assert.True(src.IsPlaying);
        Assert.Equal(0.25f, src.Time, 3);

        // A change of pitch keeps the position continuous.
        src.Pitch = 2f;
        // At pitch 2, 0.1 s of game time covers 0.2 s of clip: 0.25 + 0.2 = 0.45, still short of
        // the wrap at 0.5.
        _rt.StepSeconds(0.1f);
        Assert.Equal(0.45f, src.Time, 3);

        src.Stop();
        Assert.False(src.IsPlaying);
        Assert.Equal(0f, src.Time);
        Assert.Single(Rec.Stops);
    }

    [Fact]
    public void A_plain_voice_ends_with_its_clip_and_one_shots_sound_over_it()
    {
        var src = Source();
        src.Clip = Clip("voice", 0.2f);
        src.Play();
        src.PlayOneShot(Clip("long", 1f));
        _rt.StepSeconds(0.5f);
        Assert.Equal(0f, src.Time);  // the voice ended…
        Assert.True(src.IsPlaying);  // …the one-shot still sounds
        _rt.StepSeconds(0.6f);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void The_recorder_keeps_volume_pitch_and_time_of_each_play()
    {
        var src = Source("sfx");
        var pop = Clip("pop", 0.1f);
        _rt.StepFrames(6);
        src.Volume = 0.5f;
        src.Pitch = 1.5f;
        // The recorded volume is the source's times the shot's, 0.5 * 0.5 = 0.25, and the later
        // change of Volume must not alter it.
        src.PlayOneShot(pop, 0.5f);
        src.Clip = pop;
        src.Volume = 7f; // clamped
        src.Play();

        Assert.Equal(2, Rec.Plays.Count);
        var shot = Rec.Plays[0];
        Assert.Equal((src, pop, 0.25f, 1.5f, false, true), (shot.Source, shot.Clip, shot.Volume, shot.Pitch, shot.Loop, shot.OneShot));
        // The six frames stepped before the play put it at 6 / 60 = 0.1 s.
        Assert.Equal(0.1f, shot.Time, 4);
        Assert.Equal(1f, Rec.Plays[1].Volume);
        Assert.False(Rec.Plays[1].OneShot);
    }

    [Fact]
    public void Disabling_a_source_silences_it_and_nothing_plays_without_a_clip()
    {
        var src = Source();
        src.Play();
        src.PlayOneShot(null);
        Assert.Empty(Rec.Plays);

        src.PlayOneShot(Clip("pop", 1f));
        src.GameObject.SetActive(false);
        Assert.False(src.IsPlaying);
        Assert.Single(Rec.Stops);
    }

    /// <summary>
    /// Each row breaks one rule alone: three samples do fill one three-channel frame, but over two
    /// channels they make one and a half.
    /// </summary>
    [Theory]
    [InlineData(3, 1000, 3)]  // three channels
    [InlineData(1, 0, 3)]     // no rate
    [InlineData(2, 1000, 3)]  // half a frame
    public void A_clip_must_hold_whole_mono_or_stereo_frames(int channels, int rate, int samples)
    {
        Assert.ThrowsAny<ArgumentException>(() => new AudioClip("bad", new float[samples], channels, rate));
    }

    [Fact]
    public void A_stereo_clip_measures_its_length_in_frames()
    {
        var clip = new AudioClip("st", new float[44100], 2, 44100);
        Assert.Equal((22050, 0.5f), (clip.FrameCount, clip.Length));
    }

    [Fact]
    public void The_recorder_keeps_the_last_4096_plays_oldest_first()
    {
        var src = Source();
        var clips = Enumerable.Range(0, 4100).Select(i => Clip($"c{i}", 0.01f)).ToArray();
        foreach (var c in clips) src.PlayOneShot(c);

        // All 4100 plays fall in one frame; the first four drop out, so index 0 holds clip 4.
        Assert.Equal(4096, Rec.Plays.Count);
        Assert.Same(clips[4], Rec.Plays[0].Clip);
        Assert.Same(clips[^1], Rec.Last!.Value.Clip);
        Assert.Equal(clips.Skip(4), Rec.Plays.Select(p => p.Clip));
        Assert.Throws<ArgumentOutOfRangeException>(() => Rec.Plays[4096]);
        Rec.Clear();
        Assert.Empty(Rec.Plays);
    }
}
