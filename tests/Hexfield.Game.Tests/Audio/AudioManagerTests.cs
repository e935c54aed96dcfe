/*
 * Drives AudioManager through its static calls and checks the outcome on the manager's three
 * sources and on the recorder that logs the plays. BuildFilled creates a manager with a named clip
 * in each slot, so a logged play can be traced back to the call that caused it. Volume settings
 * live in Prefs and are picked up when the manager wakes, so a test that needs a stored volume
 * writes it before calling BuildFilled. Fades advance only while the runtime is stepped.
 */
using Hexfield.Engine;
using Hexfield.Game;

namespace Hexfield.Game.Tests.Audio;

[Collection("Runtime")]
public class AudioManagerTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one starts on a freshly
    /// reset runtime.
    /// </summary>
    private readonly Runtime _rt = Runtime.Reset();
    /// <summary>
    /// A silent clip at 1000 samples a second: the default 0.1 s gives 100 samples, a 2 s song
    /// gives 2000.
    /// </summary>
    private static AudioClip Clip(string name, float seconds = 0.1f) => new(name, new float[(int)(seconds * 1000)], 1, 1000);

    // Fields are set before the manager wakes, as a template would.
    private static AudioManager BuildFilled()
    {
        var template = new Template("AudioManager", parent =>
        {
            var go = new GameObject("Audio", parent);
            var am = go.AddComponent<AudioManager>();
            am.musicSource = new GameObject("Music", go.Transform).AddComponent<AudioSource>();
            am.sfxSource = new GameObject("Sfx", go.Transform).AddComponent<AudioSource>();
            // The tick has its own source because its pitch is changed; on the shared effects
            // source that pitch would carry over to the other effects.
            am.sfxSourcePitch = new GameObject("SfxPitch", go.Transform).AddComponent<AudioSource>();
            am.buttonClip = Clip("button");
            am.starClip = Clip("star");
            am.coinClip = Clip("coin");
            am.purchaseClip = Clip("purchase");
            am.levelComplete = Clip("complete");
            am.levelLoss = Clip("loss");
            am.handClap = Clip("clap");
            am.errorClip = Clip("error");
            am.hexJump = Clip("jump");
            am.hexClone = Clip("clone");
            am.hexTurn = Clip("turn");
            am.tapHex = Clip("tap");
            am.hexTic = Clip("tic");
            am.songs = [Clip("song A", 2f), Clip("song B", 2f), Clip("song C", 2f)];
            return go;
        });
        return template.Instantiate<AudioManager>();
    }

    private static NullAudioOutput Rec => AudioDevice.Recorder!;

    [Fact]
    public void A_fresh_install_plays_music_and_effects_at_half_volume()
    {
        var am = BuildFilled();
        AudioManager.PlayNewSong();
        AudioManager.PlayButtonClick();
        AudioManager.PlayHexTic(1.2f);
        _rt.StepSeconds(0.5f);

        Assert.Equal(0.5f, am.musicSource!.Volume);
        Assert.All(Rec.Plays, p => Assert.Equal(0.5f, p.Volume));
        // The three plays are the song, the click and the tick.
        Assert.Equal(3, Rec.Plays.Count);
        Assert.Equal(0.5f, AudioManager.GetMusicVolume());
        Assert.Equal(0.5f, AudioManager.GetSFXVolume());
    }

    /// <summary>
    /// These names are both the keys of Calls and the clip names given in BuildFilled, so a new
    /// effect needs the same name in all three places. The tick is left out, as it takes a pitch
    /// and plays on another source.
    /// </summary>
    public static TheoryData<string> Effects => new()
    {
        "button", "error", "star", "coin", "purchase", "complete", "loss", "clap", "jump", "clone", "turn", "tap",
    };

    private static readonly Dictionary<string, Action> Calls = new()
    {
        ["button"] = AudioManager.PlayButtonClick, ["error"] = AudioManager.PlayError, ["star"] = AudioManager.PlayStar,
        ["coin"] = AudioManager.PlayCoin, ["purchase"] = AudioManager.PlayPurchase,
        ["complete"] = AudioManager.PlayLevelComplete, ["loss"] = AudioManager.PlayLevelLoss,
        ["clap"] = AudioManager.PlayHandClap, ["jump"] = AudioManager.PlayHexJump, ["clone"] = AudioManager.PlayHexClone,
        ["turn"] = AudioManager.PlayHexTurn, ["tap"] = AudioManager.PlayTapHex,
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void Each_effect_plays_its_own_clip_once_on_the_effects_source(string clip)
    {
        var am = BuildFilled();
        Calls[clip]();
        // Single also fails on a second play, so an effect that sounds twice is caught.
        var play = Assert.Single(Rec.Plays);
        Assert.Equal((clip, true, 1f), (play.Clip.Name, play.OneShot, play.Pitch));
        Assert.Same(am.sfxSource, play.Source);
    }

    [Fact]
    public void The_tick_plays_at_exactly_the_asked_pitch_which_stays_on_its_source()
    {
        var am = BuildFilled();
        AudioManager.PlayHexTic(1.5f);
        // Played after the tick to show that the raised pitch does not leak into the normal
        // effects.
        AudioManager.PlayStar();
        var tic = Rec.Plays[0];
        Assert.Equal(("tic", 1.5f), (tic.Clip.Name, tic.Pitch));
        Assert.Same(am.sfxSourcePitch, tic.Source);
        Assert.Equal(1.5f, am.sfxSourcePitch!.Pitch);
        Assert.Equal(1f, Rec.Plays[1].Pitch); // the normal source is untouched
    }

    [Fact]
    public void With_effects_at_zero_the_click_is_silent_but_still_taps()
    {
        var am = BuildFilled();
        AudioManager.SetSFXVolume(0f);
        AudioManager.PlayButtonClick();
        // Zero volume does not skip the play: it is still logged, at volume 0, and the haptic
        // pulse is sent as usual.
        Assert.Equal(0f, Assert.Single(Rec.Plays).Volume);
        Assert.Equal(HapticKind.SoftImpact, Assert.Single(_rt.Service<HapticsState>().Pulses).Kind);
        Assert.Equal((0f, 0f), (am.sfxSource!.Volume, am.sfxSourcePitch!.Volume));
        // The fallback is 1, so a setting that was never stored would fail here.
        Assert.Equal(0f, Prefs.GetFloat("SFXVolume", 1f));
    }

    [Fact]
    public void With_music_at_zero_a_new_song_stays_silent()
    {
        // Stored before the manager is built, so the zero is already in force when it wakes.
        Prefs.SetFloat("MusicVolume", 0f);
        var am = BuildFilled();
        AudioManager.PlayNewSong();
        // Thirty frames are half a second, longer than the 0.2 s fade, so a fade-in towards
        // anything but the stored zero would show up in one of them.
        for (int i = 0; i < 30; i++)
        {
            _rt.Step();
            Assert.Equal(0f, am.musicSource!.Volume);
        }
        Assert.True(am.musicSource!.IsPlaying);
    }

    // Volume of the music source at each of the next frames.
    private float[] Volumes(AudioSource music, int frames)
    {
        var v = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            // The step comes before the reading, so v[0] is the volume one frame after the call,
            // and a second call carries on where the first ended.
            _rt.Step();
            v[i] = music.Volume;
        }
        return v;
    }

    [Fact]
    public void A_song_fades_out_over_a_fifth_of_a_second_and_the_next_fades_in_from_silence()
    {
        var am = BuildFilled();
        var music = am.musicSource!;
        AudioManager.PlayNewSong();
        Assert.True(Rec.Last!.Value.Loop);

        // A song already plays: nothing changes.
        _rt.StepFrames(3);
        AudioManager.PlayNewSong();
        Assert.Single(Rec.Plays);

        // The fade out is read in two halves of 6 frames, so that a new song can be asked for in
        // the middle of it.
        AudioManager.StopSong(true);
        var fadeOut = Volumes(music, 6);
        Assert.True(music.IsPlaying);
        AudioManager.PlayNewSong(); // still fading out, so still playing: nothing
        Assert.Single(Rec.Plays);
        fadeOut = [.. fadeOut, .. Volumes(music, 6)];
        // The last reading is left out of the range because it must be exactly 0; the 11 before it
        // lie strictly between silence and the 0.5 setting.
        Assert.All(fadeOut[..^1], v => Assert.InRange(v, 0.001f, 0.499f));
        // Equal to its own sorted copy means the volume never rises from one frame to the next;
        // the fade-in is checked the same way in ascending order.
        Assert.Equal(fadeOut.OrderByDescending(v => v), fadeOut);
        Assert.Equal(0f, fadeOut[^1]); // 12 frames = 0.2 s
        Assert.False(music.IsPlaying);
        Assert.Equal(0.5f, AudioManager.GetMusicVolume()); // the fade never touches the setting

        AudioManager.PlayNewSong();
        Assert.Equal(2, Rec.Plays.Count);
        // The new song starts at 0 and not at the setting, otherwise its first moment would be
        // heard at full volume before the fade-in.
        Assert.Equal(0f, Rec.Last!.Value.Volume);
        var fadeIn = Volumes(music, 12);
        Assert.All(fadeIn[..^1], v => Assert.InRange(v, 0.001f, 0.499f));
        Assert.Equal(fadeIn.OrderBy(v => v), fadeIn);
        Assert.Equal(0.5f, fadeIn[^1]);
        Assert.Contains(Rec.Last!.Value.Clip, am.songs);
    }

    [Fact]
    public void Stopping_without_a_fade_is_immediate_and_a_song_started_right_after_survives()
    {
        var am = BuildFilled();
        AudioManager.PlayNewSong();
        AudioManager.StopSong(false);
        Assert.False(am.musicSource!.IsPlaying);
        AudioManager.PlayNewSong();
        // Half a second outlasts the 0.2 s fade, so a fade left over from the stopped song would
        // have silenced or stopped the new one by now.
        _rt.StepSeconds(0.5f);
        Assert.True(am.musicSource.IsPlaying);
        Assert.Equal(0.5f, am.musicSource.Volume);
    }

    [Fact]
    public void Completing_a_fade_out_silences_and_stops_at_once()
    {
        var am = BuildFilled();
        AudioManager.PlayNewSong();
        AudioManager.StopSong();
        // One step puts the fade part of the way through, so completing it has to jump to the end.
        _rt.Step();
        AudioManager.CompleteSongFade();
        Assert.Equal(0f, am.musicSource!.Volume);
        Assert.False(am.musicSource.IsPlaying);
        AudioManager.SetMusicVolume(0.3f);
        // Longer than the whole fade, so a fade that was still running would have overwritten the
        // 0.3 by the time it is read.
        _rt.StepSeconds(0.3f);
        Assert.Equal(0.3f, am.musicSource.Volume); // no fade left to undo it
    }

    // Every match's end fades the song out in the middle of play frames.
    [Fact]
    public void Fading_a_song_out_again_still_stops_it()
    {
        var am = BuildFilled();
        // Two full cycles run before the one that is checked. Each waits 0.5 s for the fade to
        // end, because PlayNewSong does nothing while a song is still playing.
        for (int i = 0; i < 2; i++)
        {
            AudioManager.PlayNewSong();
            AudioManager.StopSong();
            _rt.StepSeconds(0.5f);
        }
        AudioManager.PlayNewSong();
        AudioManager.StopSong();
        _rt.StepSeconds(0.5f);
        Assert.False(am.musicSource!.IsPlaying);
    }

    [Fact]
    public void Songs_are_picked_at_random_from_all_of_them()
    {
        var am = BuildFilled();
        var seen = new HashSet<string>();
        // With three songs and even odds, the chance that 60 picks miss one of them is below one
        // in ten billion, so the test does not fail by bad luck.
        for (int i = 0; i < 60; i++)
        {
            AudioManager.PlayNewSong();
            seen.Add(Rec.Last!.Value.Clip.Name);
            // The song must be stopped before the next round, or PlayNewSong would ignore the call
            // and the same clip would be read again.
            AudioManager.StopSong(false);
            AudioManager.CompleteSongFade();
        }
        // Compared as sets: each song must turn up at least once, in any order and any number of
        // times.
        Assert.Equal(am.songs.Select(s => s.Name).ToHashSet(), seen);
    }

    [Fact]
    public void A_second_manager_does_nothing_and_calls_without_one_only_store()
    {
        Prefs.SetFloat("SFXVolume", 0.2f);
        var first = BuildFilled();
        var second = BuildFilled();
        Assert.Same(first, AudioManager.Instance);
        // The second manager's source keeps volume 1, since only the first applied the stored 0.2.
        Assert.Equal(1f, second.sfxSource!.Volume);
        Assert.Equal(0.2f, first.sfxSource!.Volume);

        // Both are destroyed at once, so Instance is null for the calls below.
        GameObject.DestroyImmediate(first.GameObject);
        GameObject.DestroyImmediate(second.GameObject);
        Assert.Null(AudioManager.Instance);
        AudioManager.SetMusicVolume(0f);
        // These three calls only have to return without throwing; the volume set before them must
        // still be stored.
        AudioManager.PlayNewSong();
        AudioManager.PlayHexTic(2f);
        AudioManager.StopSong();
        Assert.Equal(0f, AudioManager.GetMusicVolume());
    }
}
