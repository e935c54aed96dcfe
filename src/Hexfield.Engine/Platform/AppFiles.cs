namespace Hexfield.Engine;

/// <summary>
/// Whole-file reads and writes inside the application's folders and nowhere else. Names come from the game
/// (and from what the player types in the level editor), so each is checked: relative, no "..", no NUL or
/// other characters that some system reads specially, and no symbolic link on the way that leads out of the
/// folder. A refused or failed write returns false and logs one line; it never throws to the game.
/// </summary>
public static class AppFiles
{
    private const int MaxNameLength = 200;
    private static readonly char[] Forbidden = ['<', '>', ':', '"', '|', '?', '*', '\\', '/'];
    private static readonly string[] DeviceNames =
        ["CON", "PRN", "AUX", "NUL", "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9",
         "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9"];

    /// <summary>Writes <paramref name="relativeName"/> ("a.json" or "saves/a.json") under an app folder, atomically.</summary>
    public static bool WriteAllText(AppFolder folder, string relativeName, string text) =>
        WriteAllText(AppPaths.FolderOf(folder), relativeName, text);

    /// <summary>Writes under <paramref name="root"/>, which must lie inside the user data folder.</summary>
    public static bool WriteAllText(string root, string relativeName, string text) =>
        Write(root, relativeName, text, allowSubfolders: true);

    /// <summary>The text of a file under an app folder, or null when it is missing, unreadable or refused.</summary>
    public static string? ReadAllText(AppFolder folder, string relativeName) =>
        Read(AppPaths.FolderOf(folder), relativeName, allowSubfolders: true);

    internal static bool Write(string root, string relativeName, string text, bool allowSubfolders)
    {
        ArgumentNullException.ThrowIfNull(text);
        var target = Resolve(root, relativeName, allowSubfolders, create: true, out var why);
        if (target == null)
        {
            Log.Warning($"Refused to write '{Printable(relativeName)}': {why}.");
            return false;
        }
        var error = AtomicFile.TryWrite(target, text);
        if (error != null)
        {
            Log.Warning($"Could not write {target}: {error}");
            return false;
        }
        return true;
    }

    internal static string? Read(string root, string relativeName, bool allowSubfolders)
    {
        var target = Resolve(root, relativeName, allowSubfolders, create: false, out _);
        if (target == null || !File.Exists(target)) return null;
        try { return File.ReadAllText(target); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not read {target}: {e.Message}");
            return null;
        }
    }

