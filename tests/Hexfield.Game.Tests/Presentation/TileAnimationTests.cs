/*
 * Every test drives a small TileWorld board at a fixed 60 frames a second. It writes the new owner
 * into the grid, which leaves the drawn pieces alone unless a visual refresh is asked for, then
 * starts the animation on the target cell and samples positions, materials and scales. All times
 * are counted from one start time, t0, which StepTo and SettleTime share, so successive checks
 * within a test must run in rising order of time. SettleTime finds the moment of rest by polling
 * Moving rather than trusting the duration the animation returned.
 */
using System.Numerics;
using Hexfield.Engine;

namespace Hexfield.Game.Tests.Presentation;

/// <summary>What each tile animation returns and when what it moves comes to rest, on the fixed 60 Hz clock.</summary>
public sealed class TileAnimationTests
{
    /// <summary>
    /// One frame, about 0.0167 s, the smallest step at which a change can be observed.
    /// </summary>
    private const float F = TileWorld.Frame;

    /// <summary>Steps until nothing moves any more; the game time that took after <paramref name="start"/>.</summary>
    private static float SettleTime(TileWorld w, float start, Func<bool> busy)
    {
        // 300 frames are the 5 s of the message. The condition is tested before each step, so
        // something already at rest costs no frame and gives the time elapsed so far.
        for (int i = 0; i < 300 && busy(); i++) w.Rt.Step();
        Assert.False(busy(), "still moving after 5 s");
        return Time.TimeSinceStart - start;
    }

    /// <summary>
    /// Null parts count as still. Only tweens on the part's own transform are asked about.
    /// </summary>
    private static bool Moving(params Component?[] parts) =>
        parts.Any(p => p != null && Tween.IsTweening(p.Transform));

    /// <summary>
    /// Half a frame either way admits a single frame: for 0.4 s that is frame 24, while 23 (0.383
    /// s) and 25 (0.417 s) fail.
    /// </summary>
    private static void AssertAbout(float expected, float actual) => Assert.InRange(actual, expected - F * 0.5f, expected + F * 0.5f);

    /// <summary>
    /// The returned 0.2 s covers the slide only. Whoever waits just that long goes on while the
    /// copy is still settling, until 0.4 s.
    /// </summary>
    [Fact]
    public void A_clone_returns_0_2_slides_and_runs_over_in_0_2_and_is_at_rest_at_0_4()
    {
        var w = new TileWorld("1.");
        var from = w.Tile(0, 0);
        var to = w.Tile(1, 0);
        // Only the state changes here; the pieces of the new cell are made by CloneFrom.
        w.Grid.UpdateTile(1, 0, 1);
        float t0 = Time.TimeSinceStart;

        Assert.Equal(0.2f, to.CloneFrom(from));
        var top = to.hexTop!;
        var ch = to.hexCharacter!;
        Assert.Equal(Vector3.One, ch.Transform.LocalScale); // runs at full size from its first frame
        Assert.True(TileWorld.Near(w.TopRest(from), top.Transform.Position));
        Assert.NotSame(from.hexCharacter, ch);

        // Top and figure must both have arrived by the returned time, even though their tweens go
        // on.
        w.StepTo(t0, 0.2f);
        Assert.True(TileWorld.Near(w.TopRest(to), top.Transform.Position));
        Assert.True(TileWorld.Near(w.CharacterRest(to), ch.Transform.Position));
        Assert.True(Moving(top), "the bounce runs on to 0.3");

        // The later of the two sets the result: the top's bounce is over by 0.3 s, so the figure
        // accounts for the rest.
        AssertAbout(0.4f, SettleTime(w, t0, () => Moving(top, ch)));
        Assert.True(TileWorld.Upright(ch.Transform));
        // A clone adds pieces: the copy wears the team's shared material and the source cell keeps
        // its own top and figure.
        Assert.Same(w.Mat(HexTeam.TEAM_1), top.rend!.SharedMaterial);
        Assert.NotNull(from.hexTop);
        Assert.NotNull(from.hexCharacter);
    }

