/*
 * Looks inside the Windows zip and the macOS tarball for the fields each system reads to start the
 * game. Find locates an archive under artifacts/release, and a test is skipped when there is none.
 * The Windows test reads the program's header straight from the zip through Subsystem; the macOS
 * test unpacks to a temporary folder, since it needs file modes, and follows the names that
 * Properties reads from Info.plist to the program and the icon.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.Versioning;
using System.Xml.Linq;
using FlumboozleBirds.App;

namespace FlumboozleBirds.Desktop.Tests.Release;

/// <summary>
/// The Windows and macOS archives, when scripts/release has built them (.ci/run builds the Linux one
/// only). Neither can be started here, so their layout is checked: what the two systems read first.
/// </summary>
[UnsupportedOSPlatform("windows")]
public sealed class OtherPlatformArchiveTests
{
    private const string AppBundle = "Flumboozle Birds.app";

    // The PE header's subsystem: 2 starts a windowed program, 3 one that opens a console.
    private const int WindowsGraphicalSubsystem = 2;

    [SkippableFact]
    public void The_windows_game_is_a_windowed_program_so_no_console_opens_beside_it()
    {
        var archive = Find("win-x64.zip");
        Skip.If(archive is null, "No win-x64 release archive in artifacts/release: `bash scripts/release win-x64` builds one.");
        using var zip = ZipFile.OpenRead(archive);
        // The archive's single top folder is expected to carry the file's name without .zip.
        var top = Path.GetFileName(archive)[..^".zip".Length];

        var exe = zip.GetEntry($"{top}/FlumboozleBirds.exe");
        Assert.NotNull(exe);
        Assert.NotNull(zip.GetEntry($"{top}/README.txt"));
        // A compressed zip entry can only be read forwards, while Subsystem jumps to offsets, so
        // the program is copied to memory first.
        using var bytes = new MemoryStream();
        using (var stream = exe.Open())
        {
            stream.CopyTo(bytes);
        }

        Assert.Equal(WindowsGraphicalSubsystem, Subsystem(bytes.ToArray()));
    }

    [SkippableFact]
    public void The_macOS_archive_holds_an_app_whose_description_names_its_program_icon_and_version()
    {
        var archive = Find("osx-arm64.tar.gz");
        Skip.If(archive is null, "No osx-arm64 release archive in artifacts/release: `bash scripts/release osx-arm64` builds one.");
        using var temp = new TempFolder();
        // The environment is otherwise empty; tar needs PATH to find gzip for -z.
        var tar = Command.Run("/bin/tar", ["-xzf", archive, "-C", temp.Path], new Dictionary<string, string> { ["PATH"] = "/usr/bin:/bin" });
        Assert.True(tar.ExitCode == 0, tar.ToString());
        var top = Assert.Single(Directory.GetDirectories(temp.Path));
        // Ordinal order makes the comparison independent of the file system's order: "F" sorts
        // before "R".
        Assert.Equal([AppBundle, "README.txt"], Directory.GetFileSystemEntries(top).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        var contents = Path.Combine(top, AppBundle, "Contents");

        var plist = Properties(Path.Combine(contents, "Info.plist"));

        Assert.Equal("APPL", plist["CFBundlePackageType"]);
        Assert.Equal(AppVersion.Current.Version, plist["CFBundleShortVersionString"]);
        Assert.Equal(AppVersion.Current.Version, plist["CFBundleVersion"]);
        // The path is built from the plist's own value, so a name that does not match the program
        // on disk fails below.
        var program = Path.Combine(contents, "MacOS", plist["CFBundleExecutable"]);
        Assert.True(File.Exists(program), $"the app's program {program} is missing");
        // Checks that the execute bit went through the archive; without it the app would not
        // start.
        Assert.True((File.GetUnixFileMode(program) & UnixFileMode.UserExecute) != 0, "the app's program cannot be run");
        Assert.True(File.Exists(Path.Combine(contents, "MacOS", "Content", "tuning.json")), "the game's content is not beside its program");
        var icon = File.ReadAllBytes(Path.Combine(contents, "Resources", plist["CFBundleIconFile"]));
        Assert.Equal("icns", System.Text.Encoding.ASCII.GetString(icon, 0, 4));
        Assert.Equal(icon.Length, BinaryPrimitives.ReadInt32BigEndian(icon.AsSpan(4)));
    }

    private static string? Find(string ending)
    {
        var folder = Repository.File("artifacts", "release");
        // Null when the folder or the archive is missing. Two matching archives, say of two
        // versions, make SingleOrDefault throw, so the test never picks one by chance.
        return Directory.Exists(folder) ? Directory.GetFiles(folder, "flumboozle-birds-*-" + ending).SingleOrDefault() : null;
    }

    /// <summary>The subsystem field of a PE file's optional header, at the same place in 32- and 64-bit files.</summary>
    private static int Subsystem(byte[] file)
    {
        // Offset 0x3C of the old DOS header holds the position of the PE signature.
        var header = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(0x3C));
        Assert.Equal("PE\0\0", System.Text.Encoding.ASCII.GetString(file, header, 4));
        // The 4-byte signature and the 20-byte file header come before the optional header. With
        // the signature at 128, the field is read at 128 + 24 + 68 = 220.
        const int OptionalHeader = 24;
        const int SubsystemOffset = 68;
        return BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(header + OptionalHeader + SubsystemOffset));
    }

    /// <summary>The text values of a property list's top dictionary, by key.</summary>
    private static Dictionary<string, string> Properties(string path)
    {
        // The list names Apple's DTD; nothing is fetched for it.
        var document = XDocument.Load(System.Xml.XmlReader.Create(path, new System.Xml.XmlReaderSettings { DtdProcessing = System.Xml.DtdProcessing.Ignore }));
        var dict = document.Root!.Element("dict")!.Elements().ToList();
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        // Keys and values alternate as siblings, so the pairs start at 0, 2, 4 and so on; a last
        // element without a partner is not read.
        for (var i = 0; i + 1 < dict.Count; i += 2)
        {
            Assert.Equal("key", dict[i].Name.LocalName);
            // Takes the element's text, so a value written as an empty element such as true gives
            // an empty string.
            values[dict[i].Value] = dict[i + 1].Value;
        }

        return values;
    }
}
