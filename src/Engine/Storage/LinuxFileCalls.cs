using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace FlumboozleBirds.Engine.Storage;

/// <summary>
/// Writes a whole file and flushes it to disk through the system's own calls: the runtime makes a
/// handle object at every open, and the settings are written at every game end.
/// </summary>
[SupportedOSPlatform("linux")]
internal static partial class LinuxFileCalls
{
    private const int WriteOnly = 0x1;
    private const int Create = 0x40;
    private const int CloseOnExec = 0x80000;
    private const int LockExclusive = 2;
    private const int LockWithoutWaiting = 4;

    // Read and write for everyone before the process's mask, as the runtime creates files.
    private const int CreateMode = 0x1B6;

    private const int Interrupted = 4;
    private const int PermissionDenied = 13;
    private const int ReadOnlyFileSystem = 30;

    /// <summary>
    /// Creates or empties the file at <paramref name="path"/> (zero-terminated UTF-8), writes
    /// <paramref name="contents"/> and flushes it to disk. As the runtime does, the file is locked
    /// before it is emptied, so another process writing it at the same time fails instead of mixing
    /// its bytes in.
    /// </summary>
    public static void WriteAndFlush(ReadOnlySpan<byte> path, ReadOnlySpan<byte> contents)
    {
        var descriptor = Open(path, WriteOnly | Create | CloseOnExec, CreateMode);
        if (descriptor < 0)
        {
            throw Failure("open");
        }

        try
        {
            if (Lock(descriptor, LockExclusive | LockWithoutWaiting) != 0)
            {
                throw Failure("lock");
            }

            if (Truncate(descriptor, 0) != 0)
            {
                throw Failure("empty");
            }

            while (!contents.IsEmpty)
            {
                var written = Write(descriptor, contents, contents.Length);
                if (written < 0)
                {
                    if (Marshal.GetLastPInvokeError() == Interrupted)
                    {
                        continue;
                    }

                    throw Failure("write");
                }

                contents = contents[(int)written..];
            }

            if (Sync(descriptor) != 0)
            {
                throw Failure("flush");
            }
        }
        finally
        {
            Close(descriptor);
        }
    }

    private static Exception Failure(string call)
    {
        var error = Marshal.GetLastPInvokeError();
        var message = $"Could not {call} the file: {Marshal.GetPInvokeErrorMessage(error)} (error {error}).";
        return error is PermissionDenied or ReadOnlyFileSystem ? new UnauthorizedAccessException(message) : new IOException(message, error);
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true)]
    private static partial int Open(ReadOnlySpan<byte> path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "write", SetLastError = true)]
    private static partial nint Write(int descriptor, ReadOnlySpan<byte> contents, nint count);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Lock(int descriptor, int operation);

    [LibraryImport("libc", EntryPoint = "ftruncate", SetLastError = true)]
    private static partial int Truncate(int descriptor, long length);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Sync(int descriptor);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int descriptor);
}
