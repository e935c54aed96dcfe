using System.Runtime.InteropServices;
using System.Text;

namespace Hexfield.Engine;

/// <summary>The steps of a whole-file save, in order.</summary>
public enum FileStep { Open, Write, Flush, Rename }

/// <summary>
/// Lets tests make a save fail at a chosen step (disk full, permission denied) without a real broken disk.
/// <see cref="Inject"/> gets the step and the final path and returns the exception to throw, or null.
/// </summary>
public sealed class FileFaults
{
    public Func<FileStep, string, Exception?>? Inject { get; set; }

    internal void At(FileStep step, string path)
    {
        if (Inject?.Invoke(step, path) is { } e) throw e;
    }
}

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
    public static string? TryWrite(string path, string text, string? backupPath = null)
    {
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
            File.Move(temp, path, overwrite: true);
            tempMade = false;
            SyncFolder(dir);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            if (tempMade) TryDelete(temp);
            // The new file did not land: put the old one back under its name.
            if (movedToBackup && !File.Exists(path))
            {
                try { File.Move(backupPath!, path); } catch (Exception) { /* the backup still holds it */ }
            }
            return e.Message;
        }
    }

    /// <summary>Removes temporary files that a killed writer left beside <paramref name="path"/>.</summary>
    public static void CleanLeftovers(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
            if (!Directory.Exists(dir)) return;
            foreach (var f in Directory.EnumerateFiles(dir, "." + Path.GetFileName(path) + ".*.tmp"))
                TryDelete(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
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
