/*
 * Reads preference values from a folder with a small hand-written JSON reader, ahead of the full
 * read. Read tries the main file, then its backup; for each, ReadFile loads the bytes and Parse
 * runs a Reader over them, gathering key and value pairs in a Found. Parse then trims those into
 * the two arrays that TryGet searches. The Reader's methods share one cursor, _at, and move it
 * forward only, so a failed parse is dropped whole rather than resumed. A document counts only
 * with format 1, a string under sha256, a values object and nothing but white space after it.
 */
using System.Globalization;
using System.Text;

namespace Hexfield.Engine;

/// <summary>
/// A quick look at the stored values in a preferences folder, for what must be known before the full read is done
/// (the window opens at its stored size while the store still reads). It neither checks the hash nor logs; the
/// full read decides, and whoever peeked puts right what differs. A file that cannot be read is passed over for
/// its backup, as the full read would; with neither, nothing is found.
/// </summary>
/// <remarks>
/// Its own small reader rather than the JSON library's: this runs on the window's thread before the window opens,
/// where compiling and loading the library's reader would cost more than reading the file.
/// </remarks>
public sealed class PrefsPeek
{
    /// <summary>
    /// Runs parallel to _values: one index gives a key and its value. Keys stay in document order
    /// and may repeat.
    /// </summary>
    private readonly string[] _keys;
    private readonly PrefValue[] _values;

    private PrefsPeek(string[] keys, PrefValue[] values)
    {
        _keys = keys;
        _values = values;
    }

    public static readonly PrefsPeek Nothing = new([], []);

    public static PrefsPeek Read(string folder)
    {
        var file = Path.Combine(folder, PreferencesStore.FileName);
        // ReadFile gives null for a missing, oversized, unreadable or malformed file, so each of
        // those falls through to the next choice. A well-formed file with an empty values object
        // is not null, so the backup is then left alone.
        return ReadFile(file) ?? ReadFile(file + ".bak") ?? Nothing;
    }

    /// <summary>The values of a preferences document as the full read would find them, without its hash; null when it is not one.</summary>
    public static PrefsPeek? Parse(byte[] bytes)
    {
        var found = new Found();
        // Reader is a struct that changes its own cursor, so it must stay in a plain local; a
        // readonly copy would lose the moves.
        var r = new Reader(bytes);
        if (!r.Document(found)) return null;
        // Found's arrays usually have spare slots, while TryGet takes the array length as the
        // number of entries, so exactly Count are copied.
        var keys = new string[found.Count];
        var values = new PrefValue[found.Count];
        Array.Copy(found.Keys, keys, found.Count);
        Array.Copy(found.Values, values, found.Count);
        return new PrefsPeek(keys, values);
    }

    // Plain arrays: a list of a value type of ours would be compiled on the spot, which this reader is here to avoid.
    private sealed class Found
    {
        public string[] Keys = new string[16];
        public PrefValue[] Values = new PrefValue[16];
        public int Count;

        public void Add(string key, PrefValue value)
        {
            // The 17th entry doubles both arrays from 16 to 32. They grow together, so Count stays
            // a valid index into either.
            if (Count == Keys.Length)
            {
                var keys = new string[Count * 2];
                var values = new PrefValue[Count * 2];
                Array.Copy(Keys, keys, Count);
                Array.Copy(Values, values, Count);
                Keys = keys;
                Values = values;
            }
            Keys[Count] = key;
            Values[Count] = value;
            Count++;
        }
    }

    /// <summary>The stored value under <paramref name="key"/>, of whatever kind; false when it is missing.</summary>
    public bool TryGet(string key, out PrefValue value)
    {
        // The last one, as a repeated key in a document would be read.
        for (int i = _keys.Length - 1; i >= 0; i--)
        {
            // Ordinal, like the store's own dictionary: "Volume" and "volume" are different keys.
            if (!string.Equals(_keys[i], key, StringComparison.Ordinal)) continue;
            value = _values[i];
            return true;
        }
        // The default value has kind Int and number 0, which looks like a stored zero, so callers
        // must go by the returned bool.
        value = default;
        return false;
    }