    /// <summary>True for a single file or folder name that is safe on every system the game runs on.</summary>
    public static bool IsSafeName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxNameLength) return false;
        if (name == "." || name == "..") return false;
        foreach (var c in name)
            if (char.IsControl(c) || Array.IndexOf(Forbidden, c) >= 0) return false;
        // Windows drops trailing dots and spaces, so "a." would land on "a".
        if (name[^1] is '.' or ' ') return false;
        var stem = name.Split('.')[0].TrimEnd(' ');
        foreach (var d in DeviceNames)
            if (string.Equals(stem, d, StringComparison.OrdinalIgnoreCase)) return false;
        return true;
    }

    /// <summary>
    /// The real path for a name under a root, or null (with the reason) when the name is unsafe or the path
    /// would leave the root; with <paramref name="create"/>, missing folders on the way are made.
    /// </summary>
    internal static string? Resolve(string root, string? relativeName, bool allowSubfolders, bool create, out string why)
    {
        why = "";
        if (relativeName == null) { why = "no name"; return null; }
        if (relativeName.Contains('\0')) { why = "the name holds a NUL character"; return null; }
        if (Path.IsPathRooted(relativeName) || relativeName.StartsWith('/') || relativeName.StartsWith('\\'))
        {
            why = "absolute paths are not allowed";
            return null;
        }
        var parts = relativeName.Split('/');
        if (parts.Length > 1 && !allowSubfolders) { why = "folder separators are not allowed"; return null; }
        foreach (var part in parts)
            if (!IsSafeName(part)) { why = part == ".." ? "the name climbs out of the folder" : $"'{Printable(part)}' is not a safe name"; return null; }

        try
        {
            // The data folder itself may be wherever the player keeps it (a link included); everything under it must stay under it.
            var data = RealPath(AppPaths.DataFolder);
            var rootFull = Path.GetFullPath(root);
            var rootReal = RealPath(rootFull);
            if (!IsInside(rootReal, data)) { why = "the folder is not one of the application's folders"; return null; }
            if (create)
            {
                if (!Directory.Exists(data)) Directory.CreateDirectory(data);
                var rel = Path.GetRelativePath(data, rootReal);
                var cur = data;
                if (rel != ".")
                    foreach (var comp in rel.Split(Path.DirectorySeparatorChar))
                        if ((cur = Step(cur, comp, data)) == null) { why = "a link on the way leads outside the application's folders"; return null; }
                for (int i = 0; i < parts.Length - 1; i++)
                    if ((cur = Step(cur, parts[i], rootReal)) == null) { why = "a link on the way leads outside the application's folders"; return null; }
            }
            var named = Path.Combine(rootReal, Path.Combine(parts));
            // A link under the file's own name is never written through, wherever it points.
            if (create && AtomicFile.InTheWay(named) is { } blocked) { why = blocked; return null; }
            var target = RealPath(named);
            if (!IsInside(target, rootReal) || target == rootReal) { why = "the path leads outside the application's folders"; return null; }
            if (Directory.Exists(target)) { why = "a folder has that name"; return null; }
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            why = e.Message;
            return null;
        }
    }

    // Goes one folder down from a real folder, making it when missing; null when a link leads outside the anchor.
    private static string? Step(string cur, string comp, string anchor)
    {
        var next = Path.Combine(cur, comp);
        var real = RealPath(next);
        if (!IsInside(real, anchor)) return null;
        if (!Directory.Exists(real))
        {
            if (File.Exists(real)) throw new IOException($"{real} is a file, not a folder");
            Directory.CreateDirectory(real);
        }
        return real;
    }

    /// <summary>True when <paramref name="path"/> is <paramref name="root"/> or below it (both real, absolute).</summary>
    internal static bool IsInside(string path, string root)
    {
        var rel = Path.GetRelativePath(root, path);
        if (rel == ".") return true;
        if (Path.IsPathRooted(rel)) return false;
        return rel != ".." && !rel.StartsWith(".." + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }

    /// <summary>The absolute path with every symbolic link on the way followed (missing parts kept as named).</summary>
    internal static string RealPath(string path)
    {
        int links = 0;
        var full = Path.GetFullPath(path);
        var root = Path.GetPathRoot(full)!;
        return Walk(root, full[root.Length..], ref links);
    }

    private static string Walk(string cur, string rest, ref int links)
    {
        foreach (var comp in rest.Split(['/', Path.DirectorySeparatorChar], StringSplitOptions.RemoveEmptyEntries))
        {
            if (comp == ".") continue;
            if (comp == "..")
            {
                cur = Path.GetDirectoryName(cur) ?? cur;
                continue;
            }
            var next = Path.Combine(cur, comp);
            var link = new FileInfo(next).LinkTarget;
            if (link == null)
            {
                cur = next;
                continue;
            }
            if (++links > 40) throw new IOException($"too many symbolic links at {next}");
            if (Path.IsPathRooted(link))
            {
                var linkRoot = Path.GetPathRoot(link)!;
                cur = Walk(linkRoot, link[linkRoot.Length..], ref links);
            }
            else cur = Walk(cur, link, ref links);
        }
        return cur;
    }

    internal static string Printable(string? s) =>
        s == null ? "" : new string(s.Select(c => char.IsControl(c) ? '?' : c).ToArray());
}

/// <summary>Files the game can always make again, in the cache folder.</summary>
public static class CacheFiles
{
    /// <summary>
    /// The path where <paramref name="name"/> may be written in the cache folder (made when missing), or null
    /// (and one log line) when a link stands in for the folder or the file, or a folder for the file: whatever
    /// writes there would follow it.
    /// </summary>
    public static string? Prepare(string name)
    {
        var folder = AppPaths.CacheFolder;
        var path = Path.Combine(folder, name);
        string? why = null;
        if (!AppFiles.IsSafeName(name)) why = "not a plain file name";
        else if (new FileInfo(folder).LinkTarget != null) why = $"a link is in the way at {folder}";
        else
        {
            try
            {
                Directory.CreateDirectory(folder);
                why = AtomicFile.InTheWay(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { why = e.Message; }
        }
        if (why == null)
        {
            AtomicFile.SweepFolder(folder);
            return path;
        }
        Log.Warning($"Refused to write '{AppFiles.Printable(path)}': {why}.");
        return null;
    }
}

/// <summary>Level texts that the level editor saves into the user levels folder, one "name.json" each.</summary>
public static class LevelFiles
{
    /// <summary>Writes &lt;levels folder&gt;/&lt;name&gt;.json; false (and one log line) when refused or failed.</summary>
    public static bool TrySave(string name, string text)
    {
        if (!AppFiles.IsSafeName(name))
        {
            Log.Warning($"Refused to save level '{AppFiles.Printable(name)}': not a plain file name.");
            return false;
        }
        return AppFiles.Write(AppPaths.LevelsFolder, name + ".json", text, allowSubfolders: false);
    }

    /// <summary>The text of a level saved in the user levels folder, or null.</summary>
    public static string? LoadText(string name) =>
        AppFiles.IsSafeName(name) ? AppFiles.Read(AppPaths.LevelsFolder, name + ".json", allowSubfolders: false) : null;

    /// <summary>Where <see cref="TrySave"/> writes a name (for messages); null for a refused name.</summary>
    public static string? PathOf(string name) =>
        AppFiles.IsSafeName(name) ? Path.Combine(AppPaths.LevelsFolder, name + ".json") : null;
}
