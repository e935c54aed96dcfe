/*
 * Checks GameUi as the owner of the screens: it makes each one from a template on first access,
 * keeps it, and places it among its siblings by layer. Other tests cover its input events, the
 * conversion from world to canvas positions and the Escape key. Most work on the small interface
 * from ScreenWorld.Make; the two that need the shipped templates reset the runtime and build the
 * real interface, leaving _ui unused.
 */
using System.Numerics;
using Hexfield.Engine;
using static Hexfield.Game.Tests.Screens.ScreenWorld;

namespace Hexfield.Game.Tests.Screens;

[Collection("Runtime")]
public class GameUiTests
{
    private readonly GameUi _ui = Make();

    [Fact]
    public void A_screen_is_made_once_on_first_use_and_starts_hidden()
    {
        var first = _ui.settingsUi;
        Assert.Same(first, _ui.settingsUi);
        Assert.Single(_ui.screensParent!.Children);
        Assert.False(first.GameObject.ActiveSelf);
        Assert.Equal(0f, Alpha(first));
        Assert.False(first.IsOpen);
    }

    /// <summary>
    /// Pairs a GameUi property name with the screen type it must return; the names are looked up by
    /// reflection, so renaming a property means changing its entry here.
    /// </summary>
    public static TheoryData<string, Type> AllScreens => new()
    {
        { "mainMenuUi", typeof(MainMenuUi) }, { "hudUi", typeof(HudUi) }, { "levelCompleteUi", typeof(LevelCompleteUi) },
        { "gameOverUi", typeof(GameOverUi) }, { "settingsUi", typeof(SettingsUi) }, { "tutorialUi", typeof(TutorialUi) },
        { "coinContainerUi", typeof(CurrencyContainerUi) }, { "unlockHexUi", typeof(UnlockHexUi) },
        { "customizationUi", typeof(CustomizationUi) }, { "customizationUnlockUi", typeof(CustomizationUnlockUi) },
        { "loadingScreenUi", typeof(LoadingScreenUi) },
    };

    [Theory]
    [MemberData(nameof(AllScreens))]
    public void Every_screen_comes_from_the_shipped_templates_hidden_and_with_its_fade_group(string property, Type type)
    {
        // Drops the runtime set up for _ui, so that the shipped content is registered in an empty
        // one.
        var rt = Runtime.Reset();
        Platform.LanguageOverride = Language.English;
        Hexfield.Content.GameContent.Register(rt);
        var ui = Hexfield.Content.GameUiRoot.Build();
        var get = typeof(GameUi).GetProperty(property)!;
        var screen = (BaseScreenUi)get.GetValue(ui)!;
        Assert.IsType(type, screen);
        // The second read must give the same instance, which shows that the getter caches the
        // screen and does not build another.
        Assert.Same(screen, get.GetValue(ui));
        Assert.Same(ui.screensParent, screen.Transform.Parent);
        Assert.False(screen.GameObject.ActiveSelf);
        Assert.NotNull(screen.fadeGroup);
        Assert.Equal(0f, screen.fadeGroup!.Alpha);
    }

    [Fact]
    public void Every_screen_of_the_table_has_a_template_and_stands_in_its_layer_whatever_order_it_was_made_in()
    {
        var rt = Runtime.Reset();
        Platform.LanguageOverride = Language.English;
        Hexfield.Content.GameContent.Register(rt);
        var ui = Hexfield.Content.GameUiRoot.Build();
        // Made in reverse table order, so a parent that simply appended its children would fail
        // the layer check below.
        foreach (var entry in ScreenTable.All.Reverse())
        {
            // A fresh null for each entry makes GetOrCreateScreen build the screen, as there is no
            // cached one to return.
            BaseScreenUi? made = null;
            Assert.Equal(entry.Name, ui.GetOrCreateScreen(ref made, entry).GameObject.Name);
        }
        var layers = ui.screensParent!.Children.Select(c => ScreenTable.Find(c.GameObject.Name)!.Layer).ToList();
        Assert.Equal(ScreenTable.All.Count, layers.Count);
        // Order() sorts the layers upwards, so equality means that no child has a lower layer than
        // the one before it; equal layers may stand side by side.
        Assert.Equal(layers.Order(), layers);
    }

