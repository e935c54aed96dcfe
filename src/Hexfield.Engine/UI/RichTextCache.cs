namespace Hexfield.Engine;

/// <summary>
/// Parsed texts that several labels share: a counter or a call-out that changes between texts known in
/// advance finds each one parsed here, so a change during play parses (and allocates) nothing.
/// </summary>
public sealed class RichTextCache
{
    private readonly Dictionary<string, RichChar[]> _parsed = new(StringComparer.Ordinal);

    public int Count => _parsed.Count;

    /// <summary>Parses the text now, once; a text already here is kept.</summary>
    public void Add(string text)
    {
        if (!string.IsNullOrEmpty(text) && !_parsed.ContainsKey(text)) _parsed[text] = RichText.Parse(text);
    }

    public bool TryGet(string text, out RichChar[] chars) => _parsed.TryGetValue(text, out chars!);
}
