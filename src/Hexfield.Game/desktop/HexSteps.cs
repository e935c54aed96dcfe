using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>
/// Where an arrow takes a cursor on a board of hexagons laid out in rows, odd rows shifted half a cell
/// right. Left and right go along the row. Up and down go to one of the two cells above or below, taking
/// the right one and the left one in turn so that a held key climbs straight up the screen in a zigzag.
/// Holes are stepped over; where no cell lies that way before the edge the cursor stays where it is.
/// </summary>
public static class HexSteps
{
    /// <param name="from">The cursor's cell.</param>
    /// <param name="dir">An arrow as seen on the screen.</param>
    /// <param name="leanRight">Which of the two upper or lower cells to take next; the step turns it over.</param>
    /// <param name="isCell">Whether a cell (not a hole) stands at an index.</param>
    /// <param name="min">The smallest column and row to look at.</param>
    /// <param name="max">The largest column and row to look at.</param>
    /// <param name="rowsUp">Whether a higher row shows higher on the screen.</param>
    /// <param name="colsRight">Whether a higher column shows further right.</param>
    public static (int, int) Step((int C, int R) from, NavAction dir, ref bool leanRight, Func<(int, int), bool> isCell,
        (int C, int R) min, (int C, int R) max, bool rowsUp = true, bool colsRight = true)
    {
        if (dir is NavAction.Left or NavAction.Right)
        {
            int dc = (dir == NavAction.Right) == colsRight ? 1 : -1;
            for (int c = from.C + dc; c >= min.C && c <= max.C; c += dc)
                if (isCell((c, from.R))) return (c, from.R);
            return from;
        }
        if (dir is not (NavAction.Up or NavAction.Down)) return from;

        int dr = (dir == NavAction.Up) == rowsUp ? 1 : -1;
        var at = from;
        bool lean = leanRight;
        while (true)
        {
            int r = at.R + dr;
            if (r < min.R || r > max.R) return from;
            bool odd = (at.R & 1) == 1;
            // The two cells of the next row that touch this one, by column.
            var low = (odd ? at.C : at.C - 1, r);
            var high = (odd ? at.C + 1 : at.C, r);
            var (right, left) = colsRight ? (high, low) : (low, high);
            var (want, other) = lean ? (right, left) : (left, right);
            if (isCell(want))
            {
                leanRight = !lean;
                return want;
            }
            if (isCell(other))
            {
                // Went the other way this time: the next step still leans the way it wanted.
                leanRight = lean;
                return other;
            }
            // Both are holes: carry on past them, still in the zigzag, never out past the side edges.
            at = want.Item1 >= min.C && want.Item1 <= max.C ? want : other;
            lean = !lean;
        }
    }

    public delegate (int, int) Stepper((int, int) from, NavAction dir, ref bool lean);

    private static readonly NavAction[] Arrows = [NavAction.Up, NavAction.Down, NavAction.Left, NavAction.Right];

    /// <summary>The fewest arrows that take a cursor from a cell to another, or none when it cannot get there.</summary>
    public static List<NavAction>? PathTo((int, int) from, bool lean, (int, int) target, Stepper step)
    {
        var start = (from, lean);
        var came = new Dictionary<((int, int), bool), (((int, int), bool) From, NavAction By)> { [start] = (start, NavAction.Up) };
        var queue = new Queue<((int, int), bool)>();
        queue.Enqueue(start);
        while (queue.Count > 0)
        {
            var at = queue.Dequeue();
            if (at.Item1 == target)
            {
                var path = new List<NavAction>();
                for (var s = at; s != start; s = came[s].From) path.Add(came[s].By);
                path.Reverse();
                return path;
            }
            foreach (var a in Arrows)
            {
                bool l = at.Item2;
                var next = (step(at.Item1, a, ref l), l);
                if (came.TryAdd(next, (at, a))) queue.Enqueue(next);
            }
        }
        return null;
    }
}
