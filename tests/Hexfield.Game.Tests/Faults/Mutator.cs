using System.Text;
using System.Text.RegularExpressions;

namespace Hexfield.Game.Tests.Faults;

/// <summary>
/// Damages a good document the ways files get damaged or tampered with: cut short, bits flipped, a value
/// of the wrong type, nested deeper than any reader allows, a byte-order mark, data after the end, and
/// huge strings. Deterministic for a seed.
/// </summary>
internal sealed partial class Mutator(string good, int seed)
{
    public const int Kinds = 8;
    private readonly Random _rnd = new(seed);
    private readonly byte[] _bytes = Encoding.UTF8.GetBytes(good);
    private readonly System.Text.RegularExpressions.Match[] _values = ValueToken().Matches(good).Where(m => m.Groups["key"].Length == 0).ToArray();

    private static readonly string[] Wrong =
    [
        "\"x\"", "\"\"", "1", "-1", "0", "1.5", "-0", "1e309", "99999", "2147483647", "2147483648", "-2147483649",
        "true", "false", "null", "[]", "{}", "[[1]]", "{\"state\":\"1\"}", "[null]", "\"\\ud800\"", "\"\\u0000\"",
    ];

    // A string that is a key (followed by a colon) is left alone; the others are values.
    [GeneratedRegex("\"(?:[^\"\\\\]|\\\\.)*\"(?<key>\\s*:)?|-?\\d+(?:\\.\\d+)?(?:[eE][-+]?\\d+)?|true|false|null")]
    private static partial Regex ValueToken();

    public string Kind(int i) => (i % Kinds) switch
    {
        0 => "truncated",
        1 => "bit flips",
        2 => "wrong type",
        3 => "deep nesting",
        4 => "byte-order mark",
        5 => "trailing data",
        6 => "huge string",
        _ => "random bytes",
    };

    /// <summary>The i-th mutation as bytes (some kinds make text that is not valid UTF-8).</summary>
    public byte[] Bytes(int i)
    {
        var b = _bytes;
        switch (i % Kinds)
        {
            case 0:
                return b[.._rnd.Next(b.Length)];
            case 1:
            {
                var d = (byte[])b.Clone();
                for (int k = _rnd.Next(1, 4); k > 0; k--) d[_rnd.Next(d.Length)] ^= (byte)(1 << _rnd.Next(8));
                return d;
            }
            case 2:
                return Encoding.UTF8.GetBytes(WrongType());
            case 3:
            {
                int depth = _rnd.Next(60, 5000);
                var open = _rnd.Next(2) == 0 ? "[" : "{\"a\":";
                var close = open == "[" ? "]" : "}";
                var sb = new StringBuilder();
                for (int k = 0; k < depth; k++) sb.Append(open);
                // Either the whole document, or one value, buried deep.
                if (_rnd.Next(2) == 0 || _values.Length == 0) sb.Append(good);
                else
                {
                    var m = _values[_rnd.Next(_values.Length)];
                    sb.Clear().Append(good, 0, m.Index);
                    for (int k = 0; k < depth; k++) sb.Append(open);
                    sb.Append(m.Value);
                    for (int k = 0; k < depth; k++) sb.Append(close);
                    sb.Append(good, m.Index + m.Length, good.Length - m.Index - m.Length);
                    return Encoding.UTF8.GetBytes(sb.ToString());
                }
                for (int k = 0; k < depth; k++) sb.Append(close);
                return Encoding.UTF8.GetBytes(sb.ToString());
            }
            case 4:
                return _rnd.Next(3) switch
                {
                    0 => [0xEF, 0xBB, 0xBF, .. b],
                    1 => [0xEF, 0xBB, 0xBF, 0xEF, 0xBB, 0xBF, .. b],
                    _ => [0xFF, 0xFE, .. Encoding.Unicode.GetBytes(good)],
                };
            case 5:
            {
                string[] tails = ["x", "{}", "[]", ",", "}", "]", "\0", " 1", "\n{\"rows\":1}", new string('}', 100)];
                return [.. b, .. Encoding.UTF8.GetBytes(tails[_rnd.Next(tails.Length)])];
            }
            case 6:
            {
                var huge = new string((char)_rnd.Next('a', 'z' + 1), _rnd.Next(1 << 16, 1 << 20));
                if (_values.Length == 0) return Encoding.UTF8.GetBytes("\"" + huge + "\"");
                var m = _values[_rnd.Next(_values.Length)];
                return Encoding.UTF8.GetBytes(string.Concat(good.AsSpan(0, m.Index), "\"" + huge + "\"", good.AsSpan(m.Index + m.Length)));
            }
            default:
            {
                var d = (byte[])b.Clone();
                int at = _rnd.Next(d.Length), n = Math.Min(d.Length - at, _rnd.Next(1, 16));
                for (int k = 0; k < n; k++) d[at + k] = (byte)_rnd.Next(256);
                return d;
            }
        }
    }

    /// <summary>The i-th mutation as text, the way a reader of strings gets it.</summary>
    public string Text(int i) => Encoding.UTF8.GetString(Bytes(i));

    private string WrongType()
    {
        if (_values.Length == 0) return Wrong[_rnd.Next(Wrong.Length)];
        var sb = new StringBuilder(good);
        // Replace from the back so earlier offsets stay valid.
        var picks = Enumerable.Range(0, _rnd.Next(1, 3)).Select(_ => _values[_rnd.Next(_values.Length)]).Distinct().OrderByDescending(m => m.Index);
        foreach (var m in picks)
        {
            var value = m.Value;
            sb.Remove(m.Index, value.Length).Insert(m.Index, Wrong[_rnd.Next(Wrong.Length)]);
        }
        return sb.ToString();
    }
}
