using System.Globalization;

namespace Hexfield.Engine;

/// <summary>
/// One stored key and the values it may hold. A file can carry a valid checksum and still hold what the game
/// cannot use (edited by hand, written by an older or broken build), so every read goes through the key's rule:
/// a value of the wrong kind or out of range is logged once, naming the key, and read as the default or the
/// nearest valid value, and play goes on. Missing keys read as the default without a word.
/// </summary>
public abstract class StoredKey
{
    protected StoredKey(string key) => Key = key;

    public string Key { get; }
    public abstract PrefKind Kind { get; }

    /// <summary>Values a damaged or hostile file may hold for this key: the edges, past them, and other kinds.</summary>
    public abstract IEnumerable<PrefValue> HostileValues { get; }

    /// <summary>The value the game would use for <paramref name="stored"/>, as a text (for tests and messages).</summary>
    public abstract string Describe(PrefValue stored);

    protected bool TryRead(out PrefValue value, string fallback)
    {
        if (!Prefs.TryGet(Key, out value)) return false;
        if (value.Kind == Kind) return true;
        Reject($"holds {KindName(value.Kind)} where {KindName(Kind)} belongs", fallback);
        return false;
    }

    protected void Reject(string why, string used) =>
        Log.WarningOnce("stored-value " + Key, $"Stored value '{Log.Quote(Key, 80)}' {why}; using {used}.");

    private static string KindName(PrefKind kind) => kind switch
    {
        PrefKind.Int => "a whole number",
        PrefKind.Float => "a number",
        _ => "a text",
    };

    protected static readonly PrefValue[] OtherKinds = [PrefValue.Of("12"), PrefValue.Of(0.5f), PrefValue.Of(3)];
}

/// <summary>
/// A whole number within <see cref="Min"/>..<see cref="Max"/>. A count out of range reads as the nearest valid
/// value; an enumeration's or a switch's (<paramref name="choice"/>) as the default, since the nearest member
/// means nothing.
/// </summary>
public sealed class StoredInt(string key, int defaultValue, int min, int max, bool choice = false) : StoredKey(key)
{
    public int Default { get; } = defaultValue;
    public int Min { get; } = min;
    public int Max { get; } = max;
    public bool Choice { get; } = choice;
    public override PrefKind Kind => PrefKind.Int;

    /// <summary>A switch stored as 0 (off, the default) or 1 (on).</summary>
    public static StoredInt Switch(string key) => new(key, 0, 0, 1, choice: true);

    public int Read()
    {
        if (!TryRead(out var v, Default.ToString(CultureInfo.InvariantCulture))) return Default;
        if (v.Int >= Min && v.Int <= Max) return v.Int;
        int used = Choice ? Default : Math.Clamp(v.Int, Min, Max);
        Reject(Choice ? $"is {v.Int}, not one of {Min}..{Max}" : $"is {v.Int}, {(v.Int < Min ? "below " + Min : "above " + Max)}",
            used.ToString(CultureInfo.InvariantCulture));
        return used;
    }

    public bool ReadFlag() => Read() != 0;

    /// <summary>Stores the value, brought within the rule first.</summary>
    public void Write(int value) => Prefs.SetInt(Key, Math.Clamp(value, Min, Max));

    public override IEnumerable<PrefValue> HostileValues =>
        new[] { int.MinValue, -1, Min == int.MinValue ? Min : Min - 1, Min, Max, Max == int.MaxValue ? Max : Max + 1, int.MaxValue }
            .Distinct().Select(PrefValue.Of).Concat(OtherKinds.Where(o => o.Kind != PrefKind.Int));

    public override string Describe(PrefValue stored) => $"{ValueOf(stored)}";

    /// <summary>What <see cref="Read"/> would give were <paramref name="peek"/>'s value stored, without a word.</summary>
    public int Peek(PrefsPeek peek) => peek.TryGet(Key, out var v) ? ValueOf(v) : Default;

    private int ValueOf(PrefValue stored) =>
        stored.Kind != PrefKind.Int ? Default : stored.Int >= Min && stored.Int <= Max ? stored.Int : Choice ? Default : Math.Clamp(stored.Int, Min, Max);
}

/// <summary>A number within <see cref="Min"/>..<see cref="Max"/>; not-a-number reads as the default.</summary>
public sealed class StoredFloat(string key, float defaultValue, float min, float max) : StoredKey(key)
{
    public float Default { get; } = defaultValue;
    public float Min { get; } = min;
    public float Max { get; } = max;
    public override PrefKind Kind => PrefKind.Float;

    public float Read()
    {
        var fallback = Default.ToString(CultureInfo.InvariantCulture);
        if (!TryRead(out var v, fallback)) return Default;
        var f = v.Float;
        if (float.IsNaN(f)) { Reject("is not a number", fallback); return Default; }
        if (f < Min) { Reject($"is {f.ToString(CultureInfo.InvariantCulture)}, below {Min.ToString(CultureInfo.InvariantCulture)}", Min.ToString(CultureInfo.InvariantCulture)); return Min; }
        if (f > Max) { Reject($"is {f.ToString(CultureInfo.InvariantCulture)}, above {Max.ToString(CultureInfo.InvariantCulture)}", Max.ToString(CultureInfo.InvariantCulture)); return Max; }
        return f;
    }

    public void Write(float value) => Prefs.SetFloat(Key, float.IsNaN(value) ? Default : Math.Clamp(value, Min, Max));

    public override IEnumerable<PrefValue> HostileValues =>
        new[] { float.NaN, float.NegativeInfinity, -1f, Min, Max, Max + 1f, float.MaxValue, float.PositiveInfinity }
            .Select(PrefValue.Of).Concat(OtherKinds.Where(o => o.Kind != PrefKind.Float));

    public override string Describe(PrefValue stored) =>
        (stored.Kind != PrefKind.Float || float.IsNaN(stored.Float) ? Default : Math.Clamp(stored.Float, Min, Max)).ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// A text of at most <see cref="MaxLength"/> characters; with <paramref name="valid"/>, only the texts it accepts
/// (an enumeration's names, a catalogue's ids). Anything else reads as the default.
/// </summary>
public sealed class StoredText(string key, string defaultValue, int maxLength, Func<string, bool>? valid = null) : StoredKey(key)
{
    public string Default { get; } = defaultValue;
    public int MaxLength { get; } = maxLength;
    public override PrefKind Kind => PrefKind.String;

    public string Read()
    {
        var fallback = $"'{Default}'";
        if (!TryRead(out var v, fallback)) return Default;
        var s = v.Str ?? "";
        if (s.Length > MaxLength) { Reject($"is {s.Length} characters long, more than {MaxLength}", fallback); return Default; }
        if (valid != null && !valid(s)) { Reject($"is '{Log.Quote(s, 80)}', not one of its values", fallback); return Default; }
        return s;
    }

    public void Write(string value) => Prefs.SetString(Key, value);

    public override IEnumerable<PrefValue> HostileValues =>
        new[] { PrefValue.Of(""), PrefValue.Of(new string('x', MaxLength + 1)), PrefValue.Of("\u001b[2J\0"), PrefValue.Of(-1), PrefValue.Of(float.NaN) };

    public override string Describe(PrefValue stored) =>
        stored.Kind == PrefKind.String && (stored.Str ?? "").Length <= MaxLength && (valid == null || valid(stored.Str ?? "")) ? stored.Str ?? "" : Default;
}
