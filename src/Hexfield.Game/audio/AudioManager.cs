using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>
/// The game's music and sound effects, and the two stored volumes. Every operation is static and acts on the
/// one live instance, so any code can call <c>AudioManager.PlayButtonClick()</c>; without an instance the calls
/// only read and write the stored volumes.
/// </summary>
public sealed class AudioManager : Component
{
    public const string MusicVolumeKey = "MusicVolume";
    public const string SfxVolumeKey = "SFXVolume";
    public const float DefaultVolume = 0.5f;
    public const float SongFadeDuration = 0.2f;

    /// <summary>The live audio manager of the current world (a reset world starts without one).</summary>
    public static AudioManager? Instance
    {
        get => Runtime.Current.Service<InstanceSlot>().Value;
        private set => Runtime.Current.Service<InstanceSlot>().Value = value;
    }

    private sealed class InstanceSlot
    {
        public AudioManager? Value;
    }

    public AudioSource? musicSource;
    public AudioSource? sfxSource;
    public AudioSource? sfxSourcePitch;

    public AudioClip? buttonClip;
    public AudioClip? starClip;
    public AudioClip? coinClip;
    public AudioClip? purchaseClip;
    public AudioClip? levelComplete;
    public AudioClip? levelLoss;
    public AudioClip? handClap;
    public AudioClip? errorClip;
    public AudioClip? hexJump;
    public AudioClip? hexClone;
    public AudioClip? hexTurn;
    public AudioClip? tapHex;
    public AudioClip? hexTic;

    public AudioClip[] songs = [];

    protected override void Awake()
    {
        if (Instance != null) return;
        Instance = this;
        if (musicSource != null) _stopMusic = musicSource.Stop;
        SetSFXVolume(GetSFXVolume());
        SetMusicVolume(GetMusicVolume());
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public static float GetMusicVolume() => StoredKeys.MusicVolume.Read();

    public static float GetSFXVolume() => StoredKeys.SfxVolume.Read();

    public static void SetMusicVolume(float v)
    {
        v = float.IsNaN(v) ? DefaultVolume : Math.Clamp(v, 0f, 1f);
        if (Instance?.musicSource is { } music) music.Volume = v;
        StoredKeys.MusicVolume.Write(v);
    }

    public static void SetSFXVolume(float v)
    {
        v = float.IsNaN(v) ? DefaultVolume : Math.Clamp(v, 0f, 1f);
        if (Instance is { } am)
        {
            if (am.sfxSource != null) am.sfxSource.Volume = v;
            if (am.sfxSourcePitch != null) am.sfxSourcePitch.Volume = v;
        }
        StoredKeys.SfxVolume.Write(v);
    }

    public static void PlayButtonClick()
    {
        Haptics.SoftImpact();
        Instance?._PlayOneShot(Instance.buttonClip);
    }

    public static void PlayError() => Instance?._PlayOneShot(Instance.errorClip);
    public static void PlayStar() => Instance?._PlayOneShot(Instance.starClip);
    public static void PlayCoin() => Instance?._PlayOneShot(Instance.coinClip);
    public static void PlayPurchase() => Instance?._PlayOneShot(Instance.purchaseClip);
    public static void PlayLevelComplete() => Instance?._PlayOneShot(Instance.levelComplete);
    public static void PlayLevelLoss() => Instance?._PlayOneShot(Instance.levelLoss);
    public static void PlayHandClap() => Instance?._PlayOneShot(Instance.handClap);
    public static void PlayHexJump() => Instance?._PlayOneShot(Instance.hexJump);
    public static void PlayHexClone() => Instance?._PlayOneShot(Instance.hexClone);
    public static void PlayHexTurn() => Instance?._PlayOneShot(Instance.hexTurn);
    public static void PlayTapHex() => Instance?._PlayOneShot(Instance.tapHex);
    public static void PlayHexTic(float pitch) => Instance?._PlayOneShotRandomPitch(Instance.hexTic, pitch, pitch);

    /// <summary>Starts a random song, fading up to the stored music volume, unless music already plays.</summary>
    public static void PlayNewSong()
    {
        var am = Instance;
        if (am?.musicSource is not { } music || am.songs.Length == 0) return;
        if (music.IsPlaying) return;
        var song = am.songs[Rng.Range(0, am.songs.Length)];
        am.FadeMusic(GetMusicVolume(), stopWhenDone: false);
        music.Clip = song;
        music.Loop = true;
        music.Play();
    }

    /// <summary>Fades the music out and stops it; without <paramref name="fade"/> it stops at once as well.</summary>
    public static void StopSong(bool fade = true)
    {
        var am = Instance;
        if (am?.musicSource is not { } music) return;
        am.FadeMusic(0f, stopWhenDone: true);
        if (!fade) music.Stop();
    }

    /// <summary>Brings a running music fade to its end at once (a fade-out then stops the music).</summary>
    public static void CompleteSongFade() => Instance?.CompleteFade();

    private void _PlayOneShotRandomPitch(AudioClip? clip, float minPitch, float maxPitch)
    {
        if (sfxSourcePitch == null) return;
        sfxSourcePitch.Pitch = minPitch == maxPitch ? minPitch : Rng.Range(minPitch, maxPitch);
        sfxSourcePitch.PlayOneShot(clip);
    }

    private void _PlayOneShot(AudioClip? clip) => sfxSource?.PlayOneShot(clip);

    // One fade at a time: a new fade replaces the running one, so a fade-out's stop can never cut off
    // a song that was started after it.
    private void FadeMusic(float to, bool stopWhenDone)
    {
        var music = musicSource!;
        Tween.KillAll(music);
        var fade = music.TweenVolume(to, SongFadeDuration);
        if (!stopWhenDone) return;
        // Made once per source, not per fade: every match's end fades the song out mid-play.
        if (_stopMusic?.Target != music) _stopMusic = music.Stop;
        fade.OnComplete(_stopMusic);
    }

    private Action? _stopMusic;

    private void CompleteFade()
    {
        if (musicSource != null) Tween.CompleteAll(musicSource);
    }
}