    [Fact]
    public void A_missing_template_fails_without_caching_and_the_next_access_tries_again()
    {
        var assets = Runtime.Current.Assets;
        var template = assets.Get<Template>("UIScreens/TutorialUi")!;
        // Puts an object of the wrong kind under the template's path, so the lookup finds no
        // usable template until the real one is registered again.
        assets.Register("UIScreens/TutorialUi", new object());
        Assert.ThrowsAny<Exception>(() => _ui.tutorialUi);
        // The failed attempt must not leave a half-made screen under the parent.
        Assert.Empty(_ui.screensParent!.Children);
        assets.Register(template);
        Assert.NotNull(_ui.tutorialUi);
    }

    [Fact]
    public void The_loading_screen_stays_above_screens_made_after_it()
    {
        var loading = _ui.loadingScreenUi;
        var settings = _ui.settingsUi;
        var menu = _ui.mainMenuUi;
        var order = _ui.screensParent!.Children.Select(c => c.GameObject).ToList();
        // Made in the order loading, settings, menu, yet the children run menu, settings, loading:
        // the position comes from the layer, and the last child is drawn on top.
        Assert.Equal([menu.GameObject, settings.GameObject, loading.GameObject], order);
    }

    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(false, true, 0)]
    [InlineData(true, false, 0)]
    [InlineData(false, false, 0)]
    public void Presses_on_the_interface_reach_listeners_only_while_input_is_allowed(bool allow, bool listen, int expected)
    {
        int downs = 0, ups = 0;
        if (listen)
        {
            _ui.OnInputDown += () => downs++;
            _ui.OnInputUp += () => ups++;
        }
        _ui.AllowInput = allow;
        new InputDriver().ClickFrames(new Vector2(640f, 360f)); // nothing on screen: the press reaches the root
        // One click is one press and one release, so both counters must agree: 1 each when input
        // is allowed and someone listens, otherwise 0.
        Assert.Equal((expected, expected), (downs, ups));
    }

    [Fact]
    public void A_point_in_the_middle_of_the_camera_view_lands_in_the_middle_of_the_canvas()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(3f, 8f, -5f);
        cam.Transform.LookAt(new Vector3(1f, 0f, 2f));
        _ui.cam = cam;
        // The camera looks straight at this point, so it falls in the centre of the view, and
        // canvas positions are measured from the middle: the result is (0, 0).
        Assert.True(Vector2.Distance(Vector2.Zero, _ui.WorldToCanvas(new Vector3(1f, 0f, 2f))) < 1e-3f);
        // The right edge of the view is half the canvas width to the right.
        var edge = cam.ViewportToWorldPoint(new Vector3(1f, 0.5f, 10f));
        var size = _ui.canvasRect!.Size;
        // Viewport x = 1 with y = 0.5 is the middle of the right edge, hence half the width and no
        // height; the tolerance is half a canvas unit.
        Assert.True(Vector2.Distance(new Vector2(size.X / 2f, 0f), _ui.WorldToCanvas(edge)) < 0.5f);
    }

    [Fact]
    public void Escape_presses_the_close_button_of_the_topmost_open_dialog()
    {
        _ui.settingsUi.Show(true);
        // Opened after settings, so the tutorial is the topmost dialog and must take the first
        // Escape alone.
        _ui.tutorialUi.ShoHowToPlay();
        var input = new InputDriver();
        input.KeyTap(Key.Escape);
        Runtime.Current.StepFrames(2);
        Assert.False(_ui.tutorialUi.IsOpen);
        Assert.True(_ui.settingsUi.IsOpen);

        input.KeyTap(Key.Escape);
        // Settings needs time to fade out before its object becomes inactive, so this waits longer
        // than the two frames above.
        Runtime.Current.StepSeconds(0.3f);
        Assert.False(_ui.settingsUi.GameObject.ActiveSelf);
    }
}
