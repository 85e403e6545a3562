namespace FlumboozleBirds.App;

/// <summary>
/// Keeps a second copy of the game off a data folder that one is already using: a lock file held open
/// for this process alone while the game runs. The system lets go of it when the process ends, however
/// it ends, so a crash leaves nothing to clean up.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "flumboozle-birds.lock";

    private readonly FileStream _file;

    private DataFolderLock(FileStream file) => _file = file;

    /// <summary>Takes the folder; null when another running copy holds it.</summary>
    public static DataFolderLock? TryTake(string folder)
    {
        FileStream file;
        try
        {
            file = new FileStream(Path.Combine(folder, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException ex) when (ex.GetType() == typeof(IOException))
        {
            // Only the plain IOException means "in use": missing folders and the like have types of their own.
            return null;
        }

        // The holder's process id, for whoever looks at the folder.
        file.SetLength(0);
        using (var writer = new StreamWriter(file, leaveOpen: true))
        {
            writer.WriteLine(Environment.ProcessId);
        }

        file.Flush(flushToDisk: true);
        return new DataFolderLock(file);
    }

    public void Dispose() => _file.Dispose();
}
