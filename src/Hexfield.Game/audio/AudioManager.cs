using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>Music and sound effects with two stored volumes. (Placeholder: the sound issue fills it in.)</summary>
public sealed class AudioManager : Component
{
    public static AudioManager? Instance { get; private set; }

    public static float GetMusicVolume() => Prefs.GetFloat("MusicVolume", 0.5f);
    public static float GetSFXVolume() => Prefs.GetFloat("SFXVolume", 0.5f);
    public static void SetMusicVolume(float v) => Prefs.SetFloat("MusicVolume", v);
    public static void SetSFXVolume(float v) => Prefs.SetFloat("SFXVolume", v);
    public static void PlayButtonClick() => Haptics.SoftImpact();
    public static void PlayError() { }
    public static void PlayStar() { }
    public static void PlayCoin() { }
    public static void PlayPurchase() { }
    public static void PlayLevelComplete() { }
    public static void PlayLevelLoss() { }
    public static void PlayHandClap() { }
    public static void PlayHexJump() { }
    public static void PlayHexClone() { }
    public static void PlayHexTurn() { }
    public static void PlayTapHex() { }
    public static void PlayHexTic(float pitch) { }
    public static void PlayNewSong() { }
    public static void StopSong(bool fade = true) { }
    public static void CompleteSongFade() { }

    protected override void Awake()
    {
        if (Instance == null) Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
