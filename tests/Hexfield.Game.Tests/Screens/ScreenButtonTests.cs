/*
 * Clicks the shipped screens' buttons in the fully started game and checks which scene or panel
 * each one leads to. Most tests begin with Boot, which resets the runtime and returns once the map
 * is loaded; the progress test loads the main scene itself. After a click the tests step the one
 * shared Runtime until the scene name and the screens have settled. Since that state is global,
 * the class sits in the "Runtime" collection, whose tests do not run in parallel with each other.
 */
using Hexfield.Content;
using Hexfield.Engine;
using static Hexfield.Game.Tests.Screens.ScreenWorld;

namespace Hexfield.Game.Tests.Screens;

/// <summary>The shipped templates' buttons, clicked where they stand, in the real game.</summary>
[Collection("Runtime")]
public class ScreenButtonTests
{
    private static Runtime Rt => Runtime.Current;

    /// <summary>
    /// Starts the battle by calling the manager, not by a click. The player's turn alone is not
    /// enough to go on: the loading screen must be gone too before a test clicks a button.
    /// </summary>
    private static void StartMatch(GameManager gm)
    {
        gm.OnBattleButtonPressed();
        Assert.True(Rt.StepUntil(() => LevelManager.Instance is { IsPlayerTurn: true }
            && !gm.gameUi!.loadingScreenUi.GameObject.ActiveSelf, 900));
    }

    [Fact]
    public void The_banner_buttons_open_the_tutorial_leave_the_match_and_open_the_editor()
    {
        var gm = Boot(1); // one level done, so the tutorial does not open by itself
        var ui = gm.gameUi!;
        StartMatch(gm);

        Click("HowToPlayButton");
        Assert.Equal(1, ui.tutorialUi.Page);
        // Gives the tutorial time to finish fading in before its button is clicked.
        Rt.StepSeconds(0.3f);
        Click("OkButton");
        Assert.Equal(2, ui.tutorialUi.Page);
        Click(GameUi.CLOSE_BUTTON);
        Assert.False(ui.tutorialUi.GameObject.ActiveSelf);

        Click("LeaveButton");
        Assert.True(Rt.StepUntil(() => SceneManager.ActiveSceneName == MapSceneContent.Name
            && !ui.loadingScreenUi.GameObject.ActiveSelf, 900));
        Assert.True(ui.mainMenuUi.IsOpen);

        StartMatch(gm);
        Click("EditLevelButton");
        Rt.Step();
        Assert.Equal(LevelEditorScene.Name, SceneManager.ActiveSceneName);
        Assert.False(ui.hudUi.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_end_panel_sounds_as_it_opens_and_its_continue_button_returns_to_the_map(bool won)
    {
        var gm = Boot(1);
        var ui = gm.gameUi!;
        var am = AudioManager.Instance!;
        BaseScreenUi panel = won ? ui.levelCompleteUi : ui.gameOverUi;
        // Counted before the panel opens, so that Skip leaves only the sounds of this opening, in
        // the order they were played.
        int before = AudioDevice.Recorder!.Plays.Count;
        panel.Show(true, true);

        var clips = AudioDevice.Recorder.Plays.Skip(before).Select(p => p.Clip).ToList();
        Assert.Equal(won ? [am.starClip!, am.handClap!] : [am.levelLoss!], clips);
        Assert.Equal(won, ui.levelCompleteUi.confetti!.IsPlaying);

        Rt.StepSeconds(0.3f);
        Click("ContinueButton");
        Assert.False(panel.IsOpen);
        // The panel closes in two stages: IsOpen turns false with the click, while its object may
        // stay active a little longer, so the wait covers both.
        Assert.True(Rt.StepUntil(() => SceneManager.ActiveSceneName == MapSceneContent.Name
            && !ui.loadingScreenUi.GameObject.ActiveSelf && !panel.GameObject.ActiveSelf, 900));
    }

    [Fact]
    public void The_characters_button_leads_to_the_customization_scene()
    {
        var gm = Boot(1);
        Click("CustomizationButton");
        Assert.True(Rt.StepUntil(() => SceneManager.ActiveSceneName == "CustomizationScene", 900));
    }

    [Fact]
    public void The_first_load_of_the_map_shows_its_progress_on_the_way()
    {
        // Boot would return only after loading had finished, so the steps are repeated here to
        // catch the loading screen while it is still open.
        var rt = Runtime.Reset();
        Platform.LanguageOverride = Language.English;
        GameContent.Register(rt);
        rt.Scenes.LoadNow(MainScene.Name);
        var loading = GameManager.Instance!.gameUi!.loadingScreenUi;
        var seen = new List<string>();
        for (int i = 0; i < 20 && loading.IsOpen; i++)
        {
            // Read before the step, so the first entry is the text as LoadNow left it.
            seen.Add(loading.ProgressText);
            rt.Step();
        }
        Assert.Equal("0%", seen[0]);
        Assert.Contains(seen, s => s is not "0%" and not "100%");
    }
}
