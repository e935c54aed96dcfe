/*
 * Collects the measured figures of a benchmark run and reports them twice: Add prints each one as
 * it comes in, and Table lays out the rows so far as a padded Markdown table, which WriteResults
 * puts into a file under a short heading. AllMet reads the same rows to give the run's overall
 * result.
 */
using System.Globalization;
using System.Text;

namespace Hexfield.Bench;

/// <summary>The figures of one run, side by side: what, the measured value, the goal, met or not, and a note.</summary>
internal sealed class Figures
{
    private sealed record Row(string What, string Value, string Goal, bool? Met, string Note);
    private readonly List<Row> _rows = new();

    public static string F(double v, string format = "0.00") => v.ToString(format, CultureInfo.InvariantCulture);

    public void Add(string what, string value, string goal, bool? met, string note = "")
    {
        _rows.Add(new Row(what, value, goal, met, note));
        Console.WriteLine($"  {what}: {value} (goal {goal}) -> {Verdict(met)}{(note.Length > 0 ? "; " + note : "")}");
    }

    private static string Verdict(bool? met) => met switch { true => "met", false => "NOT met", null => "-" };

    /// <summary>
    /// A row without a verdict (null) does not count against the run; only an explicit false does,
    /// and with no rows this is true.
    /// </summary>
    public bool AllMet => _rows.All(r => r.Met != false);

    public string Table()
    {
        // Each column is as wide as its longest cell but no narrower than its heading ("figure" is
        // 6). Max throws on an empty sequence, so at least one figure must have been added.
        int w0 = Math.Max(6, _rows.Max(r => r.What.Length)), w1 = Math.Max(5, _rows.Max(r => r.Value.Length)), w2 = Math.Max(4, _rows.Max(r => r.Goal.Length));
        var sb = new StringBuilder();
        sb.AppendLine($"| {"figure".PadRight(w0)} | {"value".PadRight(w1)} | {"goal".PadRight(w2)} | result  | note");
        sb.AppendLine($"|{new string('-', w0 + 2)}|{new string('-', w1 + 2)}|{new string('-', w2 + 2)}|---------|-----");
        foreach (var r in _rows)
            sb.AppendLine($"| {r.What.PadRight(w0)} | {r.Value.PadRight(w1)} | {r.Goal.PadRight(w2)} | {Verdict(r.Met),-7} | {r.Note}");
        return sb.ToString();
    }

    public void WriteResults(string path, string machine, string command)
    {
        var sb = new StringBuilder();
        sb.AppendLine("# Benchmark results");
        sb.AppendLine();
        sb.AppendLine($"The figures of the last full run of `{command}`.");
        sb.AppendLine();
        sb.AppendLine($"- date: {DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture)} UTC");
        sb.AppendLine($"- machine: {machine}");
        sb.AppendLine();
        sb.Append(Table());
        File.WriteAllText(path, sb.ToString());
    }
}
