namespace Hexfield.Game;

/// <summary>
/// The heads won but not yet seen in the list nor worn: the list marks them "New" and opens at the first.
/// Kept as one stored line of ids, like the worn heads.
/// </summary>
public static class NewHeads
{
    public static List<string> All() =>
        StoredKeys.NewHeads.Read().Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Distinct().ToList();

    public static bool Contains(string id) => All().Contains(id);

    public static void Mark(string id)
    {
        if (string.IsNullOrWhiteSpace(id) || id.Contains(' ')) return;
        var all = All();
        if (all.Contains(id)) return;
        all.Add(id);
        Write(all);
    }

    public static void Clear(string id)
    {
        var all = All();
        if (all.Remove(id)) Write(all);
    }

    /// <summary>Every new head has been seen (the list was shown with them).</summary>
    public static void ClearAll()
    {
        if (All().Count > 0) Write([]);
    }

    private static void Write(List<string> ids)
    {
        var line = string.Join(" ", ids);
        // A line past the stored limit would read back as nothing; the oldest marks go first.
        while (line.Length > StoredKeys.MAX_ID_TEXT && ids.Count > 0)
        {
            ids.RemoveAt(0);
            line = string.Join(" ", ids);
        }
        StoredKeys.NewHeads.Write(line);
    }
}
