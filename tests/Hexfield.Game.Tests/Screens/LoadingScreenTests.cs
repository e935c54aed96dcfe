/*
 * Follows LoadingScreenUi.Init from the moment it covers the view, through the loading of a scene,
 * to the callback and the fade out. The constructor registers a scene named "Slow" whose coroutine
 * yields once per part, so the tests can step frame by frame and read the progress text between
 * steps. The second test starts another load while the first one's fade is still running.
 */
using System.Collections;
using Hexfield.Engine;
using static Hexfield.Game.Tests.Screens.ScreenWorld;

namespace Hexfield.Game.Tests.Screens;

[Collection("Runtime")]
public class LoadingScreenTests
{
    private readonly GameUi _ui = Make();

    public LoadingScreenTests()
    {
        // A scene built in four steps, one a frame, so its progress can be watched.
        SceneManager.Register(new SceneDefinition("Slow", 50, Build, estimatedSteps: 4));
    }

    private static IEnumerator Build()
    {
        for (int i = 0; i < 4; i++)
        {
            new GameObject("part" + i);
            yield return null;
        }
    }

    [Fact]
    public void The_screen_covers_at_once_then_shows_the_progress_and_fades_after_the_callback()
    {
        var loading = _ui.loadingScreenUi;
        var seen = new List<string>();
        int calls = 0;
        // Both starting values are the opposite of what is expected, so they cannot pass for
        // values recorded by the callback.
        float alphaAtCallback = -1f;
        bool fadingAtCallback = true;
        loading.Init("Slow", () =>
        {
            calls++;
            alphaAtCallback = Alpha(loading);
            fadingAtCallback = Tween.IsTweening(loading.fadeGroup!);
        });

        // Before any frame: opaque and at 0%.
        Assert.Equal("0%", loading.progressText!.Text);
        Assert.True(loading.GameObject.ActiveSelf);
        Assert.Equal(1f, Alpha(loading));

        // Stops at the frame that runs the callback; the limit of 8 leaves room beyond the four
        // build steps and keeps a stuck load from looping forever.
        for (int i = 0; i < 8 && calls == 0; i++)
        {
            Runtime.Current.Step();
            seen.Add(loading.progressText.Text);
        }
        Assert.Equal(1, calls);
        // The callback comes while the screen is still opaque and before the fade starts, so what
        // it changes is hidden from the player.
        Assert.Equal((1f, false), (alphaAtCallback, fadingAtCallback));
        Assert.Equal("Slow", SceneManager.ActiveSceneName);
        Assert.Contains(seen, s => s != "0%" && s != "100%"); // real progress on the way
        Assert.Equal("100%", seen[^1]);

        Runtime.Current.StepSeconds(0.3f);
        Assert.False(loading.GameObject.ActiveSelf);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_second_load_during_the_fade_out_still_completes_and_leaves_the_screen_hidden()
    {
        var loading = _ui.loadingScreenUi;
        loading.Init("Slow");
        // Runs the first load just up to its fade out, the moment at which the second Init must
        // take over.
        Runtime.Current.StepUntil(() => Tween.IsTweening(loading.fadeGroup!), 20);
        int second = 0;
        loading.Init("Slow", () => second++);
        Assert.True(loading.GameObject.ActiveSelf);

        // Covers the whole second load and its fade; the callback must have run once and the
        // screen must not stay up.
        Runtime.Current.StepSeconds(0.5f);
        Assert.Equal(1, second);
        Assert.False(loading.GameObject.ActiveSelf);
    }
}
