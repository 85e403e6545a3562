using System.Runtime.InteropServices;

namespace FlumboozleBirds.Desktop;

/// <summary>
/// Keeps every native library the window and the sound device brought in loaded until the process
/// ends. Closing the window unloads the graphics driver's libraries, but parts of them stay reachable
/// from threads that are still alive (per-thread clean-up, hooks left in the display); once their
/// code is unmapped, such a thread jumps into nothing and the whole process dies. Players close one
/// window per process, so holding on costs them nothing.
/// </summary>
internal static class NativeLibraryPin
{
    private const string MapsFile = "/proc/self/maps";

    // A file replaced on disk since it was mapped; its path no longer names what is loaded.
    private const string DeletedMark = " (deleted)";

    private static readonly HashSet<string> Pinned = new(StringComparer.Ordinal);
    private static readonly Lock Gate = new();

    /// <summary>Loads once more every shared library mapped into the process now, so its count never falls to zero.</summary>
    public static void PinLoaded()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        lock (Gate)
        {
            foreach (var path in MappedLibraries(File.ReadLines(MapsFile)))
            {
                // A library loaded again by its own path only counts one more user; one that refuses stays as it was.
                if (Pinned.Add(path) && !NativeLibrary.TryLoad(path, out _))
                {
                    Pinned.Remove(path);
                }
            }
        }
    }

    /// <summary>The shared-library paths in the lines of a maps file, each once.</summary>
    private static IEnumerable<string> MappedLibraries(IEnumerable<string> mapsLines)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var line in mapsLines)
        {
            // address perms offset dev inode path — the path, when there is one, starts with '/'.
            var slash = line.IndexOf('/', StringComparison.Ordinal);
            if (slash < 0)
            {
                continue;
            }

            var path = line[slash..].TrimEnd();
            if (IsSharedLibrary(path) && !path.EndsWith(DeletedMark, StringComparison.Ordinal) && seen.Add(path))
            {
                yield return path;
            }
        }
    }

    private static bool IsSharedLibrary(string path)
    {
        var name = Path.GetFileName(path);
        return name.EndsWith(".so", StringComparison.Ordinal) || name.Contains(".so.", StringComparison.Ordinal);
    }
}
