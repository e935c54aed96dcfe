using System.Numerics;
using Hexfield.Content;
using Hexfield.Engine;
using Quillmoor;
using EnginePlatform = Hexfield.Engine.Platform;

namespace Hexfield.Game.Tests.Splash;

public class SplashScreenTests
{
    /// <summary>
    /// Notes each launch instead of starting a program. Setting Starts to false plays a system
    /// where the browser cannot be started.
    /// </summary>
    private sealed class RecordingLauncher : IProcessLauncher
    {
        public readonly List<(string Program, string[] Arguments)> Started = new();
        public bool Starts = true;
        public bool Start(string program, IReadOnlyList<string> arguments)
        {
            // Recorded before the result is returned, so a failed start is listed too.
            Started.Add((program, arguments.ToArray()));
            return Starts;
        }
    }

    private const string Next = "NextScene";
    private readonly Runtime _rt;
    private readonly RecordingLauncher _launcher = new();

    public SplashScreenTests()
    {
        // The reset comes first because the launcher and scenes set up below belong to the new
        // runtime's world.
        _rt = Runtime.Reset();
        EnginePlatform.Launcher = _launcher;
        SplashScene.Register(_rt.Scenes);
        // Stands in for "Main" at the build index the splash goes on to.
        _rt.Scenes.Register(SceneDefinition.Simple(Next, MainScene.BuildIndex, () => { }));
    }

    /// <summary>
    /// The step after loading lets the scene run a frame before the splash is looked up.
    /// Preferences a test relies on must be set before this call.
    /// </summary>
    private QuillmoorSplashScreen Open()
    {
        _rt.Scenes.LoadNow(SplashScene.Name);
        _rt.Step();
        return GameObject.FindObjectOfType<QuillmoorSplashScreen>()!;
    }

