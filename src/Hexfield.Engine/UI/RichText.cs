/*
 * Turns marked-up label text into an array of characters that each carry their own colour, weight
 * and sprite number, so whoever reads the array needs no tag state. Parse walks the string,
 * offering each bracketed piece to TryTag and sending the runs between to AppendPlain. The stack
 * of open colours and the bold depth are locals of Parse: TryTag changes them, and each run is
 * stamped with their current values. Strip goes through the same parse and keeps only the
 * codepoints.
 */
using System.Globalization;
using System.Text;

namespace Hexfield.Engine;

/// <summary>One character of parsed rich text: a codepoint (or an inline sprite) with its colour and weight.</summary>
public readonly record struct RichChar(int Codepoint, Color? Color = null, bool Bold = false, int Sprite = -1)
{
    public bool IsSprite => Sprite >= 0;
    public bool IsLineBreak => Codepoint == '\n';
}

/// <summary>
/// The rich-text tags labels understand: &lt;color=#rrggbb&gt; (or #rrggbbaa, or a plain colour name) up to
/// &lt;/color&gt;, nested; &lt;b&gt;…&lt;/b&gt;; &lt;sprite=N&gt;; &lt;br&gt;. An unclosed colour runs to the
/// end; a stray closing tag is dropped; anything else in angle brackets is shown as written.
/// </summary>
public static class RichText
{
    private const int MaxTagLength = 48;

    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White, ["black"] = Color.Black, ["red"] = new(1, 0, 0), ["green"] = new(0, 1, 0),
        ["blue"] = new(0, 0, 1), ["yellow"] = new(1, 0.92f, 0.016f), ["orange"] = new(1, 0.5f, 0),
        ["purple"] = new(0.63f, 0.13f, 0.94f), ["grey"] = Color.Grey, ["gray"] = Color.Grey,
    };

    public static RichChar[] Parse(string? text, bool rich = true)
    {
        if (string.IsNullOrEmpty(text)) return [];
        var list = new List<RichChar>(text.Length);
        if (!rich || text.IndexOf('<') < 0)
        {
            // Plain text: no tag can change anything, so skip the tag scanner.
            AppendPlain(list, text, 0, text.Length, null, false);
            return list.ToArray();
        }

        var colours = new List<Color>();
        int bold = 0;
        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '<')
            {
                int close = text.IndexOf('>', i + 1);
                int nextOpen = text.IndexOf('<', i + 1);
                // The closing bracket must come before any further opening one, so in "a < b <b>"
                // the first bracket is text and the second still starts a tag. The length limit
                // counts the opening bracket, which leaves at most 47 characters inside.
                if (close > i && close - i <= MaxTagLength && (nextOpen < 0 || nextOpen > close)
                    && TryTag(text.AsSpan(i + 1, close - i - 1), list, colours, ref bold))
                {
                    i = close + 1;
                    continue;
                }
            }
            int start = i;
            // Searching from i + 1 puts a rejected bracket into the plain run and makes every turn
            // advance, so the loop ends.
            i = NextTagStart(text, i + 1);
            AppendPlain(list, text, start, i, colours.Count > 0 ? colours[^1] : null, bold > 0);
        }
        return list.ToArray();
    }

    private static int NextTagStart(string text, int from)
    {
        int n = text.IndexOf('<', from);
        return n < 0 ? text.Length : n;
    }

    private static void AppendPlain(List<RichChar> list, string text, int start, int end, Color? colour, bool bold)
    {
        int i = start;
        while (i < end)
        {
            // An unpaired surrogate becomes U+FFFD and uses up one char, so decoding resumes right
            // after it.
            if (Rune.DecodeFromUtf16(text.AsSpan(i, end - i), out var rune, out int used) != System.Buffers.OperationStatus.Done)
            {
                rune = Rune.ReplacementChar;
                used = 1;
            }
            i += used;
            int cp = rune.Value;
            // Dropping the carriage return makes "\r\n" a single line break.
            if (cp == '\r') continue;
            list.Add(new RichChar(cp, colour, bold));
        }
    }

    /// <summary>
    /// Returning false makes Parse show the tag as written, so every failing path leaves before
    /// touching the list, the colours or the bold depth.
    /// </summary>
    private static bool TryTag(ReadOnlySpan<char> tag, List<RichChar> list, List<Color> colours, ref int bold)
    {
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            if (colours.Count > 0) colours.RemoveAt(colours.Count - 1);
            return true;
        }
        // A depth rather than a flag: in "<b><b>x</b>y</b>" the y is still bold.
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase)) { bold++; return true; }
        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase)) { if (bold > 0) bold--; return true; }
        if (tag.Equals("br", StringComparison.OrdinalIgnoreCase) || tag.Equals("br/", StringComparison.OrdinalIgnoreCase))
        {
            list.Add(new RichChar('\n', colours.Count > 0 ? colours[^1] : null, bold > 0));
            return true;
        }
        if (TryValue(tag, "color", out var value))
        {
            if (!TryColour(value, out var c)) return false;
            colours.Add(c);
            return true;
        }
        // For "sprite index=3" the first attempt fails because "index" stands where the equals
        // sign should be, and the second reads 3.
        if (TryValue(tag, "sprite", out value) || TryValue(tag, "sprite index", out value))
        {
            // NumberStyles.None takes digits only, so "-1" fails and can't be mistaken for the
            // value that means no sprite.
            if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n)) return false;
            list.Add(new RichChar(0xFFFC, colours.Count > 0 ? colours[^1] : null, bold > 0, n));
            return true;
        }
        return false;
    }

    private static bool TryValue(ReadOnlySpan<char> tag, string name, out ReadOnlySpan<char> value)
    {
        value = default;
        if (!tag.StartsWith(name, StringComparison.OrdinalIgnoreCase)) return false;
        var rest = tag[name.Length..].TrimStart();
        if (rest.Length == 0 || rest[0] != '=') return false;
        value = rest[1..].Trim();
        // Only a matching pair of quotes is removed, and the length check keeps a lone quote from
        // being sliced as a pair.
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0]) value = value[1..^1];
        return true;
    }

    private static bool TryColour(ReadOnlySpan<char> value, out Color c)
    {
        if (value.Length > 0 && value[0] == '#') return Color.TryParseHex(value.ToString(), out c);
        return Named.TryGetValue(value.ToString(), out c);
    }

    /// <summary>The text without its tags (sprites as U+FFFC), for tests and measuring.</summary>
    public static string Strip(string? text)
    {
        // Parse has already replaced unpaired surrogates, on which ConvertFromUtf32 would throw.
        var chars = Parse(text);
        var sb = new StringBuilder(chars.Length);
        foreach (var c in chars) sb.Append(char.ConvertFromUtf32(c.Codepoint));
        return sb.ToString();
    }
}
