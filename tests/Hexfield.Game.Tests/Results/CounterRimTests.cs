/*
 * Checks that each results counter is a single white label whose dark rim is an outline property
 * of that label. The test fills in a match record by hand, loads the results scene, waits for the
 * end panel and then inspects the labels of the finished stacks.
 */
using Hexfield.Content;
using Hexfield.Engine;

namespace Hexfield.Game.Tests.Results;

[Collection("Runtime")]
public class CounterRimTests
{
    private readonly GameWorld _world = new();

    [Fact]
    public void Each_counter_is_one_white_label_carrying_a_dark_rim_for_the_renderer()
    {
        var gm = _world.Gm;
        gm.pregameData.gss = gm.defaultGss;
        gm.postgameData.Clear();
        gm.postgameData.results = [(HexTeam.TEAM_1, 3), (HexTeam.TEAM_2, 2)];
        SceneManager.LoadScene(SceneNames.RESULTS);
        Assert.True(_world.Rt.StepUntil(() => GameObject.FindObjectOfType<ResultsScene>() is { PanelShown: true }, 60 * 30));
        var scene = GameObject.FindObjectOfType<ResultsScene>()!;

        // No copies of the text stand in for the rim: the scene's only world labels are the counters.
        var labels = GameObject.FindObjectsOfType<WorldLabel>();
        Assert.Equal(scene.stacks.Count, labels.Count);
        Assert.All(scene.stacks, s => Assert.Contains(s.counter, labels));
        foreach (var stack in scene.stacks)
        {
            var counter = stack.counter!;
            // Inactive children are included, so a hidden copy of the text would be found too.
            Assert.Single(counter.GameObject.GetComponentsInChildren<WorldLabel>(includeInactive: true));
            Assert.Equal(Color.White, counter.Color);
            Assert.True(counter.HasOutline);
            Assert.Equal(ResultsSceneContent.CounterRim, counter.OutlineColor);
            Assert.InRange(counter.OutlineWidth, 1.5f, 4f);
            // Dark against the white face, so the rim shows on every team's colour.
            float Luma(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
            // White has luma 1, so the rim must stay below 0.3.
            Assert.True(Luma(counter.Color) - Luma(counter.OutlineColor) > 0.7f);
        }
        // The counters show the cell counts, in the order of the results.
        Assert.Equal(["3", "2"], scene.stacks.Select(s => s.counter!.Text));
    }
}
