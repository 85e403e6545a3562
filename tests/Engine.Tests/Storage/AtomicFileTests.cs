/*
 * Runs AtomicFile.Write on real files and checks what a reader finds during a write, after it and
 * after a failed one. xUnit builds a new instance of the class for each test and disposes of it
 * afterwards, so each test has its own TempFolder. New contents must not show at the target before
 * the callback has returned, and nothing may be left at TemporaryPathFor, which is why the tests
 * plant leftovers there and list the folder's files at the end.
 */
using System.Runtime.Versioning;
using System.Text;
using FlumboozleBirds.Engine.Storage;

namespace FlumboozleBirds.Engine.Tests.Storage;

public sealed class AtomicFileTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Target_keeps_its_old_contents_until_the_new_ones_are_complete()
    {
        var path = _folder.File("data.txt");
        File.WriteAllText(path, "old");
        string? seenDuringWrite = null;

        AtomicFile.Write(path, stream =>
        {
            stream.Write("new, half"u8);
            stream.Flush();
            // Read after a flush, so "new, half" would show up here if the callback's stream wrote
            // straight into the target.
            seenDuringWrite = File.ReadAllText(path);
            stream.Write(" and the rest"u8);
        });

        Assert.Equal("old", seenDuringWrite);
        Assert.Equal("new, half and the rest", File.ReadAllText(path));
        Assert.Equal(["data.txt"], _folder.FilesNamed("*"));
    }

    [Fact]
    public void Failed_write_leaves_the_target_and_no_temporary_file()
    {
        var path = _folder.File("data.txt");
        File.WriteAllText(path, "old");

        var thrown = Assert.Throws<InvalidOperationException>(() => AtomicFile.Write(path, stream =>
        {
            stream.Write("partial"u8);
            throw new InvalidOperationException("writer failed");
        }));

        Assert.Equal("writer failed", thrown.Message);
        Assert.Equal("old", File.ReadAllText(path));
        Assert.Equal(["data.txt"], _folder.FilesNamed("*"));
    }

    [Fact]
    public void Leftover_temporary_file_is_replaced_whole()
    {
        var path = _folder.File("data.txt");
        // Longer than "short" on purpose: a write that reused this file without truncating it
        // would leave the old tail behind the new text.
        File.WriteAllText(AtomicFile.TemporaryPathFor(path), "a much longer leftover from an interrupted write");

        AtomicFile.Write(path, stream => stream.Write("short"u8));

        Assert.Equal("short", File.ReadAllText(path));
        Assert.False(File.Exists(AtomicFile.TemporaryPathFor(path)));
    }

    [Fact]
    public void Creates_missing_folders()
    {
        var path = Path.Combine(_folder.Path, "a", "b", "data.txt");

        AtomicFile.Write(path, stream => stream.Write("x"u8));

        Assert.Equal("x", File.ReadAllText(path, Encoding.UTF8));
    }

    [UnixFact]
    [UnsupportedOSPlatform("windows")]
    public void OwnerOnlyHoldsEvenOverALooserLeftoverTemporaryFile()
    {
        var path = _folder.File("secret.bin");
        var leftover = AtomicFile.TemporaryPathFor(path);
        File.WriteAllText(leftover, "leftover");
        // Group and others may read the leftover, so a write that kept the existing file's mode
        // would carry that access over to the target.
        File.SetUnixFileMode(leftover, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        AtomicFile.Write(path, stream => stream.Write("x"u8), ownerOnly: true);

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
    }
}
