/*
 * Checks that switching TeamPalette recolours what already exists, that the choice is stored in
 * Prefs, and that switching back restores the authored colours. World builds a game with a given
 * stored choice, and the colour helpers read the current state of a team's style or a figure's
 * mesh, which the tests compare with the colour-blind tables in AidsContent. TeamPalette.Current
 * and the MarkerArt materials are reached statically, so a test creates its World before it reads
 * them.
 */
using Hexfield.Content;
using Hexfield.Engine;

namespace Hexfield.Game.Tests.Aids;

/// <summary>The colour-blind switch: stored under its own key, applied live to everything of a team, reversible.</summary>
public sealed class PaletteTests
{
    /// <summary>
    /// Index i holds team i + 1, while AidsContent.ColorBlindTeams is indexed by the team number
    /// itself, hence the i + 1 where the two meet.
    /// </summary>
    private static readonly HexTeam[] Teams = [HexTeam.TEAM_1, HexTeam.TEAM_2, HexTeam.TEAM_3, HexTeam.TEAM_4, HexTeam.TEAM_5, HexTeam.TEAM_6];

    /// <summary>
    /// The choice goes into the stored values the game starts from, 1 for on and 0 for off, so it
    /// is there before any palette code runs.
    /// </summary>
    private static GameWorld World(int colorBlind = 0) => new(new Dictionary<string, int>
    {
        [GameManager.LEVELS_COMPLETED_KEY] = 5,
        [TeamPalette.PREFS_KEY] = colorBlind,
    });

    private static Color TopColour(GameWorld w, HexTeam team) => w.Gm.defaultGss!.GetTeamStyle(team).hexTopMat!.Color;

    /// <summary>
    /// ToArray takes a copy, so colours read before a switch remain a snapshot to compare with
    /// afterwards.
    /// </summary>
    private static Color[] BodyColours(HexagonTile tile) =>
        tile.hexCharacter!.GameObject.GetComponentsInChildren<MeshRenderer>().First(r => r.GameObject.Name == "Body").Mesh!.Colors!.ToArray();

    /// <summary>
    /// Sums the differences of the three channels and ignores alpha; the tolerance absorbs rounding
    /// in computed shades.
    /// </summary>
    private static bool Near(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B) < 1e-3f;

    [Fact]
    public void Switching_recolours_tops_figures_outlines_and_banner_at_once_and_switching_back_restores_them()
    {
        var w = World();
        var match = w.StartMatch(Fixtures.Level("1.2.3", ".....", "4...."));
        Assert.True(w.Rt.StepUntil(() => match.IsPlayerTurn, 600));
        var palette = TeamPalette.Current!;
        var authored = Teams.Select(t => TopColour(w, t)).ToArray();
        // Column 2 of the row "1.2.3" is team 2's cell, so its authored colour is authored[1] and
        // its colour-blind one is ColorBlindTeams[2].
        var red = w.Tile(2, 0);
        var redBody = BodyColours(red);
        var emblem = red.hexTop!.GameObject.GetComponentsInChildren<TopEmblem>().Single().rend!.Mesh;

        palette.SetColorBlind(true);
        // The fallback of 0 differs from the expected 1, so a key that was never written fails
        // here; the check after switching back uses 1 for the same reason.
        Assert.Equal(1, Prefs.GetInt(TeamPalette.PREFS_KEY, 0));
        for (int i = 0; i < Teams.Length; i++) Assert.Equal(AidsContent.ColorBlindTeams[i + 1], TopColour(w, Teams[i]));
        var newRed = AidsContent.ColorBlindTeams[2];
        var body = BodyColours(red);
        Assert.Contains(newRed, body);
        Assert.DoesNotContain(authored[1], body);
        // The darker feet take the new colour in their own shade; the eyes are not the team's and stay.
        Assert.Contains(body, c => Near(c, Palette.Dark(newRed, 0.25f)));
        Assert.Contains(Palette.Eye, body);
        Assert.Equal(HexagonTile.OutlineColor(newRed), red.hexCharacter!.customization!._outline!.Color);
        Assert.Equal(newRed, red.hexTop!.MainColor);
        var hud = w.Gm.gameUi!.hudUi;
        Assert.Equal(AidsContent.ColorBlindTeams[1], hud.teamBanner!.Color); // the player's turn shows now
        // The banner shows one team at a time, so the colours it holds ready for the other turns
        // are checked too.
        Assert.Equal((AidsContent.ColorBlindTeams[1], newRed, AidsContent.ColorBlindTeams[3], AidsContent.ColorBlindTeams[4]), (hud.yellow, hud.red, hud.blue, hud.green));
        // The emblems stay.
        Assert.Same(emblem, red.hexTop.GameObject.GetComponentsInChildren<TopEmblem>().Single().rend!.Mesh);

        palette.SetColorBlind(false);
        Assert.Equal(0, Prefs.GetInt(TeamPalette.PREFS_KEY, 1));
        Assert.Equal(authored, Teams.Select(t => TopColour(w, t)).ToArray());
        Assert.Equal(redBody, BodyColours(red));
        Assert.Equal(authored[0], hud.teamBanner.Color);
    }

