namespace FlumboozleBirds.Engine.Storage;

/// <summary>
/// Replaces a file so that readers see either the whole old contents or the whole new
/// contents, never a mix: the new bytes go to a temporary file in the same folder, are
/// flushed to disk, and the temporary file is then renamed over the target.
/// </summary>
public static class AtomicFile
{
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>The temporary file <see cref="Write"/> uses for <paramref name="path"/>.</summary>
    public static string TemporaryPathFor(string path) => Path.GetFullPath(path) + ".tmp";

    /// <summary>
    /// Writes the file through <paramref name="writeContents"/> and swaps it in.
    /// On any failure the target is left as it was and the temporary file is removed.
    /// </summary>
    /// <param name="ownerOnly">Make the file readable and writable by the owner only (Unix).</param>
    public static void Write(string path, Action<Stream> writeContents, bool ownerOnly = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(writeContents);

        var target = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        var temporary = TemporaryPathFor(target);
        try
        {
            using (var stream = OpenTemporary(temporary, ownerOnly))
            {
                writeContents(stream);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, target, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>
    /// <see cref="Write(string, Action{Stream}, bool)"/> for contents already in memory, to a file
    /// saved over and over (at every game end) whose paths the caller keeps, so a save makes next to
    /// no garbage: no stream, no buffer, no path; only the runtime's handle object.
    /// </summary>
    internal static void Write(RepeatedFile file, ReadOnlySpan<byte> contents)
    {
        if (!Directory.Exists(file.Folder))
        {
            Directory.CreateDirectory(file.Folder);
        }

        try
        {
            using (var handle = File.OpenHandle(file.TemporaryPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                RandomAccess.Write(handle, contents, 0);
                RandomAccess.FlushToDisk(handle);
            }

            File.Move(file.TemporaryPath, file.FullPath, overwrite: true);
        }
        catch
        {
            TryDelete(file.TemporaryPath);
            throw;
        }
    }

    /// <summary>
    /// Renames a damaged file to the first free "<c>path.corrupt-N</c>" name, so it can be
    /// looked at later and earlier damaged copies are never overwritten.
    /// </summary>
    internal static string MoveAside(string path)
    {
        for (var n = 1; ; n++)
        {
            var candidate = $"{path}.corrupt-{n}";
            if (File.Exists(candidate) || Directory.Exists(candidate))
            {
                continue;
            }

            File.Move(path, candidate, overwrite: false);
            return candidate;
        }
    }

    private static FileStream OpenTemporary(string temporary, bool ownerOnly)
    {
        var options = new FileStreamOptions
        {
            Mode = FileMode.Create,
            Access = FileAccess.Write,
            Share = FileShare.None,
        };
        if (ownerOnly && !OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = OwnerOnly;
        }

        var stream = new FileStream(temporary, options);
        if (ownerOnly && !OperatingSystem.IsWindows())
        {
            // A leftover temporary file keeps its old mode; the create mode only applies to new files.
            File.SetUnixFileMode(stream.SafeFileHandle, OwnerOnly);
        }

        return stream;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
            // The original failure is the one worth reporting.
        }
        catch (UnauthorizedAccessException)
        {
            // Same as above.
        }
    }

    /// <summary>A file's full path, its folder and its temporary file's path, worked out once.</summary>
    internal sealed class RepeatedFile
    {
        public RepeatedFile(string path)
        {
            FullPath = Path.GetFullPath(path);
            Folder = Path.GetDirectoryName(FullPath)!;
            TemporaryPath = TemporaryPathFor(FullPath);
        }

        public string FullPath { get; }

        public string Folder { get; }

        public string TemporaryPath { get; }
    }
}