    private void Press(string control)
    {
        Assert.True(Ui.TryGetControlCenter(control, out var at), $"no control {control}");
        new InputDriver().ClickFrames(at);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_first_run_waits_on_the_consent_panel_and_accepting_stores_1_and_moves_on(bool byEnter)
    {
        var splash = Open();
        Assert.False(splash.gdprContainer!.ActiveSelf); // hidden at start

        Assert.True(_rt.StepUntil(() => splash.gdprContainer.ActiveSelf, 600));
        // Five more seconds with the panel open must change nothing: no scene change and no stored
        // answer.
        _rt.StepSeconds(5f);
        Assert.Equal(SplashScene.Name, _rt.Scenes.ActiveSceneName);
        Assert.False(Prefs.HasKey(QuillmoorSplashScreen.GDPR_KEY));

        if (byEnter)
        {
            // Alt+Enter is the window's; Enter alone is the panel's main button.
            var keys = new InputDriver();
            keys.KeyDown(Key.LeftAlt);
            _rt.Step();
            keys.KeyTap(Key.Enter);
            _rt.StepFrames(2);
            // Enter was pressed while Alt was held, so the panel must still be waiting. Alt is
            // released, with a step between, before Enter is tried alone.
            Assert.Equal(SplashScene.Name, _rt.Scenes.ActiveSceneName);
            keys.KeyUp(Key.LeftAlt);
            _rt.Step();
            keys.KeyTap(Key.Enter);
        }
        else Press(SplashScene.AcceptButtonName);
        _rt.Step();
        Assert.Equal(1, Prefs.GetInt(QuillmoorSplashScreen.GDPR_KEY, 0));
        Assert.Equal(Next, _rt.Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_returning_player_never_sees_the_panel_and_the_presentation_moves_on_by_itself()
    {
        Prefs.SetInt(QuillmoorSplashScreen.GDPR_KEY, 1);
        var splash = Open();
        bool shown = false;
        Assert.True(_rt.StepUntil(() =>
        {
            // The flag gathers over all steps, so even one frame of the panel is caught.
            // IsDestroyed is asked first because the splash goes away with its scene while the
            // wait is still running.
            shown |= !splash.IsDestroyed && splash.gdprContainer!.ActiveSelf;
            return _rt.Scenes.ActiveSceneName == Next;
        }, 600));
        Assert.False(shown);
        Assert.Equal(1, Prefs.GetInt(QuillmoorSplashScreen.GDPR_KEY, 0));
    }

    [Theory]
    [InlineData("click", true)]
    [InlineData("key", true)]
    [InlineData("pad", true)]
    [InlineData("click", false)]
    public void A_press_skips_the_presentation_once_consent_is_given_and_never_the_consent_itself(string press, bool consented)
    {
        if (consented) Prefs.SetInt(QuillmoorSplashScreen.GDPR_KEY, 1);
        var splash = Open();
        _rt.StepSeconds(0.3f);
        var input = _rt.Service<InputState>();
        if (press == "click") new InputDriver().ClickFrames(new Vector2(20f, 20f));
        else if (press == "pad")
        {
            // The pad is given as a whole state with A held down, whereas the key below is queued
            // as a press and a release with a step between them.
            input.SetPad(new GamepadState(true, PadButton.A, Vector2.Zero));
            _rt.Step();
        }
        else
        {
            input.QueueKey(Key.Space, true);
            _rt.Step();
            input.QueueKey(Key.Space, false);
        }
        _rt.Step();
        Assert.Equal(consented ? Next : SplashScene.Name, _rt.Scenes.ActiveSceneName);
        // With consent the splash has been left by now, so the checks below apply only to the case
        // without it.
        if (consented) return;
        // Without consent the panel still comes and waits for its answer.
        Assert.True(_rt.StepUntil(() => splash.gdprContainer!.ActiveSelf, 600));
        Assert.False(Prefs.HasKey(QuillmoorSplashScreen.GDPR_KEY));
    }

    /// <summary>
    /// The first two addresses reach the launcher. The file address and the one containing spaces
    /// do not, so for them browserStarts has no effect and the address stays hidden.
    /// </summary>
    [Theory]
    [InlineData("https://policies.example.org/hexfield/privacy?lang=fr", true, true)]
    [InlineData("http://example.org/privacy", true, false)]   // no browser: the address is shown instead
    [InlineData("file:///etc/passwd", false, false)]
    [InlineData("https://example.org/a; rm -rf ~", false, true)]
    public void The_privacy_button_hands_exactly_the_configured_web_address_to_the_browser(string address, bool opened, bool browserStarts)
    {
        _launcher.Starts = browserStarts;
        var splash = Open();
        splash.privacyPolicyUrl = address;
        Assert.True(_rt.StepUntil(() => splash.gdprContainer!.ActiveSelf, 600));
        _rt.StepSeconds(0.5f); // let the panel finish fading in

        Press(SplashScene.PrivacyButtonName);

        if (opened)
        {
            var (program, args) = Assert.Single(_launcher.Started);
            // The expected command is built for the system the test runs on, so program and
            // arguments may differ between platforms.
            var expected = EnginePlatform.BrowserCommand(AppPaths.CurrentOs, new Uri(address));
            Assert.Equal(expected.Program, program);
            Assert.Equal(expected.Arguments, args);
            // The address must be the last argument, character for character as configured, and
            // not a form rewritten by Uri.
            Assert.Equal(address, args[^1]);
        }
        else Assert.Empty(_launcher.Started);
        var shown = splash.privacyAddressLabel!;
        // The address is shown only when a launch was tried and failed: the http case has opened
        // true and browserStarts false, so its label is active.
        Assert.Equal(opened && !browserStarts, shown.GameObject.ActiveSelf);
        if (shown.GameObject.ActiveSelf) Assert.Equal(address, shown.Text);
        _rt.Step();
        Assert.Equal(SplashScene.Name, _rt.Scenes.ActiveSceneName); // the game stays on the splash
        Assert.False(Prefs.HasKey(QuillmoorSplashScreen.GDPR_KEY));
    }
}
