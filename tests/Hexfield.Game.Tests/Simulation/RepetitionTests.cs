using Hexfield.Content;

namespace Hexfield.Game.Tests.Simulation;

public class RepetitionTests
{
    // Bot-only matches that once cycled one board every few rounds until the time limit (at the strengths
    // those levels then had). A match's seed counts its level number (7919 a level): these seeds are the ones
    // found when the two boards were levels 25 and 26.
    [Theory]
    [InlineData(11, 33 + (25 - 11) * 7919, 0.85f)]
    [InlineData(9, 42 + (26 - 9) * 7919, 0.88f)]
    public void A_bot_only_match_that_repeats_its_board_is_a_draw_and_the_run_succeeds(int level, int seed, float difficulty)
    {
        var output = new StringWriter();
        int code = Simulator.Run(1, level, difficulty, seed, output);
        var text = output.ToString();
        Assert.True(code == Simulator.ExitOk, text);
        Assert.Contains("drawn by repetition 1", text);
        var json = text.TrimEnd().Split('\n')[^1];
        Assert.Contains("\"draws\":1,\"stuck\":0}],", json);
        Assert.EndsWith("\"draws\":1,\"stuck\":0}", json);
        Assert.Contains("\"wins\":{\"TEAM_1\":0,\"TEAM_2\":0,\"TEAM_3\":0,\"TEAM_4\":0}", json);
    }
}
