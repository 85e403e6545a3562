/*
 * Runs scripts/release through bash with an unknown platform in the list and checks that it exits
 * with 2, names that platform and leaves the list of files in artifacts/release as it was.
 */
namespace FlumboozleBirds.Desktop.Tests.Release;

public sealed class ReleaseScriptTests
{
    [Theory]
    [InlineData("freebsd-x64")]
    [InlineData("linux-x64", "win-arm64")]
    public void An_unknown_platform_is_refused_before_anything_is_built_or_removed(params string[] platforms)
    {
        var archives = Repository.File("artifacts", "release");
        var before = Directory.Exists(archives) ? Directory.GetFiles(archives) : [];

        var result = Command.Run("/bin/bash", [Repository.File("scripts", "release"), .. platforms], new Dictionary<string, string> { ["PATH"] = "/usr/bin:/bin" });

        Assert.Equal(2, result.ExitCode);
        // The unknown platform comes last in each case, so the pair starting with linux-x64 checks
        // that a good first name does not start a build.
        Assert.Contains($"Unknown platform '{platforms[^1]}'", result.Errors, StringComparison.Ordinal);
        Assert.Equal(before, Directory.Exists(archives) ? Directory.GetFiles(archives) : []);
    }
}
