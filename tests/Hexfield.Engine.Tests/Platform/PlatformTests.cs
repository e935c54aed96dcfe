/*
 * Checks how the platform layer opens web addresses, maps locales to languages, picks data and
 * cache folders and reports a development build. The constructor resets the shared Runtime and
 * installs a launcher that records commands instead of running them, so no browser opens. The
 * system and the environment lookup are passed in as arguments for the default folders and browser
 * commands, which lets one machine check the rules for Linux, macOS and Windows. Overrides are
 * static, so tests that set them rely on Reset to clear the folder overrides.
 */
using System.Globalization;
using EnginePlatform = Hexfield.Engine.Platform;

namespace Hexfield.Engine.Tests.Platform;

[Collection("Runtime")]
public sealed class PlatformTests
{
    /// <summary>
    /// Reports success for every start and copies the arguments to an array, so a later change to
    /// the caller's list cannot alter the record.
    /// </summary>
    private sealed class RecordingLauncher : IProcessLauncher
    {
        public readonly List<(string Program, string[] Args)> Started = new();
        public bool Start(string program, IReadOnlyList<string> arguments)
        {
            Started.Add((program, arguments.ToArray()));
            return true;
        }
    }

    /// <summary>
    /// xUnit builds a new instance for each case, so the list starts empty and Assert.Single counts
    /// one case's launches.
    /// </summary>
    private readonly RecordingLauncher _launcher = new();

    public PlatformTests()
    {
        Runtime.Reset();
        Runtime.Current.Log.Echo = false;
        EnginePlatform.Launcher = _launcher;
    }

    /// <summary>
    /// The second value is the exact address handed over, after Uri has normalised it: scheme and
    /// host in lower case, an empty path turned into "/", and a backtick escaped as %60. Characters
    /// such as ";", "&amp;" and "$(" pass unchanged, so the address has to stay a single argument.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/privacy", "https://example.com/privacy")]
    [InlineData("http://example.com", "http://example.com/")]
    [InlineData("HTTPS://Example.com/a?b=c&d=e;rm%20-rf#f", "https://example.com/a?b=c&d=e;rm%20-rf#f")]
    [InlineData("https://example.com/$(reboot)`x`", "https://example.com/$(reboot)%60x%60")]
    public void Web_addresses_start_the_opener_with_one_argument(string url, string passed)
    {
        Assert.True(EnginePlatform.OpenUrl(url));
        var (program, args) = Assert.Single(_launcher.Started);
        // The expectation comes from BrowserCommand itself, so this test covers only the wiring;
        // the literal commands are checked per system in the next test.
        var expected = EnginePlatform.BrowserCommand(AppPaths.CurrentOs, new Uri(url));
        Assert.Equal(expected.Program, program);
        Assert.Equal(expected.Arguments, args);
        // On Windows a handler name comes before the address, so the address is found as the last
        // argument.
        Assert.Equal(passed, args[^1]);
    }

    [Fact]
    public void Each_system_gets_its_opener()
    {
        var uri = new Uri("https://example.com/p");
        foreach (var (os, program, args) in new[]
        {
            (OsKind.Linux, "xdg-open", new[] { "https://example.com/p" }),
            (OsKind.MacOS, "open", new[] { "https://example.com/p" }),
            (OsKind.Windows, "rundll32.exe", new[] { "url.dll,FileProtocolHandler", "https://example.com/p" }),
        })
        {
            var c = EnginePlatform.BrowserCommand(os, uri);
            Assert.Equal(program, c.Program);
            Assert.Equal(args, c.Arguments);
        }
    }

    /// <summary>
    /// The cases cover other schemes, missing schemes or hosts, null and empty text, a leading
    /// dash, and raw spaces or control characters. Uri trims a leading space and escapes an inner
    /// one, so a successful parse alone is not enough to accept an address.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/x")]
    [InlineData("mailto:a@example.com")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("example.com/privacy")]
    [InlineData("/etc/passwd")]
    [InlineData("http://example.com/a b")]
    [InlineData("http://example.com/\n--new-window")]
    [InlineData("http://example.com/\u0000")]
    [InlineData(" https://example.com")]
    [InlineData("http://")]
    [InlineData("-https://example.com")]
    public void Anything_else_is_refused_before_a_process_starts(string? url)
    {
        Assert.False(EnginePlatform.OpenUrl(url));
        Assert.Empty(_launcher.Started);
        // Each refusal logs exactly one warning, for null and empty input too.
        Assert.Single(Runtime.Current.Log.Lines, l => l.Level == LogLevel.Warning);
    }

    /// <summary>
    /// Both "_" and "-" separate the parts, and an encoding after "." or a modifier after "@" does
    /// not change the result. For Chinese a script tag outranks the region: "zh-Hans-HK" is
    /// simplified, while "zh_TW" without a script is traditional.
    /// </summary>
    [Theory]
    [InlineData("fr_FR.UTF-8", Language.French)]
    [InlineData("de_DE", Language.German)]
    [InlineData("pt_BR", Language.Portuguese)]
    [InlineData("ja_JP", Language.Japanese)]
    [InlineData("C", Language.English)]
    [InlineData("POSIX", Language.English)]
    [InlineData("C.UTF-8", Language.English)]
    [InlineData("en_US.UTF-8", Language.English)]
    [InlineData("es-MX", Language.Spanish)]
    [InlineData("it_IT@euro", Language.Italian)]
    [InlineData("ko_KR.eucKR", Language.Korean)]
    [InlineData("ru", Language.Russian)]
    [InlineData("id_ID", Language.Indonesian)]
    [InlineData("zh_CN.GB2312", Language.ChineseSimplified)]
    [InlineData("zh_TW.UTF-8", Language.ChineseTraditional)]
    [InlineData("zh-Hant", Language.ChineseTraditional)]
    [InlineData("zh-Hans-HK", Language.ChineseSimplified)]
    [InlineData("xx", Language.Unknown)]
    [InlineData("", Language.Unknown)]
    public void Locale_names_map_to_languages(string locale, Language expected) =>
        Assert.Equal(expected, EnginePlatform.LanguageFromLocale(locale));

