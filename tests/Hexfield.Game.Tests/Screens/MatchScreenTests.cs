/*
 * Covers what the player sees in and around a match: the team banner of the HUD, the press
 * movement of a menu button and the confetti of the victory panel. Each test shows one screen from
 * ScreenWorld.Make, triggers the change, then advances the runtime, because the results arrive
 * through animation and not within the call.
 */
using System.Numerics;
using Hexfield.Engine;
using static Hexfield.Game.Tests.Screens.ScreenWorld;

namespace Hexfield.Game.Tests.Screens;

[Collection("Runtime")]
public class MatchScreenTests
{
    private readonly GameUi _ui = Make();

    [Theory]
    [InlineData(HexTeam.TEAM_1, "Gameplay.YourTurn")]
    [InlineData(HexTeam.TEAM_2, "Gameplay.RedTurn")]
    [InlineData(HexTeam.TEAM_3, "Gameplay.BlueTurn")]
    [InlineData(HexTeam.TEAM_4, "Gameplay.GreenTurn")]
    public void The_banner_takes_the_team_text_and_colour(HexTeam team, string id)
    {
        var hud = _ui.hudUi;
        hud.Show(true);
        hud.SetTeamBanner(team);
        Runtime.Current.StepSeconds(0.25f);
        // The last arm stands for TEAM_4 alone, as the cases above pass only the first four teams.
        var colour = team switch { HexTeam.TEAM_1 => hud.yellow, HexTeam.TEAM_2 => hud.red, HexTeam.TEAM_3 => hud.blue, _ => hud.green };
        Assert.Equal(colour, hud.teamBanner!.Color);
        Assert.Equal(LocManager.Get(id), hud.teamBannerText!.Text);
        // Two empty texts would also be equal, so this makes sure that the id really has a
        // translation.
        Assert.NotEqual("", hud.teamBannerText.Text);
        // The name does not lean on colour alone: the team's emblem stands beside it.
        Assert.NotNull(hud.teamBannerEmblem!.Texture);
        Assert.Same(hud.emblems[(int)team], hud.teamBannerEmblem.Texture);
    }

    [Theory]
    [InlineData(HexTeam.TEAM_5)]
    [InlineData(HexTeam.TEAM_6)]
    [InlineData(HexTeam.NONE)]
    public void Teams_without_a_banner_only_rescale_it_and_keep_the_last_colour_and_text(HexTeam team)
    {
        var hud = _ui.hudUi;
        hud.Show(true);
        hud.SetTeamBanner(HexTeam.TEAM_2);
        Runtime.Current.StepSeconds(0.25f);
        // Set away from full size on purpose: only a rescale by the next call can bring it back to
        // one.
        hud.teamBanner!.Transform.LocalScale = new Vector3(0.5f);

        hud.SetTeamBanner(team);
        Runtime.Current.StepSeconds(0.25f);
        Assert.Equal(Vector3.One, hud.teamBanner.Transform.LocalScale);
        // Still red from the TEAM_2 call, since a team without a banner changes neither colour nor
        // text.
        Assert.Equal(hud.red, hud.teamBanner.Color);
        Assert.Equal(LocManager.Get("Gameplay.RedTurn"), hud.teamBannerText!.Text);
    }

    [Fact]
    public void A_quick_press_and_release_leave_the_button_top_where_it_started()
    {
        var menu = _ui.mainMenuUi;
        menu.Show(true);
        // Gives the button a frame to start up before its resting position is compared and the
        // press begins.
        Runtime.Current.Step();
        var press = menu.playButton!.GetComponent<CustomButton>()!;
        var start = press.top!.LocalPosition;
        Assert.Equal(start, press.startingTopLocalPos);

        press.Down();
        Runtime.Current.StepFrames(4);
        Assert.NotEqual(start, press.top.LocalPosition); // on its way down
        // Released while the top is still moving, so the way back must aim at the stored start and
        // not at the place where the release happened.
        press.Up();
        Runtime.Current.StepSeconds(0.3f);
        Assert.True(Vector3.Distance(start, press.top.LocalPosition) < 1e-3f);
    }

    [Fact]
    public void The_victory_panel_throws_confetti_when_it_opens()
    {
        var panel = _ui.levelCompleteUi;
        panel.Show(true);
        Runtime.Current.StepSeconds(0.5f);
        Assert.True(panel.confetti!.IsPlaying);
        // A playing flag alone would not show anything on screen, so at least one piece of
        // confetti must be active as well.
        Assert.Contains(panel.confetti.GameObject.GetComponentsInChildren<Picture>(), p => p.GameObject.ActiveSelf);
    }
}
