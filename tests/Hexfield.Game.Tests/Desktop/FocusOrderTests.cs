using Hexfield.Engine;

namespace Hexfield.Game.Tests.Desktop;

/// <summary>Which controls the keys and the pad reach on each screen, in which order, and where focus starts.</summary>
[Collection("Runtime")]
public class FocusOrderTests
{
    private readonly GameWorld _w = new(new Dictionary<string, int> { [GameManager.LEVELS_COMPLETED_KEY] = 1, ["GM.Coins"] = 10 });
    private GameUi Ui => _w.Gm.gameUi!;

    private static List<string> Order() => FocusSystem.Current.Candidates.Select(Name).ToList();
    private static string Name(IFocusable? f) => f is Component k ? k.Name : f?.GetType().Name ?? "";
    private static string Focused => Name(FocusSystem.Current.Focused);

    private void Tap(Key key)
    {
        new InputDriver().KeyTap(key);
        _w.Rt.StepFrames(3);
    }

    private MapHexagon PlainArea() =>
        GameObject.FindObjectOfType<MapScene>()!.mapHexagons.First(a => a.WithinWalkingRange && !a.hasReward && !a.isEmpty);

    public static TheoryData<string, string[], string> Screens => new()
    {
        { "map", [MapCursor.NAME, Content.MainMenuTemplate.HomeButton, "SettingsButton", "PlayButton", "CustomizationButton"], MapCursor.NAME },
        { "unlock", [GameUi.CLOSE_BUTTON, "CancelButton", "ConfirmButton"], "ConfirmButton" },
        { "tutorial", [GameUi.CLOSE_BUTTON, TutorialUi.OK_BUTTON], TutorialUi.OK_BUTTON },
        { "leave", [GameUi.CLOSE_BUTTON, LeaveMatchUi.STAY_BUTTON, LeaveMatchUi.LEAVE_BUTTON], LeaveMatchUi.STAY_BUTTON },
        { "settings", [GameUi.CLOSE_BUTTON, "MusicSlider", "MusicToggle", "SoundSlider", "SoundToggle", "VibrationToggle",
            "ColorBlindToggle", "LanguageChooser", "FullscreenToggle"], "MusicSlider" },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Each_screen_offers_its_controls_in_reading_order_and_starts_on_its_main_one(string screen, string[] order, string first)
    {
        switch (screen)
        {
            case "unlock": Ui.unlockHexUi.Open(PlainArea()); break;
            case "settings": Ui.mainMenuUi._OnSettingsPressed(); break;
            case "tutorial": Ui.tutorialUi.ShoHowToPlay(); break;
            case "leave": Ui.GetComponent<DesktopKeys>()!.leaveMatchUi.Open(); break;
        }
        _w.Rt.StepFrames(2);
        Tap(Key.Tab); // the first key shows the ring where focus starts
        Assert.Equal(order, Order());
        Assert.Equal(first, Focused);
    }

    [Fact]
    public void A_dialog_gives_focus_back_to_where_it_was_when_it_closes()
    {
        Tap(Key.Tab);
        Tap(Key.Tab);
        Tap(Key.Tab);
        Assert.Equal("SettingsButton", Focused);
        Tap(Key.Enter);
        Assert.True(Ui.settingsUi.IsOpen);
        Assert.Equal("MusicSlider", Focused);
        Tap(Key.Escape);
        Assert.False(Ui.settingsUi.IsOpen);
        Assert.Equal("SettingsButton", Focused);
    }

    [Fact]
    public void The_pad_opens_the_settings_with_Start_walks_them_and_closes_them_with_B()
    {
        var pad = new InputDriver();
        pad.PadTapFrames(PadButton.Start);
        _w.Rt.StepFrames(2);
        Assert.True(Ui.settingsUi.IsOpen);
        float music = AudioManager.GetMusicVolume();
        pad.PadTapFrames(PadButton.DpadRight); // shows the ring on the music slider
        pad.PadTapFrames(PadButton.DpadRight);
        Assert.Equal(music + 0.1f, AudioManager.GetMusicVolume(), 3);
        pad.PadTapFrames(PadButton.B);
        Assert.False(Ui.settingsUi.IsOpen);
        // Start with a dialog open does nothing; with no pad at all nothing changes either.
        Ui.unlockHexUi.Open(PlainArea());
        pad.PadTapFrames(PadButton.Start);
        Assert.False(Ui.settingsUi.IsOpen);
    }
}
