using System.Diagnostics;
using System.Globalization;

namespace Hexfield.Engine;

/// <summary>Device languages the platform reports.</summary>
public enum Language
{
    Unknown,
    English,
    French,
    German,
    Spanish,
    Italian,
    Portuguese,
    Japanese,
    Korean,
    Russian,
    Indonesian,
    ChineseSimplified,
    ChineseTraditional,
}

/// <summary>Starts a program with an argument vector. Tests install a recorder instead.</summary>
public interface IProcessLauncher
{
    /// <summary>Starts <paramref name="program"/> with exactly these arguments (no shell); false when it could not start.</summary>
    bool Start(string program, IReadOnlyList<string> arguments);
}

/// <summary>Starts a real process, without a shell, and does not wait for it.</summary>
public sealed class SystemProcessLauncher : IProcessLauncher
{
    public bool Start(string program, IReadOnlyList<string> arguments)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, CreateNoWindow = true };
        foreach (var a in arguments) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"Could not start {program}: {e.Message}");
            return false;
        }
    }
}

/// <summary>Per-world platform settings and seams; a test reset puts them back.</summary>
public sealed class PlatformSettings
{
    /// <summary>Replaces the language read from the system.</summary>
    public Language? LanguageOverride { get; set; }
    /// <summary>Replaces the development-build flag.</summary>
    public bool? DevelopmentOverride { get; set; }
    public IProcessLauncher Launcher { get; set; } = new SystemProcessLauncher();
    internal Language? CachedLanguage;
}

/// <summary>The device language, the development-build flag and opening web pages.</summary>
public static class Platform
{
    private static PlatformSettings S => Runtime.Current.Service<PlatformSettings>();

    /// <summary>The language of the system's locale, read once per run (it does not change while the game runs).</summary>
    public static Language DeviceLanguage =>
        S.LanguageOverride ?? (S.CachedLanguage ??= LanguageFromSystem(Environment.GetEnvironmentVariable, CultureInfo.CurrentUICulture));

    public static Language? LanguageOverride
    {
        get => S.LanguageOverride;
        set => S.LanguageOverride = value;
    }

    /// <summary>A Debug build, or HEXFIELD_DEV=1 in the environment.</summary>
    public static bool IsDevelopmentBuild => S.DevelopmentOverride ?? (IsDebugBuild || Environment.GetEnvironmentVariable("HEXFIELD_DEV") == "1");

    public static bool? DevelopmentOverride
    {
        get => S.DevelopmentOverride;
        set => S.DevelopmentOverride = value;
    }

#if DEBUG
    private const bool IsDebugBuild = true;
#else
    private const bool IsDebugBuild = false;
#endif

    public static IProcessLauncher Launcher
    {
        get => S.Launcher;
        set => S.Launcher = value ?? new SystemProcessLauncher();
    }

    /// <summary>
    /// The language from POSIX locale variables (the first non-empty of LC_ALL, LC_MESSAGES, LANG), else
    /// from the given interface culture.
    /// </summary>
    public static Language LanguageFromSystem(Func<string, string?> env, CultureInfo uiCulture)
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = env(name);
            if (!string.IsNullOrEmpty(value)) return LanguageFromLocale(value);
        }
        return LanguageFromLocale(uiCulture.Name);
    }

    /// <summary>
    /// The language of a locale name in POSIX ("pt_BR.UTF-8@euro") or culture ("zh-Hant-TW") form;
    /// "C" and "POSIX" mean English.
    /// </summary>
    public static Language LanguageFromLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return Language.Unknown;
        var s = locale.Trim();
        int cut = s.IndexOfAny(['.', '@']);
        if (cut >= 0) s = s[..cut];
        if (s is "C" or "POSIX") return Language.English;
        var parts = s.Split('_', '-');
        var lang = parts[0].ToLowerInvariant();
        return lang switch
        {
            "en" => Language.English,
            "fr" => Language.French,
            "de" => Language.German,
            "es" => Language.Spanish,
            "it" => Language.Italian,
            "pt" => Language.Portuguese,
            "ja" => Language.Japanese,
            "ko" => Language.Korean,
            "ru" => Language.Russian,
            "id" or "in" => Language.Indonesian,
            "zh" => IsTraditionalChinese(parts) ? Language.ChineseTraditional : Language.ChineseSimplified,
            _ => Language.Unknown,
        };
    }

    // Script first (zh-Hant, zh-Hans-HK), then the regions that write traditional characters.
    private static bool IsTraditionalChinese(string[] parts)
    {
        foreach (var p in parts.Skip(1))
        {
            var u = p.ToUpperInvariant();
            if (u == "HANT") return true;
            if (u == "HANS") return false;
        }
        return parts.Skip(1).Any(p => p.ToUpperInvariant() is "TW" or "HK" or "MO");
    }

    /// <summary>
    /// Opens an absolute http or https address in the system's browser, through an argument vector (never a
    /// shell). Anything else is refused before a process starts, with one log line. True when the opener started.
    /// </summary>
    public static bool OpenUrl(string? url)
    {
        if (!TryCheckWebAddress(url, out var uri, out var why))
        {
            Log.Warning($"Refused to open '{AppFiles.Printable(url)}': {why}.");
            return false;
        }
        var (program, args) = BrowserCommand(AppPaths.CurrentOs, uri!);
        return Launcher.Start(program, args);
    }

    /// <summary>The opener program and its arguments for a checked address on the given system.</summary>
    public static (string Program, IReadOnlyList<string> Arguments) BrowserCommand(OsKind os, Uri uri)
    {
        var address = uri.AbsoluteUri;
        return os switch
        {
            OsKind.Windows => ("rundll32.exe", ["url.dll,FileProtocolHandler", address]),
            OsKind.MacOS => ("open", [address]),
            _ => ("xdg-open", [address]),
        };
    }

    /// <summary>True for an absolute http or https address with a host and no spaces or control characters.</summary>
    public static bool TryCheckWebAddress(string? url, out Uri? uri, out string why)
    {
        uri = null;
        why = "";
        if (string.IsNullOrEmpty(url)) { why = "no address"; return false; }
        if (url.Length > 2048) { why = "the address is too long"; return false; }
        foreach (var c in url)
            if (char.IsControl(c) || char.IsWhiteSpace(c)) { why = "the address holds spaces or control characters"; return false; }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u)) { why = "not an absolute address"; return false; }
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) { why = $"'{u.Scheme}' addresses are not opened"; return false; }
        if (string.IsNullOrEmpty(u.Host)) { why = "the address has no host"; return false; }
        uri = u;
        return true;
    }
}
