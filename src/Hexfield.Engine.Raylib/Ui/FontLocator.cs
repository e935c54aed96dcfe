using System.Diagnostics;

namespace Hexfield.Engine.Raylib;

/// <summary>
/// Finds TrueType files: the HEXFIELD_FONT setting for the default font, a font's own file, fontconfig
/// for its family (asked once per family, with an argument vector), then the usual Debian paths.
/// </summary>
internal static class FontLocator
{
    public const string EnvironmentSetting = "HEXFIELD_FONT";

    private static readonly string[] KnownFiles =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation2/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        // Windows and macOS have no fontconfig: their own sans-serif faces.
        WindowsFont("segoeui.ttf"),
        WindowsFont("arial.ttf"),
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
    ];

    // Empty (never usable) where the system has no fonts folder of its own.
    private static string WindowsFont(string file) =>
        Environment.GetFolderPath(Environment.SpecialFolder.Fonts) is { Length: > 0 } dir ? Path.Combine(dir, file) : "";

    private static readonly Dictionary<string, string?> ByFamily = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>The file for a font, or null. Safe from any thread (the start looks the default font up on a worker).</summary>
    public static string? Find(FontAsset font, bool isDefault)
    {
        lock (ByFamily) return FindFile(font, isDefault);
    }

    private static string? FindFile(FontAsset font, bool isDefault)
    {
        if (isDefault && Usable(Environment.GetEnvironmentVariable(EnvironmentSetting)) is { } env) return env;
        if (Usable(font.File) is { } own) return own;
        if (FromFontconfig(font.Family) is { } fc) return fc;
        foreach (var f in KnownFiles)
            if (Usable(f) is { } known) return known;
        return null;
    }

    private static string? Usable(string? path)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        var ext = Path.GetExtension(path).ToLowerInvariant();
        if (ext is not (".ttf" or ".otf")) return null;
        return File.Exists(path) ? path : null;
    }

    private static string? FromFontconfig(string family)
    {
        if (string.IsNullOrWhiteSpace(family)) return null;
        if (ByFamily.TryGetValue(family, out var known)) return known;
        string? found = null;
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(family);
            using var p = Process.Start(psi);
            if (p != null)
            {
                var output = p.StandardOutput.ReadToEndAsync();
                if (p.WaitForExit(3000) && p.ExitCode == 0) found = Usable(output.Result.Trim());
                else try { p.Kill(); } catch (InvalidOperationException) { }
            }
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            // No fontconfig on this system: the known paths are tried next.
        }
        ByFamily[family] = found;
        return found;
    }
}
