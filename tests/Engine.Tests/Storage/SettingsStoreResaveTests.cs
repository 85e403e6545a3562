/*
 * Saves one SettingsStore several times while its contents shrink, grow and change keys, and
 * compares the result with a store that saved only once. Text or keys left over from an earlier
 * save would make the two files differ. The second test removes the folder between two saves, so a
 * store can't rely on having created it before.
 */
using FlumboozleBirds.Engine.Storage;

namespace FlumboozleBirds.Engine.Tests.Storage;

/// <summary>A store saved again and again (at every game end) reuses its text buffer and its sorted keys: each file is still exactly the current settings.</summary>
public sealed class SettingsStoreResaveTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly CapturedLog _log = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Each_save_writes_the_bytes_a_store_holding_only_the_current_settings_writes()
    {
        var store = new SettingsStore(_folder.File("resaved.json"), _log.Log);
        store.SetInt("b", 1);
        store.SetString("a", "a long text that makes the first file the longer one");
        store.SetFloat("d", 2.5f);
        store.Save();

        // Shorter contents follow longer ones and one key is swapped for another, so stale text or
        // a stale key list would reach the file.
        store.SetString("a", "short");
        store.DeleteKey("b");
        store.SetFloat("c", 0.5f);
        store.Save();
        store.DeleteAll();
        // Set in the order e, a here but a, e in the fresh store: the files match only if the
        // order of the calls has no effect on the bytes.
        store.SetInt("e", 3);
        store.SetString("a", "again");
        store.Save();

        var fresh = new SettingsStore(_folder.File("fresh.json"), _log.Log);
        fresh.SetString("a", "again");
        fresh.SetInt("e", 3);
        fresh.Save();
        Assert.Equal(File.ReadAllBytes(_folder.File("fresh.json")), File.ReadAllBytes(_folder.File("resaved.json")));
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void A_save_into_a_folder_removed_since_the_last_one_makes_it_again()
    {
        var folder = Path.Combine(_folder.Path, "gone");
        var store = new SettingsStore(Path.Combine(folder, "settings.json"), _log.Log);
        store.SetInt("a", 1);
        store.Save();
        Directory.Delete(folder, recursive: true);

        store.SetInt("a", 2);
        store.Save();

        Assert.Equal(2, new SettingsStore(Path.Combine(folder, "settings.json"), _log.Log).GetInt("a"));
    }
}