    /// <summary>
    /// A jump moves the existing pieces instead of making new ones, so the test holds on to the
    /// source's top and figure and follows the same objects to the target.
    /// </summary>
    [Fact]
    public void A_jump_returns_0_5_lands_with_a_burst_at_0_5_and_is_at_rest_at_0_7()
    {
        var w = new TileWorld("1..");
        var from = w.Tile(0, 0);
        var to = w.Tile(2, 0);
        var top = from.hexTop!;
        var ch = from.hexCharacter!;
        w.Grid.UpdateTile(0, 0, 0);
        w.Grid.UpdateTile(2, 0, 1);
        float t0 = Time.TimeSinceStart;

        Assert.Equal(0.5f, to.JumpFrom(from));
        // Ownership passes at the call, before the flight: the source cell is already empty while
        // its former pieces are still in the air.
        Assert.Null(from.hexTop);
        Assert.Null(from.hexCharacter);
        Assert.Same(top, to.hexTop);
        Assert.Same(ch, to.hexCharacter);

        // Half of the flight is the peak of the arc, about 3 units above the landing height.
        w.StepTo(t0, 0.25f);
        Assert.InRange(top.Transform.Position.Y, w.TopRest(to).Y + 2.9f, w.TopRest(to).Y + 3.1f);

        w.StepTo(t0, 0.5f);
        Assert.True(TileWorld.Near(w.TopRest(to), top.Transform.Position));
        Assert.True(TileWorld.Upright(top.Transform));
        Assert.True(top.particle!.AliveCount > 0, "the burst plays on landing");
        Assert.True(TileWorld.Near(w.CharacterRest(to), ch.Transform.Position));

        AssertAbout(0.7f, SettleTime(w, t0, () => Moving(top, ch)));
        Assert.True(TileWorld.Upright(ch.Transform));
    }

    [Fact]
    public void A_conversion_returns_0_5_swaps_at_the_top_at_0_25_makes_the_new_figure_at_0_5_and_ends_at_0_7()
    {
        var w = new TileWorld("21");
        var cell = w.Tile(0, 0);
        var top = cell.hexTop!;
        var old = cell.hexCharacter!;
        var pool = w.Rt.Service<ObjectPool>();
        w.Grid.UpdateTile(0, 0, 1);
        float t0 = Time.TimeSinceStart;

        Assert.Equal(0.5f, cell.DOMaterialChange(w.Mat(HexTeam.TEAM_1)));
        // The cell lets go of the old figure at once, but the figure stays active in the world
        // while it dies. Code that reads the cell finds no figure until 0.5 s.
        Assert.Null(cell.hexCharacter);
        Assert.True(old.IsDying);

        // Sampling frame 14 and then frame 15 pins the swap to one exact frame, the one where the
        // top is 2 units above its rest.
        w.StepTo(t0, 0.25f - F);
        Assert.Same(w.Mat(HexTeam.TEAM_2), top.rend!.SharedMaterial);
        w.StepTo(t0, 0.25f);
        Assert.Same(w.Mat(HexTeam.TEAM_1), top.rend.SharedMaterial);
        Assert.Same(w.Mat(HexTeam.TEAM_1), top.particleRend!.SharedMaterial);
        Assert.True(TileWorld.Near(w.TopRest(cell) + new Vector3(0, 2, 0), top.Transform.Position));

        // The same one-frame bracket: no figure at frame 29, the new one at frame 30, as the top
        // lands.
        w.StepTo(t0, 0.5f - F);
        Assert.Null(cell.hexCharacter);
        w.StepTo(t0, 0.5f);
        var fresh = cell.hexCharacter!;
        Assert.Equal("Character_1", fresh.GameObject.Name);
        Assert.True(TileWorld.Near(w.TopRest(cell), top.Transform.Position));
        Assert.True(TileWorld.Upright(top.Transform));
        Assert.True(top.particle!.AliveCount > 0);
        Assert.True(old.GameObject.ActiveSelf, "the old figure is still dying");

        // The old figure's end is read from its active flag, since it no longer belongs to the
        // cell and need not have a tween on its own transform.
        AssertAbout(0.7f, SettleTime(w, t0, () => Moving(top, fresh) || old.GameObject.ActiveSelf));
        Assert.Equal(Vector3.One, fresh.Transform.LocalScale);
        // The old figure goes back to the pool for reuse and is not destroyed.
        Assert.True(pool.IsPooled(old.GameObject));
        Assert.Equal(HexagonTile.OutlineColor(w.Mat(HexTeam.TEAM_1).Color), fresh.customization!._outline!.Color);
    }

