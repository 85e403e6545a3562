/*
 * Checks that a build's version string splits at the plus into a version and a commit cut to
 * twelve characters, and that a missing or empty commit part prints as unknown.
 */
using FlumboozleBirds.App;

namespace FlumboozleBirds.Desktop.Tests;

public sealed class AppVersionTests
{
    [Theory]
    [InlineData("1.0.0+c3d783d9a8f803d61101e2818d1a9089c055d42a", "Flumboozle Birds 1.0.0 (c3d783d9a8f8)")]
    [InlineData("2.1.0-beta.3+0123abc", "Flumboozle Birds 2.1.0-beta.3 (0123abc)")]
    [InlineData("1.0.0", "Flumboozle Birds 1.0.0 (unknown commit)")]
    [InlineData("1.0.0+", "Flumboozle Birds 1.0.0 (unknown commit)")]
    public void The_version_line_names_the_version_and_the_short_commit(string informational, string printed)
    {
        Assert.Equal(printed, AppVersion.Parse(informational).ToString());
    }

    [Fact]
    public void This_build_carries_a_version_and_its_commit()
    {
        // The tests run from a git checkout, so the build knows its commit.
        Assert.Matches(@"^\d+\.\d+\.\d+", AppVersion.Current.Version);
        // The anchors demand exactly twelve lowercase hex digits, so a fallback for an unknown
        // commit fails here.
        Assert.Matches("^[0-9a-f]{12}$", AppVersion.Current.Commit);
    }
}
