/*
 * Checks when an ad moment is due and what pausing the game for it does to time and sound. The
 * tests replace the manager's clock with a field they move forward by hand, so the thirty-second
 * rule is tested without waiting. Pause and resume are checked through the engine's time and the
 * audio manager's volumes.
 */
using Hexfield.Engine;
using Hexfield.Game;

namespace Hexfield.Game.Tests.Ads;

public class AdsManagerTests
{
    private DateTime _now = new(2024, 3, 1, 12, 0, 0, DateTimeKind.Local);

    public AdsManagerTests()
    {
        Runtime.Reset();
        // The lambda reads the field at each call, so advancing the field moves the manager's time
        // as well.
        AdsManager.Clock = () => _now;
    }

    private void Advance(double seconds) => _now = _now.AddSeconds(seconds);

    /// <summary>
    /// An accepted attempt shows only as a change of lastWatched, which is set to the current time.
    /// The clock must therefore have moved since the last accepted one, or it would look refused.
    /// </summary>
    private bool Takes()
    {
        var before = AdsManager.lastWatched;
        AdsManager.AttemptShowAd();
        return AdsManager.lastWatched != before;
    }

    [Fact]
    public void First_attempt_after_init_takes_the_moment_once_any_time_has_passed()
    {
        AdsManager.Init();
        Assert.Equal(_now.AddSeconds(-30), AdsManager.lastWatched);
        Assert.False(Takes()); // still exactly 30 s: not strictly more
        Advance(0.5);
        Assert.True(Takes());
        Assert.Equal(_now, AdsManager.lastWatched);
    }

    [Theory]
    [InlineData(10, false)]
    [InlineData(30, false)]
    [InlineData(30.001, true)]
    [InlineData(31, true)]
    public void A_moment_is_due_only_strictly_after_thirty_seconds(double after, bool taken)
    {
        AdsManager.Init();
        // Init puts the reference 30 s back, so one more second makes the first moment due.
        Advance(1);
        Assert.True(Takes());
        Advance(after);
        Assert.Equal(taken, Takes());
    }

    [Fact]
    public void A_refused_attempt_does_not_move_the_reference()
    {
        AdsManager.Init();
        Advance(1);
        Assert.True(Takes());
        Advance(10);
        Assert.False(Takes());
        // Had the refused attempt moved the reference, only 21 s would have passed and this one
        // would be refused too.
        Advance(21); // 31 s after the first, 21 after the refused one
        Assert.True(Takes());
    }

    [Fact]
    public void Pause_stops_game_time_and_mutes_until_resume_restores_the_settings()
    {
        AudioManager.SetMusicVolume(0.7f);
        AudioManager.SetSFXVolume(0.4f);
        Runtime.Current.StepFrames(3);

        AdsManager.OnPauseGame();
        // Thirty frames follow this reading, and none of them may add to it.
        float frozen = Time.TimeSinceStart;
        Runtime.Current.StepFrames(30);
        Assert.Equal(frozen, Time.TimeSinceStart);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(0f, AudioManager.GetMusicVolume());
        Assert.Equal(0f, AudioManager.GetSFXVolume());

        AdsManager.OnResumeGame();
        // Time grows only while frames run, so one is stepped before comparing.
        Runtime.Current.StepFrames(1);
        Assert.True(Time.TimeSinceStart > frozen);
        Assert.Equal(0.7f, AudioManager.GetMusicVolume());
        Assert.Equal(0.4f, AudioManager.GetSFXVolume());
    }

    [Fact]
    public void Unpaired_pause_or_resume_never_loses_the_players_volumes()
    {
        AudioManager.SetMusicVolume(0.8f);
        AudioManager.SetSFXVolume(0.6f);

        AdsManager.OnResumeGame(); // nothing remembered yet: settings stay
        Assert.Equal(0.8f, AudioManager.GetMusicVolume());
        Assert.Equal(0.6f, AudioManager.GetSFXVolume());

        AdsManager.OnPauseGame();
        AdsManager.OnPauseGame(); // would otherwise remember the muted zeros
        AdsManager.OnResumeGame();
        Assert.Equal(0.8f, AudioManager.GetMusicVolume());
        Assert.Equal(0.6f, AudioManager.GetSFXVolume());
        Assert.Equal(1f, Time.TimeScale);
    }
}
