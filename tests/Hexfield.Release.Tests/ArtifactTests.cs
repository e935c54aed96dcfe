/*
 * Checks the release tarball and zips by reading them as streams, with nothing unpacked to disk.
 * ReadTar and ReadZip turn an archive into a dictionary from entry path to its first bytes and its
 * executable bit. The tests then look paths up there and hand the bytes to Binaries to learn which
 * system and processor a file was built for. A path that is absent fails the test through the
 * dictionary lookup itself. The archives come from the ReleaseBuild shared by the collection.
 */
using System.Formats.Tar;
using System.IO.Compression;
using System.Text.RegularExpressions;

namespace Hexfield.Release.Tests;

/// <summary>The tarball and the zips: what each holds, and that each program and library is built for its system.</summary>
[Collection(ReleaseCollection.Name)]
public sealed class ArtifactTests(ReleaseBuild release)
{
    private sealed record Entry(string Name, bool Executable, byte[] Head);

    // The first bytes of each file (enough for a header) and whether it may be run.
    private static Dictionary<string, Entry> ReadTar(string path)
    {
        // Keyed by the path without its trailing slash, so a folder entry "a/b/" is found as
        // "a/b", just as a file would be.
        var entries = new Dictionary<string, Entry>();
        using var gz = new GZipStream(File.OpenRead(path), CompressionMode.Decompress);
        using var tar = new TarReader(gz);
        while (tar.GetNextEntry() is { } e)
        {
            var head = new byte[4096];
            // ReadAtLeast keeps reading until the buffer is full or the data ends, since one read
            // of a decompressing stream may return less. An entry without data, such as a folder,
            // gives 0 and an empty head.
            int n = e.DataStream?.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) ?? 0;
            entries[e.Name.TrimEnd('/')] = new Entry(e.Name, (e.Mode & UnixFileMode.UserExecute) != 0, head[..n]);
        }
        return entries;
    }

    private static Dictionary<string, Entry> ReadZip(string path)
    {
        var entries = new Dictionary<string, Entry>();
        using var zip = ZipFile.OpenRead(path);
        foreach (var e in zip.Entries)
        {
            var head = new byte[4096];
            int n = 0;
            // Folder entries end in a slash and have nothing to read, so n stays 0 for them.
            if (!e.FullName.EndsWith('/')) using (var s = e.Open()) n = s.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
            // The upper 16 bits hold the Unix mode, and 0x40 is the owner's execute bit (octal
            // 100). Mode 755 is 0x1ED and gives true; mode 644 is 0x1A4 and gives false.
            entries[e.FullName.TrimEnd('/')] = new Entry(e.FullName, ((e.ExternalAttributes >> 16) & 0x40) != 0, head[..n]);
        }
        return entries;
    }

    /// <summary>
    /// Reads an entry to its end. The icon comparison needs this because the heads in the
    /// dictionary stop at 4096 bytes.
    /// </summary>
    private static byte[] ReadAll(ZipArchiveEntry entry)
    {
        using var s = entry.Open();
        using var m = new MemoryStream();
        s.CopyTo(m);
        return m.ToArray();
    }

    private static void HasContent(Dictionary<string, Entry> entries, string folder)
    {
        Assert.Contains($"{folder}/Content/Levels/Level_1.json", entries.Keys);
        Assert.Contains($"{folder}/Content/Localization Data.json", entries.Keys);
    }

    [Fact]
    public void The_linux_tarball_holds_the_native_program_raylib_and_the_content_and_no_runtime_to_jit_with()
    {
        var name = $"hexfield-{release.Version}-linux-x64";
        var entries = ReadTar(release.Artifact(name + ".tar.gz"));
        // The slash in the prefix matters: without it a sibling folder whose name merely begins
        // with this one would pass.
        Assert.True(entries.Keys.All(k => k == name || k.StartsWith(name + "/", StringComparison.Ordinal)), "one folder at the top");
        var program = entries[$"{name}/hexfield"];
        Assert.Equal("elf-x64", Binaries.Kind(program.Head));
        Assert.True(program.Executable);
        Assert.Equal("elf-x64", Binaries.Kind(entries[$"{name}/libraylib.so"].Head));
        Assert.Equal((256, 256), Binaries.PngSize(entries[$"{name}/hexfield.png"].Head));
        HasContent(entries, name);
        // Ahead-of-time compiled: no managed assemblies, no JIT, no runtime, no debug files.
        Assert.DoesNotContain(entries.Keys, k => Regex.IsMatch(k, @"\.(dll|pdb|dbg)$|libclrjit|libcoreclr|\.deps\.json$|runtimeconfig"));
    }

    [Theory]
    [InlineData("win-x64", "hexfield-{0}-win-x64", "hexfield.exe", "raylib.dll", "pe-x64")]
    [InlineData("macos-arm64", "Hexfield.app/Contents/MacOS", "hexfield", "libraylib.dylib", "macho-arm64")]
    [InlineData("macos-x64", "Hexfield.app/Contents/MacOS", "hexfield", "libraylib.dylib", "macho-x64")]
    public void Each_zip_holds_a_single_file_program_and_the_raylib_of_its_own_system(string target, string folder, string program, string library, string kind)
    {
        // Puts the version into the Windows folder name. The macOS folders have no {0} and come
        // through unchanged.
        folder = string.Format(System.Globalization.CultureInfo.InvariantCulture, folder, release.Version);
        var entries = ReadZip(release.Artifact($"hexfield-{release.Version}-{target}.zip"));
        var exe = entries[$"{folder}/{program}"];
        Assert.Equal(kind, Binaries.Kind(exe.Head));
        Assert.Equal(kind, Binaries.Kind(entries[$"{folder}/{library}"].Head));
        HasContent(entries, folder);
        // Single-file: the runtime and the game's assemblies are inside the program, nothing loose beside it.
        var loose = entries.Keys.Where(k => k.StartsWith(folder + "/", StringComparison.Ordinal) && !k[(folder.Length + 1)..].Contains('/')).Select(k => k[(folder.Length + 1)..]).Order().ToList();
        // "Content" can only show up among the loose names if the zip has an entry for that folder
        // itself, because paths with a further slash are filtered out above.
        var expected = new List<string> { "Content", program, library };
        if (target == "win-x64") expected.Add("hexfield.ico");
        Assert.Equal(expected.Order(), loose);
        if (target == "win-x64")
        {
            // The program carries the icon in its resources, the same pictures as the .ico beside it.
            using var zip = ZipFile.OpenRead(release.Artifact($"hexfield-{release.Version}-{target}.zip"));
            var ico = ReadAll(zip.GetEntry($"{folder}/hexfield.ico")!);
            // An .ico has a 6-byte header with the picture count at offset 4, then 16 bytes for
            // each picture. With 3 pictures the last record starts at 6 + 16 * 2 = 38.
            int count = BitConverter.ToUInt16(ico, 4), last = 6 + 16 * (count - 1);
            // Within a record the data length is at +8 and the data's offset in the file at +12.
            // The picture of the last record is the one looked for in the program.
            var biggest = ico.AsSpan(BitConverter.ToInt32(ico, last + 12), BitConverter.ToInt32(ico, last + 8));
            Assert.True(ReadAll(zip.GetEntry($"{folder}/{program}")!).AsSpan().IndexOf(biggest) >= 0, "the icon is not inside hexfield.exe");
        }
        if (target.StartsWith("macos", StringComparison.Ordinal))
        {
            Assert.True(exe.Executable, "the program keeps its executable bit");
            Assert.Equal("icns"u8.ToArray(), entries["Hexfield.app/Contents/Resources/hexfield.icns"].Head[..4]);
            // Only the first 4096 bytes of the plist are at hand, so the keys checked below must
            // lie within them.
            var plist = System.Text.Encoding.UTF8.GetString(entries["Hexfield.app/Contents/Info.plist"].Head);
            foreach (var (key, value) in new[] { ("CFBundleExecutable", "hexfield"), ("CFBundleIconFile", "hexfield"), ("CFBundlePackageType", "APPL"), ("CFBundleShortVersionString", release.Version) })
                Assert.Matches($"<key>{key}</key>\\s*<string>{Regex.Escape(value)}</string>", plist);
        }
    }
}