    [Fact]
    public void A_new_top_bounces_for_0_3_and_a_new_figure_grows_in_0_2()
    {
        var w = new TileWorld("1.");
        // With refreshVisual the grid update itself creates the top and the figure, so both start
        // at this moment.
        w.Grid.UpdateTile(1, 0, 4, refreshVisual: true);
        var cell = w.Tile(1, 0);
        float t0 = Time.TimeSinceStart;
        var top = cell.hexTop!;
        var ch = cell.hexCharacter!;
        Assert.Equal(new Vector3(0.01f), ch.Transform.LocalScale);

        // The shorter animation has to be measured first. Both times run from t0, so asking for
        // the top first would step to 0.3 s and the figure would then read 0.3 too.
        AssertAbout(0.2f, SettleTime(w, t0, () => Moving(ch)));
        Assert.Equal(Vector3.One, ch.Transform.LocalScale);
        AssertAbout(0.3f, SettleTime(w, t0, () => Moving(top)));
        Assert.Equal(Vector3.One, top.Transform.LocalScale);
    }

    // The flip heads for (−180·dRow, 0, 180·dCol), dCol and dRow clamped to one step; the half-turn columns
    // are where it heads, halfway along its curve.
    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.15f)]
    [InlineData(0.28f)]
    public void A_jump_soon_after_the_selection_bounce_ends_the_bounce_and_flies_at_full_size(float afterSelect)
    {
        // The jump starts at an early, a middle or a late point of the bounce, each with a
        // different scale on the top. A bounce left running would keep changing that scale in
        // flight.
        var w = new TileWorld("1..");
        var from = w.Tile(0, 0);
        var to = w.Tile(2, 0);
        w.Rt.StepFrames(30);
        var top = from.hexTop!;
        from.DOTopBounce();
        w.Rt.StepSeconds(afterSelect);
        w.Grid.UpdateTile(0, 0, 0);
        w.Grid.UpdateTile(2, 0, 1);
        float t0 = Time.TimeSinceStart;

        to.JumpFrom(from);
        // The check comes before the step, so the scale must already be full right after JumpFrom
        // returns, not one frame later.
        while (Time.TimeSinceStart - t0 < 0.5f)
        {
            Assert.True(Vector3.Distance(Vector3.One, top.Transform.LocalScale) < 1e-4f,
                $"scale {top.Transform.LocalScale} at {Time.TimeSinceStart - t0:0.00} s into the jump");
            w.Rt.Step();
        }
        Assert.True(TileWorld.Near(w.TopRest(to), top.Transform.Position));
    }

    /// <summary>
    /// The angles follow from source minus target. From column 0 to 2 dCol is −2, clamped to −1, so
    /// the flip heads for −180 about Z and is at −90 halfway. From (3, 3) to (2, 1) dCol is 1 and
    /// dRow 2, clamped to 1, which gives −90 about X and 90 about Z.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 2, 2, 0f, -90f)]
    [InlineData(4, 2, 2, 2, 0f, 90f)]
    [InlineData(2, 0, 2, 2, 90f, 0f)]
    [InlineData(2, 4, 2, 2, -90f, 0f)]
    [InlineData(3, 3, 2, 1, -90f, 90f)]
    public void A_jump_flips_the_top_about_the_axes_it_travels_across(int fc, int fr, int tc, int tr, float halfX, float halfZ)
    {
        var w = new TileWorld(".....", ".....", ".....", ".....", ".....");
        w.Grid.UpdateTile(fc, fr, 1, refreshVisual: true);
        // The new top's bounce and the figure's growth end within these 0.5 s, so only the jump is
        // measured.
        w.Rt.StepFrames(30);
        var from = w.Tile(fc, fr);
        var to = w.Tile(tc, tr);
        var top = from.hexTop!;
        w.Grid.UpdateTile(fc, fr, 0);
        w.Grid.UpdateTile(tc, tr, 1);
        float t0 = Time.TimeSinceStart;
        to.JumpFrom(from);

        w.StepTo(t0, 0.25f);
        // Half the time is not always half the turn: the ease decides. A curve at 0.5 gives k = 1
        // and the angles as listed; one at 0.75 would give 1.5 and turn 90 into 135.
        float k = 2f * Easing.Evaluate(Tween.DefaultEase, 0.5f);
        Assert.True(MathX.Angle(MathX.FromEuler(halfX * k, 0f, halfZ * k), top.Transform.Rotation) < 2f,
            $"halfway the top is at {top.Transform.EulerAngles}");
        // On landing the rotation must be back at identity, whatever direction the flip took.
        w.StepTo(t0, 0.5f);
        Assert.True(TileWorld.Upright(top.Transform));
    }

    /// <summary>
    /// Each gap interrupts the first conversion at another stage: in the same frame, before the
    /// material swap at 0.25, after the swap, and shortly before the new figure appears at 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.1f)]
    [InlineData(0.3f)]
    [InlineData(0.45f)]
    public void Two_conversions_in_quick_succession_end_upright_with_one_figure_of_the_last_team(float gap)
    {
        var w = new TileWorld("2.");
        var cell = w.Tile(0, 0);
        var top = cell.hexTop!;
        float t0 = Time.TimeSinceStart;
        w.Grid.UpdateTile(0, 0, 1);
        cell.DOMaterialChange(w.Mat(HexTeam.TEAM_1));
        w.StepTo(t0, gap);
        w.Grid.UpdateTile(0, 0, 3);
        cell.DOMaterialChange(w.Mat(HexTeam.TEAM_3));
        // Longer than a whole conversion (0.7 s), so a late step of the first one would have shown
        // itself by now.
        w.Rt.StepSeconds(1.5f);

        Assert.Same(w.Mat(HexTeam.TEAM_3), top.rend!.SharedMaterial);
        Assert.Equal(w.Mat(HexTeam.TEAM_3).Color, top.MainColor);
        Assert.True(TileWorld.Upright(top.Transform));
        Assert.True(TileWorld.Near(w.TopRest(cell), top.Transform.Position));
        // The whole world is searched, not just the cell, so a figure of team 1 left over from the
        // interrupted conversion would be counted as a second.
        var figures = w.LiveCharacters();
        var only = Assert.Single(figures);
        Assert.Same(cell.hexCharacter, only);
        Assert.Equal("Character_3", only.GameObject.Name);
        Assert.Equal(Vector3.One, only.Transform.LocalScale);
    }

    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(3, true)]
    [InlineData(6, true)]
    public void A_refresh_shows_one_top_and_one_figure_of_the_team_exactly_when_the_cell_is_held(int state, bool held)
    {
        var w = new TileWorld("2");
        var cell = w.Tile(0, 0);
        w.Grid.UpdateTile(0, 0, state, refreshVisual: true);
        // The second refresh follows at once, while the pieces of the first are new. It must
        // replace them and not add to them.
        cell.RefreshVisual();
        w.Rt.StepFrames(30);

        // The board has a single cell, so counts over the whole world are counts for this cell.
        var tops = GameObject.FindObjectsOfType<HexagonTileTop>();
        var figures = w.LiveCharacters();
        if (!held)
        {
            Assert.Null(cell.hexTop);
            Assert.Null(cell.hexCharacter);
            Assert.Empty(tops);
            Assert.Empty(figures);
            return;
        }
        Assert.Same(cell.hexTop, Assert.Single(tops));
        Assert.Same(w.Mat((HexTeam)state), cell.hexTop!.rend!.SharedMaterial);
        Assert.Same(cell.hexCharacter, Assert.Single(figures));
        Assert.Equal($"Character_{state}", cell.hexCharacter!.GameObject.Name);
    }

    // The team colour a little more saturated and 0.3 darker, clamped only when it turns back into a colour.
    [Theory]
    [InlineData(1f, 0.5f, 0f, 0.7f, 0.35f, 0f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.2f, 0.18f, 0.18f)]
    [InlineData(0.2f, 0.4f, 1f, 0.07f, 0.2275f, 0.7f)]
    public void The_outline_is_a_deeper_shade_of_the_top_colour(float r, float g, float b, float er, float eg, float eb)
    {
        // In hue, saturation and value, the third row has saturation 0.8 and value 1. They become
        // 0.9 and 0.7, so the lowest channel is 0.7 × 0.1 = 0.07. Grey gains saturation 0.1 as
        // well, hence 0.2 against 0.18. The alpha of 0.5 passed in is ignored: the outline is
        // opaque.
        var c = HexagonTile.OutlineColor(new Color(r, g, b, 0.5f));
        Assert.Equal(er, c.R, 0.002);
        Assert.Equal(eg, c.G, 0.002);
        Assert.Equal(eb, c.B, 0.002);
        Assert.Equal(1f, c.A);
    }
}