    [Fact]
    public void A_stored_choice_is_in_place_before_the_first_board_and_for_figures_made_later()
    {
        var w = World(colorBlind: 1);
        // No match has started yet, so the choice must have been taken from the stored value while
        // the game was being built.
        Assert.True(TeamPalette.Current!.IsColorBlind);
        var match = w.StartMatch(Fixtures.Level("1.6", "...", "..."));
        Assert.True(w.Rt.StepUntil(() => match.IsPlayerTurn, 600));
        Assert.Equal(AidsContent.ColorBlindTeams[6], TopColour(w, HexTeam.TEAM_6));
        // The figure in the "6" cell is made after the palette was applied, so this covers
        // creation and not a live recolour.
        Assert.Contains(AidsContent.ColorBlindTeams[6], BodyColours(w.Tile(2, 0)));
    }

    [Fact]
    public void The_settings_row_switches_the_palette_and_reads_on_or_off()
    {
        var w = World();
        var settings = w.Gm.gameUi!.settingsUi;
        settings.Show(true);
        var toggle = settings.GameObject.GetComponent<ColorBlindToggle>()!;
        Assert.Equal(LocManager.Get("Settings.No"), toggle.label!.Text);

        // The handler is called directly, once for each direction; label, palette and stored value
        // must agree after the first call.
        toggle._OnToggle();
        Assert.True(TeamPalette.Current!.IsColorBlind);
        Assert.Equal(LocManager.Get("Settings.Yes"), toggle.label.Text);
        Assert.Equal(1, Prefs.GetInt(TeamPalette.PREFS_KEY, 0));
        toggle._OnToggle();
        Assert.False(TeamPalette.Current.IsColorBlind);
        Assert.Equal(LocManager.Get("Settings.No"), toggle.label.Text);
    }

    [Fact]
    public void Move_markers_and_the_tutorial_colours_follow_the_switch_and_come_back()
    {
        var w = World();
        var palette = TeamPalette.Current!;
        var tutorial = w.Gm.gameUi!.tutorialUi;
        var colours = tutorial.GameObject.GetComponent<TutorialColours>()!;
        // The text's placeholders are the closing tag {0}, the clone marker's opening tag {1} and
        // the jump marker's opening tag {2}.
        string Page2(string id, string green, string orange) => string.Format(LocManager.Get(id), "</color>", green, orange);
        // A local function, so each call reads the lesson's colours afresh and returns a new
        // array; the one kept in authored does not change with the switch.
        Color[] Swatches() => [colours.lesson!.player, colours.lesson.clone, colours.lesson.jump];
        tutorial.ShoHowToPlay();
        var authored = Swatches();

        palette.SetColorBlind(true);
        Assert.Equal((AidsContent.ColorBlindCloneMarker, AidsContent.ColorBlindJumpMarker), (MarkerArt.CloneMaterial.Color, MarkerArt.JumpMaterial.Color));
        // The open page takes the new pictures at once; the words at the next page.
        Assert.Equal([AidsContent.ColorBlindTeams[1], AidsContent.ColorBlindCloneMarker, AidsContent.ColorBlindJumpMarker], Swatches());
        // OK turns the page: the first click leads to the second message, the next one to the page
        // that names team 1's colour.
        tutorial.OnOkButtonClicked();
        // The words name what the board shows: the jump cell is violet now, no longer orange.
        Assert.Equal(Page2("Tutorial.Message2" + TutorialColours.COLOR_BLIND_TEXTS,
            $"<color={AidsContent.ColorBlindCloneMarker.ToHex()}>", $"<color={AidsContent.ColorBlindJumpMarker.ToHex()}>"), tutorial.tutorialText!.Text);
        Assert.Contains("violet", tutorial.tutorialText.Text);
        Assert.DoesNotContain("orange", tutorial.tutorialText.Text);
        tutorial.OnOkButtonClicked();
        Assert.Contains($"<color={AidsContent.ColorBlindTeams[1].ToHex()}>", tutorial.tutorialText.Text);

        palette.SetColorBlind(false);
        Assert.Equal((Palette.CloneMarker, Palette.JumpMarker), (MarkerArt.CloneMaterial.Color, MarkerArt.JumpMaterial.Color));
        Assert.Equal(authored, Swatches());
        // Page texts are built when a page opens, so the tutorial is started again and moved on to
        // page two to see the wording after the switch back.
        tutorial.ShoHowToPlay();
        tutorial.OnOkButtonClicked();
        // The two tags are written out rather than taken from the marker materials, which pins the
        // authored text colours on their own.
        Assert.Equal(Page2("Tutorial.Message2", "<color=#64eb34>", "<color=#ffab0f>"), tutorial.tutorialText.Text);
    }

    [Fact]
    public void A_stored_choice_colours_the_markers_before_the_first_match()
    {
        World(colorBlind: 1);
        // Building the world is enough to colour the shared material; no match is started in this
        // test.
        Assert.Equal(AidsContent.ColorBlindJumpMarker, MarkerArt.JumpMaterial.Color);
        // A later run without the choice is back to the authored colours, although the materials are shared.
        World();
        Assert.Equal(Palette.JumpMarker, MarkerArt.JumpMaterial.Color);
    }
}