    private static PrefsPeek? ReadFile(string path)
    {
        try
        {
            var info = new FileInfo(path);
            // The length is checked before reading, so an oversized file is never loaded into
            // memory.
            if (!info.Exists || info.Length > PreferencesStore.MaxFileBytes) return null;
            return Parse(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Also covers a file that vanishes or is locked between the check and the read. Other
            // exceptions reach the caller.
            return null;
        }
    }

    // Strict JSON (no comments, no trailing commas), as the full read parses it.
    private struct Reader(byte[] b)
    {
        /// <summary>
        /// Value calls itself for each nested object or array; this limit makes deep nesting fail
        /// the parse instead of exhausting the stack.
        /// </summary>
        private const int MaxDepth = 64;
        /// <summary>
        /// Index of the next unread byte.
        /// </summary>
        private int _at;

        public bool Document(Found found)
        {
            // A byte-order mark (an editor's doing) is harmless.
            if (b.Length >= 3 && b[0] == 0xEF && b[1] == 0xBB && b[2] == 0xBF) _at = 3;
            // Members may come in any order, so these are only judged at the end. If format or
            // hash repeats, the last one decides.
            bool format = false, hash = false, hasValues = false;
            if (!Take((byte)'{')) return false;
            if (!Take((byte)'}'))
            {
                do
                {
                    if (!String(out var name) || !Take((byte)':')) return false;
                    if (name == "values")
                    {
                        if (!Values(found)) return false;
                        hasValues = true;
                    }
                    else if (name == "hexfield-preferences")
                    {
                        if (!Number(out var text)) return false;
                        // Compared as text, so 1.0 or 1e0 does not count as format 1.
                        format = text == "1";
                    }
                    else if (name == "sha256")
                    {
                        // The next byte is looked at directly, so white space must go first. Only
                        // the presence of a string is noted here; Value then steps over it.
                        SkipSpace();
                        hash = _at < b.Length && b[_at] == '"';
                        if (!Value(0)) return false;
                    }
                    else if (!Value(0)) return false;
                } while (Take((byte)','));
                if (!Take((byte)'}')) return false;
            }
            SkipSpace();
            return _at == b.Length && format && hash && hasValues;
        }

        private bool Values(Found found)
        {
            // A repeated "values" member starts afresh, so the last object replaces the earlier
            // one instead of adding to it.
            found.Count = 0;
            if (!Take((byte)'{')) return false;
            if (Take((byte)'}')) return true;
            do
            {
                // Each entry is an object with a single member named after its type, such as
                // "lives":{"int":3}. A second member inside it fails at the closing brace check
                // below.
                if (!String(out var key) || !Take((byte)':') || !Take((byte)'{')) return false;
                if (!String(out var tag) || !Take((byte)':')) return false;
                PrefValue v;
                if (tag == "int")
                {
                    // Number accepts any JSON number, but int.TryParse with only a leading sign
                    // allowed refuses 1.0, 1e3 and 3000000000. One such value rejects the whole
                    // document.
                    if (!Number(out var text) || !int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i)) return false;
                    v = PrefValue.Of(i);
                }
                else if (tag == "float")
                {
                    SkipSpace();
                    // JSON numbers cannot express NaN or the infinities, so they are spelled as
                    // strings.
                    if (_at < b.Length && b[_at] == '"')
                    {
                        if (!String(out var s)) return false;
                        if (s == "NaN") v = PrefValue.Of(float.NaN);
                        else if (s == "Infinity") v = PrefValue.Of(float.PositiveInfinity);
                        else if (s == "-Infinity") v = PrefValue.Of(float.NegativeInfinity);
                        else return false;
                    }
                    else
                    {
                        // Text such as 1e999 can parse to infinity, hence the IsFinite test. The
                        // invariant culture keeps the dot as decimal separator on every system.
                        if (!Number(out var text) || !float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) || !float.IsFinite(f)) return false;
                        v = PrefValue.Of(f);
                    }
                }
                else if (tag == "string")
                {
                    if (!String(out var s)) return false;
                    v = PrefValue.Of(s);
                }
                else return false;
                if (!Take((byte)'}')) return false;
                found.Add(key, v);
            } while (Take((byte)','));
            return Take((byte)'}');
        }

        private bool Value(int depth)
        {
            if (depth > MaxDepth) return false;
            SkipSpace();
            if (_at >= b.Length) return false;
            switch (b[_at])
            {
                case (byte)'"': return String(out _);
                case (byte)'{':
                    _at++;
                    if (Take((byte)'}')) return true;
                    do
                    {
                        if (!String(out _) || !Take((byte)':') || !Value(depth + 1)) return false;
                    } while (Take((byte)','));
                    return Take((byte)'}');
                case (byte)'[':
                    _at++;
                    if (Take((byte)']')) return true;
                    do
                    {
                        if (!Value(depth + 1)) return false;
                    } while (Take((byte)','));
                    return Take((byte)']');
                case (byte)'t': return Word("true"u8);
                case (byte)'f': return Word("false"u8);
                case (byte)'n': return Word("null"u8);
                default: return Number(out _);
            }
        }

        /// <summary>
        /// Does not look at what follows the word: in "truex" the x is left for the caller's next
        /// Take, which fails on it.
        /// </summary>
        private bool Word(ReadOnlySpan<byte> word)
        {
            if (b.Length - _at < word.Length) return false;
            for (int i = 0; i < word.Length; i++)
                if (b[_at + i] != word[i]) return false;
            _at += word.Length;
            return true;
        }

