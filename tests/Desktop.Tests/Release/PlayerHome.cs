using System.Runtime.Versioning;
using System.Security.Cryptography;

namespace FlumboozleBirds.Desktop.Tests.Release;

/// <summary>A home folder of a pretend player, and the environment their shell would give a script.</summary>
[UnsupportedOSPlatform("windows")]
internal sealed class PlayerHome : IDisposable
{
    private readonly TempFolder _temp = new();

    public PlayerHome(string folderName = "player")
    {
        Path = System.IO.Path.Combine(_temp.Path, folderName);
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    /// <summary>XDG_DATA_HOME when set; null leaves it unset.</summary>
    public string? DataHome { get; set; }

    public string Opt => Combine(".local/opt/flumboozle-birds");

    public string Combine(string relative) => System.IO.Path.Combine(Path, relative);

    /// <summary>A path next to the home folder, outside it.</summary>
    public string Beside(string name) => System.IO.Path.Combine(_temp.Path, name);

    public void Put(string relative, string contents)
    {
        var path = Combine(relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        File.WriteAllText(path, contents);
    }

    public CommandResult Run(string script)
    {
        var environment = new Dictionary<string, string> { ["HOME"] = Path, ["PATH"] = "/usr/local/bin:/usr/bin:/bin" };
        if (DataHome is not null)
        {
            environment["XDG_DATA_HOME"] = DataHome;
        }

        return Command.Run(script, [], environment, workingDirectory: _temp.Path);
    }

    /// <summary>Every folder and file under the home, each file with a hash of its contents and its mode.</summary>
    public SortedSet<string> Snapshot()
    {
        var entries = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var entry in Directory.EnumerateFileSystemEntries(_temp.Path, "*", SearchOption.AllDirectories))
        {
            var name = System.IO.Path.GetRelativePath(_temp.Path, entry);
            entries.Add(Directory.Exists(entry)
                ? name + "/"
                : $"{name} {Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(entry)))[..12]} {File.GetUnixFileMode(entry)}");
        }

        return entries;
    }

    public void Dispose() => _temp.Dispose();
}
