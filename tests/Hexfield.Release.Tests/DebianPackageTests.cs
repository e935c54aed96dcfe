/*
 * Checks the built .deb with the system's own tools, so dpkg-deb, desktop-file-validate and
 * appstreamcli must be installed. One test queries the control fields through Field; the other
 * unpacks the package into a temporary tree, without installing it, and inspects the files there.
 * ReleaseBuild supplies the package and runs the tools.
 */
namespace Hexfield.Release.Tests;

/// <summary>The Debian package: its fields, where its files go, and the desktop entry and metainfo as the validators see them.</summary>
[Collection(ReleaseCollection.Name)]
public sealed class DebianPackageTests(ReleaseBuild release) : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);
    /// <summary>
    /// Names the icons, the desktop entry and the metainfo file, and is the desktop entry's Icon
    /// value, so all of them must change together.
    /// </summary>
    private const string AppId = "invalid.hexfield.Hexfield";
    /// <summary>
    /// xUnit makes a new instance for each test, so each test gets an empty tree of its own and
    /// Dispose removes it.
    /// </summary>
    private readonly string _tree = Directory.CreateTempSubdirectory("hexfield-deb-").FullName;

    public void Dispose() => Directory.Delete(_tree, recursive: true);

    private string Deb => release.Artifact($"hexfield_{release.Version}_amd64.deb");

    /// <summary>
    /// Given a single field name, dpkg-deb -f prints the value alone, without the "Name:" in front,
    /// so trimming the newline is enough.
    /// </summary>
    private string Field(string name)
    {
        var run = ReleaseBuild.Run("dpkg-deb", Timeout, "-f", Deb, name);
        Assert.True(run.ExitCode == 0, run.Output);
        return run.Stdout.Trim();
    }

    [Fact]
    public void Its_fields_name_the_version_the_machine_and_the_libraries_raylib_and_the_runtime_open()
    {
        Assert.Equal("hexfield", Field("Package"));
        Assert.Equal(release.Version, Field("Version"));
        Assert.Equal("amd64", Field("Architecture"));
        // Items are compared whole below, so one with a version condition, like "libgl1 (>= 1)",
        // would not match. Only libicu is matched by its beginning, which leaves room for the
        // number in its package name.
        var depends = Field("Depends").Split(',', StringSplitOptions.TrimEntries);
        foreach (var lib in new[] { "libgl1", "libx11-6", "libxcursor1", "libxrandr2", "libxinerama1", "libxi6", "fontconfig" })
            Assert.Contains(lib, depends);
        Assert.Contains(depends, d => d.StartsWith("libicu", StringComparison.Ordinal));
    }

    [Fact]
    public void It_installs_the_program_under_opt_a_command_a_desktop_entry_icons_and_metainfo_that_validate()
    {
        var x = ReleaseBuild.Run("dpkg-deb", Timeout, "-x", Deb, _tree);
        Assert.True(x.ExitCode == 0, x.Output);
        Assert.Equal("elf-x64", Binaries.Kind(File.ReadAllBytes(Path.Combine(_tree, "opt/hexfield/hexfield"))));
        Assert.True(File.Exists(Path.Combine(_tree, "opt/hexfield/libraylib.so")));
        Assert.True(File.Exists(Path.Combine(_tree, "opt/hexfield/Content/Levels/Level_1.json")));
        // The link's text is compared, not what it leads to. Being relative, it climbs from
        // usr/bin to the root of whichever tree the package was unpacked into.
        Assert.Equal("../../opt/hexfield/hexfield", new FileInfo(Path.Combine(_tree, "usr/bin/hexfield")).LinkTarget);

        foreach (int size in new[] { 16, 24, 32, 48, 64, 128, 256, 512 })
        {
            var icon = Path.Combine(_tree, $"usr/share/icons/hicolor/{size}x{size}/apps/{AppId}.png");
            Assert.Equal((size, size), Binaries.PngSize(File.ReadAllBytes(icon)));
        }

        var desktop = Path.Combine(_tree, $"usr/share/applications/{AppId}.desktop");
        var entry = File.ReadAllLines(desktop);
        Assert.Contains("Exec=hexfield", entry);
        Assert.Contains($"Icon={AppId}", entry);
        var validDesktop = ReleaseBuild.Run("desktop-file-validate", Timeout, desktop);
        // Exit code 0 is not enough here: the validator can print warnings and still succeed, so
        // its output must be empty too.
        Assert.True(validDesktop.ExitCode == 0 && validDesktop.Output.Trim() == "", validDesktop.Output);

        var metainfo = Path.Combine(_tree, $"usr/share/metainfo/{AppId}.metainfo.xml");
        var text = File.ReadAllText(metainfo);
        Assert.Contains("<description>", text);
        Assert.Contains("<screenshot type=\"default\">", text);
        // With --no-net the validator does not try the links in the metainfo, so the result does
        // not depend on a connection.
        var validMeta = ReleaseBuild.Run("appstreamcli", Timeout, "validate", "--no-net", metainfo);
        Assert.True(validMeta.ExitCode == 0, validMeta.Output);
    }
}