        // -?(0|[1-9][0-9]*)(.[0-9]+)?([eE][+-]?[0-9]+)?
        private bool Number(out string text)
        {
            text = "";
            SkipSpace();
            int start = _at;
            if (_at < b.Length && b[_at] == '-') _at++;
            if (_at >= b.Length || !IsDigit(b[_at])) return false;
            // A leading zero ends the whole part, so 01 stops after the 0 and the caller fails on
            // the 1.
            if (b[_at] == '0') _at++;
            else while (_at < b.Length && IsDigit(b[_at])) _at++;
            if (_at < b.Length && b[_at] == '.')
            {
                _at++;
                if (!Digits()) return false;
            }
            if (_at < b.Length && (b[_at] == 'e' || b[_at] == 'E'))
            {
                _at++;
                if (_at < b.Length && (b[_at] == '+' || b[_at] == '-')) _at++;
                if (!Digits()) return false;
            }
            text = Encoding.ASCII.GetString(b, start, _at - start);
            return true;
        }

        private bool Digits()
        {
            int start = _at;
            while (_at < b.Length && IsDigit(b[_at])) _at++;
            // At least one digit is required, which is what rejects "1." and "1e".
            return _at > start;
        }

        private static bool IsDigit(byte c) => c >= '0' && c <= '9';

        private bool String(out string value)
        {
            value = "";
            SkipSpace();
            if (_at >= b.Length || b[_at] != '"') return false;
            int start = ++_at;
            // Stays null until the first escape, so a string without escapes is decoded in one go.
            // From then on, run marks the first byte not yet copied into it.
            StringBuilder? built = null;
            int run = start;
            while (true)
            {
                if (_at >= b.Length) return false;
                // Scanning single bytes works because every byte of a multi-byte UTF-8 character
                // is 0x80 or above, so none can pass for a quote or backslash.
                byte c = b[_at];
                if (c == '"') break;
                if (c < 0x20) return false;
                if (c != '\\')
                {
                    _at++;
                    continue;
                }
                built ??= new StringBuilder();
                // Copies the plain stretch before the escape. For ab\ncd this adds "ab", the
                // switch adds the line feed, and "cd" is added after the loop.
                if (Decode(run, _at) is not { } part) return false;
                built.Append(part);
                _at++;
                if (_at >= b.Length) return false;
                switch (b[_at])
                {
                    case (byte)'"': built.Append('"'); break;
                    case (byte)'\\': built.Append('\\'); break;
                    case (byte)'/': built.Append('/'); break;
                    case (byte)'b': built.Append('\b'); break;
                    case (byte)'f': built.Append('\f'); break;
                    case (byte)'n': built.Append('\n'); break;
                    case (byte)'r': built.Append('\r'); break;
                    case (byte)'t': built.Append('\t'); break;
                    case (byte)'u':
                        // Five bytes are needed: the u and its four hex digits.
                        if (b.Length - _at < 5) return false;
                        int code = 0;
                        for (int i = 1; i <= 4; i++)
                        {
                            int h = Hex(b[_at + i]);
                            if (h < 0) return false;
                            code = code * 16 + h;
                        }
                        // One UTF-16 unit is added per escape, so a character written as a
                        // surrogate pair forms from two escapes in a row.
                        built.Append((char)code);
                        // Stops on the last hex digit; the shared step after the switch moves past
                        // it, as for the one-letter escapes.
                        _at += 4;
                        break;
                    default: return false;
                }
                _at++;
                run = _at;
            }
            if (built == null)
            {
                if (Decode(start, _at) is not { } plain) return false;
                value = plain;
            }
            else
            {
                if (Decode(run, _at) is not { } tail) return false;
                value = built.Append(tail).ToString();
            }
            _at++;
            return true;
        }

        // Invalid UTF-8 makes the document unreadable, as it does for the full read.
        private static readonly UTF8Encoding Utf8Text = new(false, true);

        /// <summary>
        /// Utf8Text throws on invalid bytes instead of substituting characters; the null passes
        /// that on as a failed parse.
        /// </summary>
        private readonly string? Decode(int from, int to)
        {
            try
            {
                return Utf8Text.GetString(b, from, to - from);
            }
            catch (DecoderFallbackException)
            {
                return null;
            }
        }

        private static int Hex(byte c) => c >= '0' && c <= '9' ? c - '0' : c >= 'a' && c <= 'f' ? c - 'a' + 10 : c >= 'A' && c <= 'F' ? c - 'A' + 10 : -1;

        /// <summary>
        /// On a mismatch only white space has been passed, so callers can use it to test for an
        /// optional comma or closing bracket and then try something else.
        /// </summary>
        private bool Take(byte c)
        {
            SkipSpace();
            if (_at >= b.Length || b[_at] != c) return false;
            _at++;
            return true;
        }

        private void SkipSpace()
        {
            while (_at < b.Length && (b[_at] == ' ' || b[_at] == '\t' || b[_at] == '\n' || b[_at] == '\r')) _at++;
        }
    }
}
