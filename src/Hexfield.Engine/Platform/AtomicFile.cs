using System.Runtime.InteropServices;
using System.Text;

namespace Hexfield.Engine;

/// <summary>
/// The steps of a whole-file save, in order: the temporary file made, written, flushed, the old file moved to
/// its backup (when kept), and the new one renamed over it.
/// </summary>
public enum FileStep { Open, Write, Flush, Rename, Replace }

/// <summary>
/// Lets tests make a save fail at a chosen step (disk full, permission denied) without a real broken disk.
/// <see cref="Inject"/> gets the step and the final path and returns the exception to throw, or null.
/// </summary>
public sealed class FileFaults
{
    public Func<FileStep, string, Exception?>? Inject { get; set; }
    /// <summary>Told the final path once a save has landed.</summary>
    public Action<string>? Landed { get; set; }

    internal void At(FileStep step, string path)
    {
        if (Inject?.Invoke(step, path) is { } e) throw e;
    }
}

/// <summary>Why a save did not land, in the terms a player is told.</summary>
public enum SaveTrouble { None, DiskFull, ReadOnly, NoFolder, Other }

/// <summary>
/// Whole-file replacement that never leaves a half-written file under the final name: write a temporary file
/// in the same folder, flush it to the disk, then rename it over the old one.
/// </summary>
public static partial class AtomicFile
{
    private static readonly UTF8Encoding Utf8NoBom = new(false);

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="text"/>. With a backup path, the file that was
    /// there is renamed to it first, so the previous good copy survives. Returns null on success, else the
    /// reason; the old file is then unchanged.
    /// </summary>
    public static string? TryWrite(string path, string text, string? backupPath = null) => TryWrite(path, text, backupPath, out _);

    /// <summary>As <see cref="TryWrite(string, string, string?)"/>, telling what kind of trouble stopped a failed save.</summary>
    public static string? TryWrite(string path, string text, string? backupPath, out SaveTrouble trouble)
    {
        trouble = SaveTrouble.Other;
        // Never through a link (it may lead anywhere) nor over a folder: refused, the old state kept.
        if ((InTheWay(path) ?? (backupPath != null ? InTheWay(backupPath) : null)) is { } blocked) return blocked;
        var faults = Runtime.Current.Service<FileFaults>();
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var temp = Path.Combine(dir, "." + Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N")[..12] + ".tmp");
        bool tempMade = false, movedToBackup = false;
        try
        {
            faults.At(FileStep.Open, path);
            // CreateNew: never follow something planted under the temporary name.
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                tempMade = true;
                faults.At(FileStep.Write, path);
                var bytes = Utf8NoBom.GetBytes(text);
                fs.Write(bytes, 0, bytes.Length);
                faults.At(FileStep.Flush, path);
                fs.Flush(flushToDisk: true);
            }
            faults.At(FileStep.Rename, path);
            if (backupPath != null && File.Exists(path))
            {
                File.Move(path, backupPath, overwrite: true);
                movedToBackup = true;
            }
            faults.At(FileStep.Replace, path);
            File.Move(temp, path, overwrite: true);
            tempMade = false;
            SyncFolder(dir);
            trouble = SaveTrouble.None;
            faults.Landed?.Invoke(path);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            trouble = Classify(e);
            if (tempMade) TryDelete(temp);
            // The new file did not land: put the old one back under its name.
            if (movedToBackup && !File.Exists(path))
            {
                try { File.Move(backupPath!, path); } catch (Exception) { /* the backup still holds it */ }
            }
            return e.Message;
        }
    }

    // errno on Unix (the runtime keeps it as the HResult), the Win32 code under 0x8007xxxx on Windows.
    private const int ENOSPC = 28, EROFS = 30, EDQUOT = 122, ERROR_WRITE_PROTECT = 19, ERROR_HANDLE_DISK_FULL = 39, ERROR_DISK_FULL = 112;

    /// <summary>What a failed file operation means for the player.</summary>
    public static SaveTrouble Classify(Exception e)
    {
        if (e is UnauthorizedAccessException or System.Security.SecurityException) return SaveTrouble.ReadOnly;
        if (e is DirectoryNotFoundException) return SaveTrouble.NoFolder;
        bool windows = (e.HResult & unchecked((int)0xFFFF0000)) == unchecked((int)0x80070000);
        int code = windows ? e.HResult & 0xFFFF : e.HResult;
        return (windows, code) switch
        {
            (false, ENOSPC or EDQUOT) or (true, ERROR_DISK_FULL or ERROR_HANDLE_DISK_FULL) => SaveTrouble.DiskFull,
            (false, EROFS) or (true, ERROR_WRITE_PROTECT) => SaveTrouble.ReadOnly,
            _ => SaveTrouble.Other,
        };
    }

    /// <summary>Why a plain file cannot be written at <paramref name="path"/> (a link or a folder stands there), or null.</summary>
    public static string? InTheWay(string path)
    {
        try
        {
            if (new FileInfo(path).LinkTarget != null) return $"a link is in the way at {path}";
            if (Directory.Exists(path)) return $"a folder is in the way at {path}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return e.Message; }
        return null;
    }

    /// <summary>Removes temporary files that a killed writer left beside <paramref name="path"/>.</summary>
    public static void CleanLeftovers(string path)
    {
        try { SweepFolder(Path.GetDirectoryName(Path.GetFullPath(path))!, Path.GetFileName(path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { }
    }

    /// <summary>
    /// Removes the temporary files of killed writers in <paramref name="folder"/> (of every file there, or only of
    /// <paramref name="fileName"/>). Only those older than this process: a second copy of the game may be writing.
    /// </summary>
    public static int SweepFolder(string folder, string? fileName = null)
    {
        if (!Directory.Exists(folder)) return 0;
        var started = ProcessStart;
        int removed = 0;
        try
        {
            foreach (var f in Directory.EnumerateFiles(folder, "." + (fileName ?? "*") + ".*.tmp"))
            {
                if (!IsTempName(Path.GetFileName(f))) continue;
                try
                {
                    // A link's own time: never look through it.
                    var info = new FileInfo(f);
                    if (info.LinkTarget == null && info.LastWriteTimeUtc >= started) continue;
                    File.Delete(f);
                    removed++;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return removed;
    }

    private static DateTime ProcessStart
    {
        get
        {
            try { return System.Diagnostics.Process.GetCurrentProcess().StartTime.ToUniversalTime(); }
            catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception) { return DateTime.UtcNow; }
        }
    }

    // ".<name>.<12 hex>.tmp", as TryWrite names them.
    private static bool IsTempName(string name)
    {
        if (name.Length < 1 + 1 + 1 + 12 + 4 || name[0] != '.' || !name.EndsWith(".tmp", StringComparison.Ordinal)) return false;
        var stamp = name.AsSpan(name.Length - 4 - 12, 12);
        if (name[name.Length - 4 - 12 - 1] != '.') return false;
        foreach (var c in stamp)
            if (!char.IsAsciiHexDigitLower(c) && !char.IsAsciiDigit(c)) return false;
        return true;
    }

    private static void TryDelete(string file)
    {
        try { File.Delete(file); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Makes the rename itself durable (the folder entry), where the system allows it.</summary>
    private static void SyncFolder(string dir)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            int fd = SysOpen(dir, 0);
            if (fd < 0) return;
            SysFsync(fd);
            SysClose(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SysOpen(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync")]
    private static partial int SysFsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int SysClose(int fd);
}
