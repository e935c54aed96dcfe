using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>
/// Pacing of interstitial ad moments: at most one per <see cref="AD_INTERVAL"/> seconds of the local clock.
/// There is no ad provider, so a moment is only recorded. Pause and resume are what an ad display would wrap
/// itself in. State lives in the runtime, so every run (and every test) starts afresh.
/// </summary>
public sealed class AdsManager : Component
{
    public const double AD_INTERVAL = 30;

    /// <summary>The pacing state of the current run.</summary>
    public sealed class State
    {
        public DateTime lastWatched = DateTime.MinValue;
        public float previousMusicVolume;
        public float previousSfxVolume;
        public bool paused;
        /// <summary>The local clock; tests replace it.</summary>
        public Func<DateTime> clock = () => DateTime.Now;
    }

    private static State S => Runtime.Current.Service<State>();

    /// <summary>Where "now" comes from (the local clock unless a test sets its own).</summary>
    public static Func<DateTime> Clock
    {
        get => S.clock;
        set => S.clock = value ?? (() => DateTime.Now);
    }

    public static DateTime lastWatched => S.lastWatched;
    public static float previousMusicVolume => S.previousMusicVolume;
    public static float previousSfxVolume => S.previousSfxVolume;

    /// <summary>Sets the reference a whole interval back, so the first moment of the run is due at once.</summary>
    public static void Init() => RefreshLastWatched(-(float)AD_INTERVAL);

    private static void RefreshLastWatched(float extraSeconds = 0) => S.lastWatched = S.clock().AddSeconds(extraSeconds);

    private static bool IsTimeReadyForNextWatch() => (S.clock() - S.lastWatched).TotalSeconds > AD_INTERVAL;

    /// <summary>Takes the ad moment when the pacing allows; nothing is shown.</summary>
    public static void AttemptShowAd()
    {
        if (IsTimeReadyForNextWatch()) RefreshLastWatched(0);
    }

    /// <summary>Stops game time and mutes music and effects, remembering the settings.</summary>
    public static void OnPauseGame()
    {
        var s = S;
        AudioManager.CompleteSongFade();
        Time.TimeScale = 0f;
        // A second pause must not remember the muted volumes in place of the player's settings.
        if (!s.paused)
        {
            s.previousMusicVolume = AudioManager.GetMusicVolume();
            s.previousSfxVolume = AudioManager.GetSFXVolume();
            s.paused = true;
        }
        AudioManager.SetMusicVolume(0f);
        AudioManager.SetSFXVolume(0f);
    }

    /// <summary>Restarts game time and applies the remembered volumes again.</summary>
    public static void OnResumeGame()
    {
        var s = S;
        Time.TimeScale = 1f;
        // Without a pause there is nothing remembered; leave the player's settings alone.
        if (!s.paused) return;
        s.paused = false;
        AudioManager.SetMusicVolume(s.previousMusicVolume);
        AudioManager.SetSFXVolume(s.previousSfxVolume);
    }
}
