using System.Reflection;

namespace FlumboozleBirds.App;

/// <summary>
/// The build's version and the commit it was built from, both read from the informational version
/// the build embeds ("1.0.0+<commit>"); a build made outside a git checkout has no commit.
/// </summary>
public sealed record AppVersion(string Version, string? Commit)
{
    /// <summary>Enough of the commit to find it in the history.</summary>
    public const int ShortCommitLength = 12;

    public static AppVersion Current { get; } = Parse(
        typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "");

    public static AppVersion Parse(string informationalVersion)
    {
        var plus = informationalVersion.IndexOf('+', StringComparison.Ordinal);
        if (plus < 0)
        {
            return new AppVersion(informationalVersion, null);
        }

        var commit = informationalVersion[(plus + 1)..];
        return new AppVersion(
            informationalVersion[..plus],
            commit.Length == 0 ? null : commit[..Math.Min(commit.Length, ShortCommitLength)]);
    }

    /// <summary>The version with its commit, as the log names the build.</summary>
    public string Label => $"{Version} ({Commit ?? "unknown commit"})";

    /// <summary>What --version prints.</summary>
    public override string ToString() => $"Flumboozle Birds {Label}";
}
