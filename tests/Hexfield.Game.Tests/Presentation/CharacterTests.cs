/*
 * Checks the figures standing on board cells: how they die, which head they wear, where they face
 * after moving and how they idle. Each test builds a one-row TileWorld, takes the figure from its
 * cell and steps the simulated clock to the moments of interest. Figures are pooled, so several
 * checks are about what a reused one keeps or sheds.
 */
using System.Numerics;
using Hexfield.Engine;

namespace Hexfield.Game.Tests.Presentation;

public sealed class CharacterTests
{
    [Theory]
    [InlineData(0.25f)]
    [InlineData(5f)]
    public void Kill_flings_the_figure_to_height_3_and_gives_it_back_to_the_pool_0_7_after(float startHeight)
    {
        var w = new TileWorld("2");
        var ch = w.Tile(0, 0).hexCharacter!;
        w.Tile(0, 0).hexCharacter = null; // as a flip does: it belongs to nobody now
        ch.Transform.Position = new Vector3(0.7f, startHeight, -1.2f);
        var pool = w.Rt.Service<ObjectPool>();
        // Read before Kill, so that the StepTo calls below are measured from the moment of death.
        float t0 = Time.TimeSinceStart;

        ch.Kill();
        Assert.Equal(HexagonCharacter.DEATH, ch.animators[0].CurrentState);
        // Height 3 is a fixed level, not a distance: from 0.25 the figure rises 2.75, from 5 it
        // comes down 2, both within 0.25.
        w.StepTo(t0, 0.25f);
        Assert.True(TileWorld.Near(new Vector3(0.7f, 3f, -1.2f), ch.Transform.Position), $"at {ch.Transform.Position}");
        // One frame before the end it is still active but nearly shrunk away, which pins the
        // return to the pool to 0.7 itself.
        w.StepTo(t0, 0.7f - TileWorld.Frame);
        Assert.True(ch.GameObject.ActiveSelf);
        Assert.True(ch.Transform.LocalScale.X < 0.1f);
        w.StepTo(t0, 0.7f);
        Assert.False(ch.GameObject.ActiveSelf);
        Assert.True(pool.IsPooled(ch.GameObject));
        Assert.Equal(3f, ch.Transform.Position.Y, 3);
        Assert.Empty(w.LiveCharacters());
    }

    /// <summary>
    /// Loads different heads in turn onto one reused figure. Frog comes back after a bear, so a
    /// head worn earlier must return without a duplicate, and a null record gives the bear.
    /// </summary>
    [Fact]
    public void A_pooled_figure_wears_exactly_one_head_the_one_of_its_latest_load()
    {
        var w = new TileWorld("1");
        var cell = w.Tile(0, 0);
        var style = w.Gss.GetTeamStyle(HexTeam.TEAM_1);
        var first = cell.hexCharacter!;
        (HexagonCharacterCustomizationData? record, string head)[] loads =
        [
            (new() { headId = "cat" }, "cat"),
            (new() { headId = "frog" }, "frog"),
            (new() { headId = "" }, "bear"),
            (null, "bear"),
            (new() { headId = "frog" }, "frog"),
            (new() { headId = "koala" }, "koala"),
        ];
        foreach (var (record, head) in loads)
        {
            // The record sits in the team's style, so it has to be set before CreateCharacter
            // builds the figure.
            style.customizationData = record;
            cell.CreateCharacter(w.Mat(HexTeam.TEAM_1).Color);
            var ch = cell.hexCharacter!;
            Assert.Same(first, ch); // the pool hands the same figure back
            var mount = ch.customization!.headTransform!;
            var only = Assert.Single(Enumerable.Range(0, mount.ChildCount).Select(mount.GetChild));
            Assert.Equal("Head_" + head, only.GameObject.Name);
            // The outline covers the body and this head, nothing left over from an earlier one.
            var outlined = ch.customization._outline!.Renderers;
            // Two renderers, body and head: a third would be one left from an earlier load.
            Assert.Equal(2, outlined.Count);
            Assert.Contains(only.GameObject.GetComponent<MeshRenderer>(), outlined);
            Assert.All(outlined, r => Assert.False(r.IsDestroyed));
        }
    }

    [Fact]
    public void A_head_id_without_a_model_logs_and_leaves_the_figure_bare()
    {
        var w = new TileWorld("1");
        var cell = w.Tile(0, 0);
        w.Gss.GetTeamStyle(HexTeam.TEAM_1).customizationData = new() { headId = "nobody" };
        cell.CreateCharacter(Color.White);
        var ch = cell.hexCharacter!;
        Assert.Equal(0, ch.customization!.headTransform!.ChildCount);
        Assert.Contains(w.Rt.Log.Lines, l => l.Text.StartsWith("Trying to load non-existent config: 'nobody'"));
        // A missing head must not stop the figure from growing to full size.
        w.Rt.StepFrames(20);
        Assert.Equal(Vector3.One, ch.Transform.LocalScale);
    }

    [Fact]
    public void After_a_run_or_a_jump_the_figure_faces_its_rest_rotation()
    {
        var w = new TileWorld("1.");
        var ch = w.Tile(0, 0).hexCharacter!;
        var start = ch.Transform.Position;
        ch.Run(start + new Vector3(3f, 0f, 1f), 0.2f);
        // Facing away from the destination along +z is facing it with the model's −z front.
        Assert.True(Vector3.Dot(ch.Transform.Forward, Vector3.Normalize(new Vector3(-3f, 0f, -1f))) > 0.99f);
        // Waits 0.25 longer than the 0.2 given to Run, as the later wait does for the jump's 0.5,
        // leaving time to turn back.
        w.Rt.StepSeconds(0.45f);
        Assert.True(TileWorld.Upright(ch.Transform));
        ch.Jump(start, 0.5f);
        w.Rt.StepSeconds(0.75f);
        Assert.True(TileWorld.Upright(ch.Transform));
        Assert.True(TileWorld.Near(start, ch.Transform.Position));
    }

    [Fact]
    public void Figures_idle_out_of_step_and_the_winner_celebrates()
    {
        var w = new TileWorld("1111");
        var figures = w.LiveCharacters();
        Assert.All(figures, f => Assert.Equal(HexagonCharacter.IDLE, f.animators[0].CurrentState));
        // The remainder by 1 leaves the place within the current loop. At least two of the four
        // must differ; some may still coincide.
        Assert.True(figures.Select(f => MathF.Round(f.animators[0].NormalizedTime % 1f, 3)).Distinct().Count() > 1);
        figures[0].PlayVictory();
        Assert.Equal(HexagonCharacter.VICTORY, figures[0].animators[0].CurrentState);
    }
}
