/*
 * Boots the game through ScreenWorld with a chosen number of completed levels, then reads the main
 * menu or clicks its buttons by object name. The checks follow the effect from the menu to the
 * other screens and, for the battle button, to the active scene.
 */
using Hexfield.Content;
using Hexfield.Engine;

namespace Hexfield.Game.Tests.Screens;

/// <summary>The menu in the real start-up scene, with the game manager and its stored progress.</summary>
[Collection("Runtime")]
public class MainMenuTests
{
    [Theory]
    [InlineData(0, "01")]
    [InlineData(1, "02")]
    [InlineData(122, "123")]
    public void The_battle_caption_names_the_next_level_with_at_least_two_digits(int completed, string number)
    {
        var gm = ScreenWorld.Boot(completed);
        var menu = gm.gameUi!.mainMenuUi;
        Assert.True(menu.GameObject.ActiveSelf);
        // The number is the completed count plus one, padded to two digits: 0 gives "01" and 122
        // gives "123".
        Assert.Equal(LocManager.Get("Generic.Battle") + "\n" + number, menu._battleButtonTextSetter!.label!.Text);
        // The literal word guards against a missing text, which would look the same on both sides
        // of the comparison above.
        Assert.StartsWith("Battle\n", menu._battleButtonTextSetter.label.Text);
    }

    [Fact]
    public void The_settings_button_opens_settings_and_the_battle_button_starts_a_match()
    {
        var gm = ScreenWorld.Boot(1);
        var ui = gm.gameUi!;
        ScreenWorld.Click("SettingsButton");
        Assert.True(ui.settingsUi.IsOpen);
        ui.settingsUi._OnClose();
        // Lets the settings dialog finish closing, so that it does not cover the play button at
        // the next click.
        Runtime.Current.StepSeconds(0.3f);

        ScreenWorld.Click("PlayButton");
        Assert.False(ui.mainMenuUi.IsOpen);
        Assert.True(ui.hudUi.IsOpen);
        Assert.True(Runtime.Current.StepUntil(() => SceneManager.ActiveSceneName == "LevelScene", 600));
    }
}
