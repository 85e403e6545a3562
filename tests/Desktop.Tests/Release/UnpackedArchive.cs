namespace FlumboozleBirds.Desktop.Tests.Release;

/// <summary>The Linux release archive that scripts/release built, unpacked with tar in a clean temporary folder.</summary>
internal sealed class UnpackedArchive : IDisposable
{
    public const string NotBuiltReason = "No linux-x64 release archive in artifacts/release: `bash scripts/release linux-x64` builds one; .ci/run does.";

    private readonly TempFolder _temp = new();

    public UnpackedArchive(string archive)
    {
        var tar = Command.Run("/bin/tar", ["-xzf", archive, "-C", _temp.Path], new Dictionary<string, string> { ["PATH"] = "/usr/bin:/bin" });
        Assert.True(tar.ExitCode == 0, $"tar could not unpack {archive}: {tar}");
        Path = Assert.Single(Directory.GetDirectories(_temp.Path));
        Assert.Equal(System.IO.Path.GetFileName(archive)[..^".tar.gz".Length], System.IO.Path.GetFileName(Path));
        EmptyBin = System.IO.Path.Combine(_temp.Path, "bin");
        Directory.CreateDirectory(EmptyBin);
    }

    /// <summary>The archive's one top folder.</summary>
    public string Path { get; }

    public string Game => File("FlumboozleBirds");

    /// <summary>A folder with no programs in it, for a PATH that finds no dotnet.</summary>
    public string EmptyBin { get; }

    public static string? Find()
    {
        var folder = Repository.File("artifacts", "release");
        return Directory.Exists(folder) ? Directory.GetFiles(folder, "flumboozle-birds-*-linux-x64.tar.gz").SingleOrDefault() : null;
    }

    public string File(string relative) => System.IO.Path.Combine(Path, relative);

    /// <summary>A temporary folder of this archive's, outside the unpacked build.</summary>
    public string Scratch(string name)
    {
        var path = System.IO.Path.Combine(_temp.Path, name);
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>What a player's machine without the .NET SDK gives the game: a home, a display, no dotnet anywhere.</summary>
    public Dictionary<string, string> PlayerEnvironment(string home, string display) => new()
    {
        ["HOME"] = home,
        ["PATH"] = EmptyBin,
        ["DISPLAY"] = display,
    };

    public void Dispose() => _temp.Dispose();
}
