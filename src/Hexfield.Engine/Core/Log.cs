using System.Text;

namespace Hexfield.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>The game's log: lines go to standard error and are kept for tests to read.</summary>
public sealed class Log
{
    /// <summary>How much of a quoted text (a level file, a stored value) a line carries at most.</summary>
    public const int QuoteLength = 300;

    private readonly List<LogLine> _lines = new();
    private readonly HashSet<string> _causes = new(StringComparer.Ordinal);
    public IReadOnlyList<LogLine> Lines => _lines;
    public bool Echo { get; set; } = true;
    public int MaxKept { get; set; } = 2000;

    public event Action<LogLine>? Written;

    public void Write(LogLevel level, string text) => Write(level, text, Echo);

    private void Write(LogLevel level, string text, bool echo)
    {
        var line = new LogLine(level, text);
        if (_lines.Count >= MaxKept) _lines.RemoveAt(0);
        _lines.Add(line);
        if (echo) Console.Error.WriteLine(level == LogLevel.Info ? text : $"[{level}] {text}");
        Written?.Invoke(line);
    }

    /// <summary>A line for whoever develops the game: kept like any other, on the console only in a development build.</summary>
    public void WriteDevelopment(string text) => Write(LogLevel.Info, text, Echo && Platform.IsDevelopmentBuild);

    /// <summary>Writes the line only the first time this world sees <paramref name="cause"/>; false when it was already told.</summary>
    public bool WriteOnce(LogLevel level, string cause, string text)
    {
        if (!_causes.Add(cause)) return false;
        Write(level, text);
        return true;
    }

    public void Clear() => _lines.Clear();

    public static void Info(string text) => Runtime.Current.Log.Write(LogLevel.Info, text);
    public static void Warning(string text) => Runtime.Current.Log.Write(LogLevel.Warning, text);
    public static void Error(string text) => Runtime.Current.Log.Write(LogLevel.Error, text);
    public static void Development(string text) => Runtime.Current.Log.WriteDevelopment(text);

    /// <summary>A warning logged once per cause (say "missing head" plus the head's id), however often it recurs.</summary>
    public static void WarningOnce(string cause, string text) => Runtime.Current.Log.WriteOnce(LogLevel.Warning, cause, text);
    public static void ErrorOnce(string cause, string text) => Runtime.Current.Log.WriteOnce(LogLevel.Error, cause, text);

    /// <summary>
    /// A text fit for one log line: control characters escaped (a terminal never sees them raw), and a long text
    /// cut to <paramref name="max"/> characters with its full length named.
    /// </summary>
    public static string Quote(string? text, int max = QuoteLength)
    {
        if (text == null) return "";
        var sb = new StringBuilder(Math.Min(text.Length, max) + 32);
        int shown = Math.Min(text.Length, max);
        for (int i = 0; i < shown; i++)
        {
            char c = text[i];
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (char.IsControl(c) || c is '\u2028' or '\u2029') sb.Append("\\u").Append(((int)c).ToString("x4"));
                    else sb.Append(c);
                    break;
            }
        }
        if (text.Length > max) sb.Append($"… ({text.Length} characters)");
        return sb.ToString();
    }
}
