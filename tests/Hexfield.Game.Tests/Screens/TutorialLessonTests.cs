/*
 * Checks the small tutorial board in three ways: its distance rule against the real grid, its
 * picture at chosen moments, and its playback in running time. Compose sets the board to a given
 * page and second directly, so the picture tests need no stepping. The playback test steps the
 * runtime instead and reads the same cells through MarkOf and CellColour. Cells are given as
 * column, then row, on a board of seven by three.
 */
using Hexfield.Engine;
using static Hexfield.Game.Tests.Screens.ScreenWorld;

namespace Hexfield.Game.Tests.Screens;

/// <summary>The small board of the how-to-play pages and the lesson it acts out on each page.</summary>
[Collection("Runtime")]
public class TutorialLessonTests
{
    private readonly GameUi _ui = Make();
    private TutorialLesson Lesson => _ui.tutorialUi.GetComponentInChildren<TutorialLesson>()!;

    [Fact]
    public void The_lesson_board_moves_by_the_games_own_neighbourhoods()
    {
        var grid = Fixtures.Board(Fixtures.Level(".......", ".......", "......."));
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 7; c++)
            {
                // Offsets are turned into board positions. Those that fall outside the board stay
                // in the set but do no harm, as the loops below ask only about cells on it.
                var single = grid.GetRingOffsets((c, r), Ring.SINGLE).Select(o => (c + o.Item1, r + o.Item2)).ToHashSet();
                var dbl = grid.GetRingOffsets((c, r), Ring.DOUBLE).Select(o => (c + o.Item1, r + o.Item2)).ToHashSet();
                for (int r2 = 0; r2 < 3; r2++)
                    for (int c2 = 0; c2 < 7; c2++)
                    {
                        // Every ordered pair of the 21 cells is compared in both directions: a
                        // neighbour must have distance 1, and a distance of 1 must mean a
                        // neighbour. The same holds for 2 and the outer ring.
                        int d = TutorialLesson.Distance((c, r), (c2, r2));
                        Assert.Equal(single.Contains((c2, r2)), d == 1);
                        Assert.Equal(dbl.Contains((c2, r2)), d == 2);
                    }
            }
        // The lesson's fixed cells must allow the moves it shows: a clone goes one cell, a jump
        // two, and the landing touches each enemy that turns but not the far one.
        Assert.Equal(1, TutorialLesson.Distance(TutorialLesson.PIECE, TutorialLesson.CLONE_TO));
        Assert.Equal(2, TutorialLesson.Distance(TutorialLesson.PIECE, TutorialLesson.JUMP_TO));
        Assert.Equal(2, TutorialLesson.Distance(TutorialLesson.JUMPER, TutorialLesson.LANDING));
        Assert.All(TutorialLesson.ENEMIES, e => Assert.Equal(1, TutorialLesson.Distance(TutorialLesson.LANDING, e)));
        Assert.True(TutorialLesson.Distance(TutorialLesson.LANDING, TutorialLesson.FAR_ENEMY) > 1);
    }

    /// <summary>
    /// Empty, Player and Enemy are read from a cell's colour, Clone and Jump from the marker on it.
    /// </summary>
    public enum Is { Empty, Player, Enemy, Clone, Jump }

    /// <summary>
    /// Each row holds page, seconds into the lesson, column, row and what the cell must show.
    /// </summary>
    public static TheoryData<int, float, int, int, Is> Moments => new()
    {
        // Page 1: the piece alone, then its markers once the hand has clicked it.
        { 1, 0.5f, 2, 1, Is.Player }, { 1, 0.5f, 3, 1, Is.Empty }, { 1, 2.5f, 3, 1, Is.Clone }, { 1, 2.5f, 0, 1, Is.Jump },
        { 1, 2.5f, 6, 1, Is.Empty },
        // Page 2: a clone keeps the origin; the jump that follows empties it.
        { 2, 1.5f, 3, 1, Is.Clone }, { 2, 3f, 3, 1, Is.Player }, { 2, 3f, 2, 1, Is.Player },
        { 2, 6.5f, 4, 0, Is.Player }, { 2, 6.5f, 2, 1, Is.Empty }, { 2, 6.5f, 3, 1, Is.Empty },
        // Page 3: the enemies next to the landing turn, the one further away does not.
        { 3, 1f, 4, 1, Is.Enemy }, { 3, 1f, 1, 1, Is.Player }, { 3, 3.5f, 4, 1, Is.Player }, { 3, 3.5f, 3, 0, Is.Player },
        { 3, 3.5f, 4, 2, Is.Player }, { 3, 3.5f, 6, 1, Is.Enemy }, { 3, 3.5f, 1, 1, Is.Empty }, { 3, 3.5f, 3, 1, Is.Player },
        // Page 4: the empty cells fill.
        { 4, 0.5f, 0, 0, Is.Empty }, { 4, 5.4f, 0, 0, Is.Player }, { 4, 5.4f, 6, 1, Is.Player }, { 4, 5.4f, 6, 2, Is.Enemy },
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void Each_page_acts_out_its_own_lesson(int page, float t, int c, int r, Is expected)
    {
        _ui.tutorialUi.ShoHowToPlay();
        var lesson = Lesson;
        lesson.Compose(page, t);
        var colour = lesson.CellColour(c, r);
        // A marker wins over the colour beneath it. A colour that is none of the three becomes -1,
        // which equals no expected value, so the test fails instead of passing by accident.
        var seen = lesson.MarkOf(c, r) switch
        {
            1 => Is.Clone,
            2 => Is.Jump,
            _ => colour == lesson.player ? Is.Player : colour == lesson.enemy ? Is.Enemy : colour == lesson.empty ? Is.Empty : (Is)(-1),
        };
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void The_board_plays_the_page_on_screen_in_a_loop_and_its_dot_is_lit()
    {
        var t = _ui.tutorialUi;
        t.ShoHowToPlay();
        var lesson = Lesson;
        Runtime.Current.StepSeconds(2.5f);
        Assert.Equal(1, lesson.MarkOf(3, 1));
        // Pages count from 1 but dots from 0, so page 1 lights dots[0].
        Assert.Equal(lesson.dotOn, lesson.dots[0]!.Color);
        Assert.Equal(lesson.dotOff, lesson.dots[1]!.Color);

        t.OnOkButtonClicked();
        Runtime.Current.Step();
        Assert.True(lesson.LessonTime < 0.1f, "a new page starts its lesson from the beginning");
        Assert.Equal(lesson.dotOn, lesson.dots[1]!.Color);
        // One full period plus half a second must wrap round to about 0.5, not run on past the
        // period.
        Runtime.Current.StepSeconds(TutorialLesson.PERIODS[2] + 0.5f);
        Assert.InRange(lesson.LessonTime, 0.3f, 0.7f);
        // The jump has emptied this cell by 6.5 seconds, so finding the piece here again shows
        // that the board starts over as well as the clock.
        Assert.Equal(lesson.player, lesson.CellColour(2, 1));
    }
}
