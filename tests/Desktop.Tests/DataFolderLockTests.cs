/*
 * Checks that a data folder can be taken by one holder at a time, that a second attempt yields
 * null instead of throwing, and that disposing the holder frees it.
 */
using FlumboozleBirds.App;

namespace FlumboozleBirds.Desktop.Tests;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("flumboozle-lock-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_folder_is_held_by_one_copy_until_it_lets_go()
    {
        var first = DataFolderLock.TryTake(_folder);
        Assert.NotNull(first);

        Assert.Null(DataFolderLock.TryTake(_folder));

        first.Dispose();
        using var again = DataFolderLock.TryTake(_folder);
        Assert.NotNull(again);
    }

    [Fact]
    public void Another_folder_is_free()
    {
        // Lies inside the locked folder, so this also shows that a lock does not reach down into
        // subfolders.
        var other = Directory.CreateDirectory(Path.Combine(_folder, "other")).FullName;
        using var first = DataFolderLock.TryTake(_folder);

        using var second = DataFolderLock.TryTake(other);

        Assert.NotNull(first);
        Assert.NotNull(second);
    }
}
