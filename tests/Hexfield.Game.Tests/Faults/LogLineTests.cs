/*
 * Feeds a real GameWorld bad input and then reads world.Rt.Log.Lines, so the tests judge the log
 * that the game itself wrote, along with the board it falls back to.
 */
using Hexfield.Engine;

namespace Hexfield.Game.Tests.Faults;

/// <summary>Log lines stay short and printable, and a warning that recurs is told once.</summary>
public class LogLineTests
{
    [Fact]
    public void The_parse_error_of_a_huge_hostile_level_is_one_short_printable_line()
    {
        var world = new GameWorld();
        // The text is 22 characters, 1,048,576 nines and a line break, 1,048,600 in all. The log
        // line must give that length yet stay within 1,000 characters itself, with the escape
        // character spelled out as six printable ones.
        var text = "\u001b]0;owned\u0007\u001b[2J{\"rows\":" + new string('9', 1 << 20) + "\r\n";
        var match = world.StartMatch(text);
        var line = Assert.Single(world.Rt.Log.Lines, l => l.Text.StartsWith("Could not parse json: "));
        Assert.InRange(line.Text.Length, 1, 1000);
        Assert.DoesNotContain(line.Text, char.IsControl);
        Assert.Contains("\\u001b]0;owned", line.Text);
        Assert.Contains($"({text.Length} characters)", line.Text);
        // The fallback board of an unreadable level is played.
        Assert.NotNull(match.hexGrid!.GetHexagonTile(HexagonGrid.DEFAULT_COLUMS / 2, HexagonGrid.DEFAULT_ROWS / 2));
    }

    [Fact]
    public void A_head_missing_from_the_catalogue_is_told_once_per_match_with_its_id()
    {
        var world = new GameWorld();
        world.Gm.defaultGss!.GetTeamStyle(HexTeam.TEAM_2).customizationData = new HexagonCharacterCustomizationData { headId = "ghost-head" };
        world.StartMatch(Fixtures.Level("1.2.2", "..2.2", "2.2.."), difficulty: 0f);
        // Sixty frames give the lookup of the missing head time to come up again; one line must
        // still be the total.
        world.Rt.StepFrames(60);
        var lines = world.Rt.Log.Lines.Where(l => l.Text.Contains(CustomizationItemManager.MISSING_CONFIG)).ToList();
        var line = Assert.Single(lines);
        Assert.Contains("'ghost-head'", line.Text);
    }
}