    [Fact]
    public void The_first_non_empty_locale_variable_wins_then_the_interface_culture()
    {
        // A variable other than the three expected answers "ja_JP", so consulting one would show
        // up as Japanese instead of the culture's Italian.
        Language From(string? all, string? messages, string? lang, string culture) =>
            EnginePlatform.LanguageFromSystem(
                n => n switch { "LC_ALL" => all, "LC_MESSAGES" => messages, "LANG" => lang, _ => "ja_JP" },
                new CultureInfo(culture));

        Assert.Equal(Language.French, From("fr_FR", "de_DE", "es_ES", "it-IT"));
        // An empty variable counts as unset, so the search moves on to LC_MESSAGES.
        Assert.Equal(Language.German, From("", "de_DE", "es_ES", "it-IT"));
        Assert.Equal(Language.Spanish, From(null, "", "es_ES", "it-IT"));
        Assert.Equal(Language.Italian, From(null, null, null, "it-IT"));
        // "C" is a real value and ends the search with English, although LC_MESSAGES holds a
        // German locale.
        Assert.Equal(Language.English, From("C", "de_DE", null, "it-IT"));

        EnginePlatform.LanguageOverride = Language.Korean;
        Assert.Equal(Language.Korean, EnginePlatform.DeviceLanguage);
    }

    [Fact]
    public void Data_folder_follows_each_system_and_the_override()
    {
        // For a name not in the list, FirstOrDefault yields a default tuple whose second item is
        // null, which acts as an unset variable.
        Func<string, string?> Env(params (string, string)[] vars) => n => vars.FirstOrDefault(v => v.Item1 == n).Item2;
        Assert.Equal("/x/data/hexfield", AppPaths.DefaultDataFolder(OsKind.Linux, Env(("XDG_DATA_HOME", "/x/data"), ("HOME", "/home/p"))));
        Assert.Equal("/home/p/.local/share/hexfield", AppPaths.DefaultDataFolder(OsKind.Linux, Env(("HOME", "/home/p"))));
        // A relative XDG_DATA_HOME is ignored.
        Assert.Equal("/home/p/.local/share/hexfield", AppPaths.DefaultDataFolder(OsKind.Linux, Env(("XDG_DATA_HOME", "rel"), ("HOME", "/home/p"))));
        Assert.Equal(Path.Combine("/home/p", "Library", "Application Support", "Hexfield"), AppPaths.DefaultDataFolder(OsKind.MacOS, Env(("HOME", "/home/p"))));
        Assert.Equal(Path.Combine("R", "Hexfield"), AppPaths.DefaultDataFolder(OsKind.Windows, Env(("APPDATA", "R"))));

        // A relative override is resolved against the current directory.
        AppPaths.DataFolderOverride = "some/dir";
        Assert.Equal(Path.GetFullPath("some/dir"), AppPaths.DataFolder);
        Runtime.Reset();
        Assert.Null(AppPaths.DataFolderOverride);
    }

    [Fact]
    public void Cache_folder_follows_each_system_and_stays_inside_an_overridden_data_folder()
    {
        Func<string, string?> Env(params (string, string)[] vars) => n => vars.FirstOrDefault(v => v.Item1 == n).Item2;
        Assert.Equal("/x/cache/hexfield", AppPaths.DefaultCacheFolder(OsKind.Linux, Env(("XDG_CACHE_HOME", "/x/cache"), ("HOME", "/home/p"))));
        // The relative "rel" is ignored, so the path falls back to .cache under HOME.
        Assert.Equal("/home/p/.cache/hexfield", AppPaths.DefaultCacheFolder(OsKind.Linux, Env(("XDG_CACHE_HOME", "rel"), ("HOME", "/home/p"))));
        Assert.Equal(Path.Combine("/home/p", "Library", "Caches", "Hexfield"), AppPaths.DefaultCacheFolder(OsKind.MacOS, Env(("HOME", "/home/p"))));
        Assert.Equal(Path.Combine("L", "Hexfield", "Cache"), AppPaths.DefaultCacheFolder(OsKind.Windows, Env(("LOCALAPPDATA", "L"))));

        // With only the data folder overridden, the cache moves under it, so redirecting the data
        // also keeps cache files out of the user's real folder. An explicit cache override, set
        // next, takes precedence.
        AppPaths.DataFolderOverride = "some/dir";
        Assert.Equal(Path.Combine(Path.GetFullPath("some/dir"), "Cache"), AppPaths.CacheFolder);
        AppPaths.CacheFolderOverride = "other/dir";
        Assert.Equal(Path.GetFullPath("other/dir"), AppPaths.CacheFolder);
        Runtime.Reset();
        Assert.Null(AppPaths.CacheFolderOverride);
    }

    [Fact]
    public void Development_flag_can_be_forced()
    {
        // Both values are tried because one of them equals the build's own answer and would pass
        // even if the override were ignored.
        EnginePlatform.DevelopmentOverride = false;
        Assert.False(EnginePlatform.IsDevelopmentBuild);
        EnginePlatform.DevelopmentOverride = true;
        Assert.True(EnginePlatform.IsDevelopmentBuild);
    }
}
