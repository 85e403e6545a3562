using System.Runtime.Versioning;

namespace FlumboozleBirds.Desktop.Tests.Release;

/// <summary>
/// A small stand-in for an unpacked Linux release: the real install and uninstall scripts and
/// desktop entry from the repository beside a few game files and icons, laid out as the release
/// archive lays them out.
/// </summary>
[UnsupportedOSPlatform("windows")]
internal sealed class UnpackedBuild : IDisposable
{
    public static readonly string[] IconSizes = ["16x16", "48x48", "256x256"];

    private readonly TempFolder _temp = new();

    public UnpackedBuild(params string[] gameFiles)
    {
        Path = System.IO.Path.Combine(_temp.Path, "flumboozle-birds-1.0.0-linux-x64");
        Add("FlumboozleBirds", "#!/bin/sh\necho playing\n", executable: true);
        foreach (var file in gameFiles.DefaultIfEmpty("FlumboozleBirds.dll"))
        {
            Add(file, $"contents of {file}");
        }

        foreach (var size in IconSizes)
        {
            Add($"share/icons/hicolor/{size}/apps/flumboozle-birds.png", $"icon {size}");
        }

        Add("share/flumboozle-birds.desktop", System.IO.File.ReadAllText(Repository.File("packaging", "flumboozle-birds.desktop")));
        Add("install", System.IO.File.ReadAllText(Repository.File("scripts", "install")), executable: true);
        Add("uninstall", System.IO.File.ReadAllText(Repository.File("scripts", "uninstall")), executable: true);
    }

    public string Path { get; }

    public string File(string relative) => System.IO.Path.Combine(Path, relative);

    public void Add(string relative, string contents, bool executable = false)
    {
        var path = File(relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        System.IO.File.WriteAllText(path, contents);
        if (executable)
        {
            System.IO.File.SetUnixFileMode(path, System.IO.File.GetUnixFileMode(path) | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute);
        }
    }

    public void Dispose() => _temp.Dispose();
}
