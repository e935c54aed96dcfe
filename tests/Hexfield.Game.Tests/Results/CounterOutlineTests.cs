/*
 * Checks that a results counter made of nine overlapping labels still reads as a white face on a
 * rim when its labels change places in the draw list. The test loads the results scene from a
 * hand-written record, moves labels to the end of the list by switching them off and on, steps a
 * frame, and then looks at whichever label has the highest slot.
 */
using Hexfield.Content;
using System.Numerics;
using Hexfield.Engine;

namespace Hexfield.Game.Tests.Results;

[Collection("Runtime")]
public class CounterOutlineTests
{
    private readonly GameWorld _world = new();

    [Fact]
    public void The_copy_drawn_last_shows_the_white_face_even_after_the_draw_order_shifts()
    {
        var gm = _world.Gm;
        gm.pregameData.gss = gm.defaultGss;
        gm.postgameData.Clear();
        gm.postgameData.results = [(HexTeam.TEAM_1, 3), (HexTeam.TEAM_2, 2)];
        SceneManager.LoadScene(GameManager.RESULTS_SCENE);
        Assert.True(_world.Rt.StepUntil(() => GameObject.FindObjectOfType<ResultsScene>() is { PanelShown: true }, 60 * 30));
        var scene = GameObject.FindObjectOfType<ResultsScene>()!;

        foreach (var stack in scene.stacks)
        {
            var labels = new List<WorldLabel>();
            stack.counter!.GameObject.GetComponentsInChildren(labels);
            // One face and eight rim copies.
            Assert.Equal(9, labels.Count);
            // Re-registering moves a label to the end of the draw list: first the face, then a rim copy.
            stack.counter.Enabled = false;
            stack.counter.Enabled = true;
            // Toggled after the counter, so this copy ends up with the highest slot.
            labels[3].Enabled = false;
            labels[3].Enabled = true;
        }
        _world.Rt.Step();

        foreach (var stack in scene.stacks)
        {
            var labels = new List<WorldLabel>();
            stack.counter!.GameObject.GetComponentsInChildren(labels);
            var last = labels.MaxBy(l => ((ISlotted)l).Slot)!;
            Assert.Same(labels[3], last);
            Assert.All(labels, l => Assert.Equal(stack.counter.Text, l.Text));
            Assert.Equal(Color.White, last.Color);
            Assert.Equal(Vector3.Zero, last.Offset);
            var rims = labels.Where(l => l != last).ToList();
            Assert.All(rims, l => Assert.NotEqual(Color.White, l.Color));
            // Eight different offsets, none of them zero, put a rim copy on every side of the
            // face.
            Assert.Equal(8, rims.Select(l => l.Offset).Distinct().Count());
            Assert.DoesNotContain(Vector3.Zero, rims.Select(l => l.Offset));
        }
    }
}
