using Hexfield.Content;
using Hexfield.Engine;
using Hexfield.Game;

namespace Hexfield.Window.Tests;

/// <summary>What a plain start opens, headless: the same boot the window runs, without drawing.</summary>
public sealed class StartupTests
{
    [Fact]
    public void A_plain_start_plays_the_splash_alone_and_reaches_the_map_after_accepting()
    {
        var rt = Runtime.Reset();
        rt.Log.Echo = false;
        Boot.RegisterScenes(rt);
        var first = Boot.StartupScene(rt);
        Assert.Equal(SplashScene.Name, first);

        Boot.BootGame(rt, first);
        rt.StepSeconds(1f);
        // The splash comes before anything of "Main": no manager, no menu over the presentation.
        Assert.Equal(SplashScene.Name, SceneManager.ActiveSceneName);
        Assert.Null(GameManager.Instance);

        var splash = GameObject.FindObjectOfType<Quillmoor.QuillmoorSplashScreen>()!;
        Assert.True(rt.StepUntil(() => splash.gdprContainer!.ActiveSelf, 600));
        splash._OnAcceptClicked();
        Assert.True(rt.StepUntil(() => SceneManager.ActiveSceneName == SceneNames.MAP, 600));
        Assert.NotNull(GameManager.Instance);
    }
}
