namespace Hexfield.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>The game's log: lines go to standard error and are kept for tests to read.</summary>
public sealed class Log
{
    private readonly List<LogLine> _lines = new();
    public IReadOnlyList<LogLine> Lines => _lines;
    public bool Echo { get; set; } = true;
    public int MaxKept { get; set; } = 2000;

    public event Action<LogLine>? Written;

    public void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text);
        if (_lines.Count >= MaxKept) _lines.RemoveAt(0);
        _lines.Add(line);
        if (Echo) Console.Error.WriteLine(level == LogLevel.Info ? text : $"[{level}] {text}");
        Written?.Invoke(line);
    }

    public void Clear() => _lines.Clear();

    public static void Info(string text) => Runtime.Current.Log.Write(LogLevel.Info, text);
    public static void Warning(string text) => Runtime.Current.Log.Write(LogLevel.Warning, text);
    public static void Error(string text) => Runtime.Current.Log.Write(LogLevel.Error, text);
}
