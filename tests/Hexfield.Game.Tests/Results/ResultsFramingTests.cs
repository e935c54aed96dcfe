/*
 * Projects the outermost points of each results stack to the screen and checks that they lie
 * inside the window and above the end panel. The window size is set before the scene loads; the
 * test then waits for the panel and for the camera to settle, measures the panel's top edge from
 * its rectangles, and compares it with the projected points in the same pixels. Four teams with up
 * to 38 tops give the camera a tall stack and a wide row to fit at once.
 */
using System.Numerics;
using Hexfield.Content;
using Hexfield.Engine;

namespace Hexfield.Game.Tests.Results;

/// <summary>The largest board's results, in a wide, a squarer and a tall window: every stack stays in sight.</summary>
[Collection("Runtime")]
public class ResultsFramingTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(720, 1280)]
    public void Every_stack_feet_to_character_stays_above_the_end_panel_and_inside_the_window(int width, int height)
    {
        var world = new GameWorld();
        Screen.Width = width;
        Screen.Height = height;
        var gm = world.Gm;
        gm.pregameData.gss = gm.defaultGss;
        gm.postgameData.Clear();
        gm.postgameData.results = [(HexTeam.TEAM_1, 38), (HexTeam.TEAM_2, 29), (HexTeam.TEAM_3, 6), (HexTeam.TEAM_4, 2)];
        gm.postgameData.isWin = true;
        SceneManager.LoadScene(SceneNames.RESULTS);
        Assert.True(world.Rt.StepUntil(() => GameObject.FindObjectOfType<ResultsScene>() is { PanelShown: true }, 60 * 40));
        world.Rt.StepSeconds(1.5f); // the stars pop in, the camera settles

        // The highest edge of the card and what stands on it, its ribbon and stars (the veil and the confetti
        // around it leave the scene in sight).
        float panelTop = 0f;
        Span<Vector3> corners = stackalloc Vector3[4];
        // Single fails if the card is missing or there are two, so the height cannot come from the
        // wrong rectangle.
        var card = gm.gameUi!.levelCompleteUi.GameObject.GetComponentsInChildren<RectTransform>().Single(r => r.GameObject.Name == "Card");
        foreach (var rect in card.GameObject.GetComponentsInChildren<RectTransform>())
        {
            rect.GetWorldCorners(corners);
            foreach (var c in corners) panelTop = MathF.Max(panelTop, c.Y);
        }
        // Guards the measurement itself: a panel top left at 0 would let every later check pass.
        // In a window 720 high it must lie between 144 and 504.
        Assert.InRange(panelTop, height * 0.2f, height * 0.7f);

        var cam = Camera.Main!;
        var scene = GameObject.FindObjectOfType<ResultsScene>()!;
        Assert.Equal(4, scene.stacks.Count);
        foreach (var stack in scene.stacks)
        {
            var x = stack.Transform.Position.X;
            var avatar = stack.GetAvatarObject()!.Transform.Position;
            // The two front corners of the foot bound the stack below and at the sides; 0.7 above
            // the avatar's origin stands for the head.
            var points = new (string what, Vector3 at)[]
            {
                ("foot, left", new Vector3(x - 0.5f, -0.25f, -0.5f)),
                ("foot, right", new Vector3(x + 0.5f, -0.25f, -0.5f)),
                ("character's head", avatar + new Vector3(0f, 0.7f, 0f)),
                ("counter", stack.counter!.WorldPosition),
            };
            foreach (var (what, at) in points)
            {
                var s = cam.WorldToScreenPoint(at);
                string where = $"{stack.team} {what} at {s.X:0},{s.Y:0} in {width}x{height}, panel top {panelTop:0}";
                // A point behind the camera can still project to coordinates inside the window, so
                // the depth must be positive too.
                Assert.True(s.Z > 0f && s.X > 0f && s.X < width && s.Y < height, where + ": outside the window");
                Assert.True(s.Y > panelTop, where + ": behind the panel");
            }
        }
    }
}
