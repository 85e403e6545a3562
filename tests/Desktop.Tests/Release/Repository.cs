/*
 * Finds the checkout by walking up from the test assembly's folder to the nearest one holding
 * FlumboozleBirds.sln, and builds paths below it.
 */
namespace FlumboozleBirds.Desktop.Tests.Release;

/// <summary>Files of the source checkout the tests run from.</summary>
internal static class Repository
{
    public static string Root { get; } = FindRoot();

    public static string File(params string[] parts) => Path.Combine([Root, .. parts]);

    private static string FindRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !System.IO.File.Exists(Path.Combine(dir.FullName, "FlumboozleBirds.sln")))
        {
            dir = dir.Parent;
        }

        // dir is null once the walk has gone past the filesystem root.
        return dir?.FullName ?? throw new InvalidOperationException($"No FlumboozleBirds.sln above {AppContext.BaseDirectory}.");
    }
}
