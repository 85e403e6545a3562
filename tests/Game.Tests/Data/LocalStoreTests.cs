/*
 * Checks what the game keeps on the device: the settings file, the digest that guards the high
 * score, the remembered login and the volume. A restart is played by building a second
 * PlayerDataFixture on the same temporary folder. Loading happens a short time after start-up, so
 * tests advance the clock before they rely on loaded values. A new SettingsStore on the same path
 * shows what was really written to disk.
 */
using System.Globalization;
using FlumboozleBirds.Engine.Logging;
using FlumboozleBirds.Engine.Storage;
using FlumboozleBirds.Game.Data;
using FlumboozleBirds.Game.Options;
using FlumboozleBirds.Game.SceneSetup;

namespace FlumboozleBirds.Game.Tests.Data;

public sealed class LocalStoreTests : IDisposable
{
    /// <summary>
    /// The log line that marks a failed digest check; the tests look for it to tell a rejected
    /// score from one that merely happens to be 0.
    /// </summary>
    private const string CheatLine = "Log_Focus: Cheat Detected, Data Cleaned.";
    private readonly TempFolder _device = new();

    public void Dispose() => _device.Dispose();

    /// <summary>
    /// Beyond the standard examples, the 80-character text needs more than one 64-byte MD5 block,
    /// and the accented letter takes two bytes in UTF-8, so another encoding would give a different
    /// digest.
    /// </summary>
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("a", "0cc175b9c0f1b6a831c399e269772661")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("message digest", "f96b697d7cb7938d525a2f31aaf161d0")]
    [InlineData("12345678901234567890123456789012345678901234567890123456789012345678901234567890", "57edf4a22be3c955ac49da2e2107b67a")]
    [InlineData("11", "6512bd43d9caa6e02c990b0a82652dca")] // a byte of 10 is the two digits 0a
    [InlineData("Flumboozle é", "1361061a93bf410f1b370ef6b51b0457")]
    public void The_digest_is_the_lower_case_hex_of_the_utf8_md5(string text, string expected)
    {
        Assert.Equal(expected, DataManager.mdFiveSum(text));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(57)]
    [InlineData(-12)]
    [InlineData(int.MaxValue)]
    public void The_saved_digest_is_that_of_the_key_the_high_score_and_the_salts_one_after_another(int highScore)
    {
        var fixture = new PlayerDataFixture(_device.Path);
        // Start-up runs first, because on a fresh device its check fails and would clear a high
        // score set earlier.
        fixture.Advance(0.2f);
        fixture.Score.HighScore = highScore;
        fixture.Data.SaveData();

        var store = new SettingsStore(StorePath, new Log());
        // Rebuilds the digest's input from the salts on disk: key, score, first salt, second salt,
        // with no separators. The invariant culture keeps the minus sign of -12 the same on each
        // machine.
        var text = string.Create(CultureInfo.InvariantCulture, $"{fixture.Game.Progression.Settings.SecretKey}{highScore}{store.GetInt(StoredSettingsKeys.HashKey1)}{store.GetInt(StoredSettingsKeys.HashKey2)}");
        Assert.Equal(DataManager.mdFiveSum(text), store.GetString(StoredSettingsKeys.HashedString));
    }

    [Fact]
    public void A_fresh_device_fails_the_check_clears_the_high_score_and_still_loads()
    {
        var fixture = new PlayerDataFixture(_device.Path);
        fixture.Score.HighScore = 40;
        var loaded = 0;
        fixture.Data.DataLoaded += (_, _) => loaded++;

        // Goes just past the delay, so that the load and its check have run once when the
        // assertions look.
        fixture.Advance(DataManager.StartLoadDelay + 0.05f);

        Assert.Equal(0, fixture.Score.HighScore);
        Assert.Contains(CheatLine, fixture.Lines);
        // Loading must be announced even after a failed check, or listeners on a new device would
        // wait for it in vain.
        Assert.Equal(1, loaded);
        Assert.Empty(fixture.Errors);
    }

    [Fact]
    public void A_save_passes_the_check_at_the_next_start_with_the_same_high_score()
    {
        Save(highScore: 57);

        var restarted = new PlayerDataFixture(_device.Path);
        // The score is put back by hand before the delayed check runs, which then compares its
        // digest with the one saved earlier; a different number here would count as cheating.
        restarted.Score.HighScore = 57;
        restarted.Advance(DataManager.StartLoadDelay + 0.05f);

        Assert.Equal(57, restarted.Score.HighScore);
        Assert.DoesNotContain(CheatLine, restarted.Lines);
    }

    [Theory]
    [InlineData(StoredSettingsKeys.HashKey1)]
    [InlineData(StoredSettingsKeys.HashKey2)]
    [InlineData(StoredSettingsKeys.HashedString)]
    public void Editing_a_salt_or_the_digest_by_hand_fails_the_check(string key)
    {
        Save(highScore: 57);
        var store = new SettingsStore(StorePath, new Log());
        if (key == StoredSettingsKeys.HashedString)
        {
            // The replacement is a well-formed digest of some other text, so the check has to fail
            // on the comparison and not on the format.
            store.SetString(key, DataManager.mdFiveSum("a better score"));
        }
        else
        {
            store.SetInt(key, store.GetInt(key) + 1);
        }

        // Written to disk before the second fixture is built, as that one reads the file for
        // itself.
        store.Save();

        var restarted = new PlayerDataFixture(_device.Path);
        restarted.Score.HighScore = 57;
        restarted.Advance(DataManager.StartLoadDelay + 0.05f);

        Assert.Equal(0, restarted.Score.HighScore);
        Assert.Contains(CheatLine, restarted.Lines);
    }

    [Fact]
    public void Every_save_draws_fresh_salts_and_writes_the_device_settings()
    {
        var fixture = new PlayerDataFixture(_device.Path);
        fixture.Advance(0.2f);
        var saved = 0;
        fixture.Data.DataSaved += (_, _) => saved++;
        // The salts are copied before the save so that they can be compared with the fresh ones
        // afterwards.
        var first = (fixture.Data.HashKey1, fixture.Data.HashKey2);

        // Changing the volume is what triggers the save here; no direct call to SaveData is
        // needed.
        fixture.Game.Audio.SetAllVolume(0.25f);

        Assert.Equal(1, saved);
        Assert.NotEqual(first, (fixture.Data.HashKey1, fixture.Data.HashKey2));
        var store = new SettingsStore(StorePath, new Log());
        Assert.Equal(0.25f, store.GetFloat(StoredSettingsKeys.MasterVolume));
        Assert.Equal(fixture.Data.HashKey1, store.GetInt(StoredSettingsKeys.HashKey1));
        // The fallback of -1 tells a stored 0 from a missing key, while Rated must not be written
        // at all.
        Assert.Equal(0, store.GetInt(StoredSettingsKeys.FaceMaskEventReminderCount, -1));
        Assert.False(store.HasKey(StoredSettingsKeys.Rated));
    }

    [Fact]
    public void The_stored_volume_reaches_the_sources_at_the_next_start()
    {
        var fixture = new PlayerDataFixture(_device.Path);
        fixture.Advance(0.2f);
        fixture.Game.Audio.SetAllVolume(0.4f);

        var restarted = new PlayerDataFixture(_device.Path);
        // Right after construction the volume is still the default of 1; the stored 0.4 arrives
        // only with the delayed load.
        Assert.Equal(1f, restarted.Game.Audio.MasterVolume);
        restarted.Advance(0.2f);

        Assert.Equal(0.4f, restarted.Game.Audio.MasterVolume);
        Assert.Equal(0.4f, restarted.Game.Audio.Source_GameScore!.Volume);
    }

    /// <summary>
    /// The two cases end differently. A partial temporary file is ignored and the score of 12
    /// passes its check, whereas a damaged main file loses the salts and digest, so the score is
    /// cleared.
    /// </summary>
    [Theory]
    [InlineData("crash before the swap")]
    [InlineData("damaged file")]
    public void A_save_cut_short_never_costs_the_device_its_settings(string damage)
    {
        Save(highScore: 12);
        if (damage == "crash before the swap")
        {
            // What a crash half-way through writing leaves: a partial temporary file next to the intact one.
            File.WriteAllText(AtomicFile.TemporaryPathFor(StorePath), "{ \"HashKey1\": { \"type\": \"int\", \"va");
        }
        else
        {
            File.WriteAllText(StorePath, "{ \"HashKey1\": { \"type\": \"int\", \"va");
        }

        var restarted = new PlayerDataFixture(_device.Path);
        restarted.Score.HighScore = 12;
        restarted.Advance(DataManager.StartLoadDelay + 0.05f);

        if (damage == "crash before the swap")
        {
            Assert.Equal(12, restarted.Score.HighScore);
            Assert.DoesNotContain(CheatLine, restarted.Lines);
        }
        else
        {
            // A file that is not whole is set aside, and the game starts as on a fresh device.
            Assert.Equal(0, restarted.Score.HighScore);
            Assert.Contains(CheatLine, restarted.Lines);
        }

        // In both cases the next finished turn must be able to save again, leaving a file that can
        // be read and holds a digest.
        restarted.FinishTurn(3);
        Assert.NotEqual(string.Empty, new SettingsStore(StorePath, new Log()).GetString(StoredSettingsKeys.HashedString, string.Empty));
    }

    [Fact]
    public void The_remembered_password_is_only_in_the_credential_store()
    {
        const string Password = "hunter2-but-longer";
        var fixture = new PlayerDataFixture(_device.Path);
        fixture.Data.SaveLoginData("birdfan7", Password);

        var restarted = new PlayerDataFixture(_device.Path);

        // No time is advanced here, so the login is available as soon as the fixture is built,
        // unlike the volume.
        Assert.Equal("birdfan7", restarted.Data.AccountUsername);
        Assert.Equal(Password, restarted.Data.AccountPassword);
        // Looks through the files directly in the device folder, whatever their names, so a new
        // file that held the password in plain text would be caught too.
        foreach (var file in Directory.GetFiles(_device.Path))
        {
            Assert.DoesNotContain(Password, File.ReadAllText(file));
        }

        // Both runs are searched, since the password could be logged either when it is saved or
        // when it is read back.
        Assert.DoesNotContain(restarted.Lines.Concat(fixture.Lines), line => line.Contains(Password, StringComparison.Ordinal));
    }

    [Fact]
    public void After_cleaning_the_next_start_has_no_guest_no_login_and_the_default_volume()
    {
        var fixture = new PlayerDataFixture(_device.Path);
        fixture.Advance(0.2f);
        fixture.Data.SaveLoginData("birdfan7", "password123");
        fixture.Data.SaveAccountGUID("0f8fad5b-d9cb-469f-a165-70867728950e");
        // Zero is chosen because it differs from the default of 1, so the final assertion proves
        // that the stored volume is gone.
        fixture.Game.Audio.SetAllVolume(0f);

        fixture.Data.CleanData();
        var restarted = new PlayerDataFixture(_device.Path, client: null);
        restarted.Advance(0.2f);

        Assert.Equal(string.Empty, restarted.Data.AccountUsername);
        Assert.Equal(string.Empty, restarted.Data.AccountPassword);
        Assert.Equal(string.Empty, restarted.Data.LoadAccountGUID());
        Assert.Equal(1f, restarted.Game.Audio.MasterVolume);
    }

    [Fact]
    public void Cleaning_keeps_how_the_device_shows_the_game_for_the_next_start()
    {
        var fixture = new PlayerDataFixture(_device.Path);
        fixture.Advance(0.2f);
        fixture.Data.SaveLoginData("birdfan7", "password123");
        // Both options are switched away from their defaults before cleaning; otherwise, surviving
        // and being reset would look the same.
        fixture.Find<PlayerOptionsManager>().SetColourBlindPalette(true);
        fixture.Find<PlayerOptionsManager>().SetReducedMotion(true);

        fixture.Data.CleanData();
        var restarted = new PlayerDataFixture(_device.Path, client: null);
        restarted.Advance(0.2f);

        Assert.Equal(string.Empty, restarted.Data.AccountUsername);
        var options = restarted.Find<PlayerOptionsManager>();
        Assert.True(options.ColourBlindPalette, "the colour-blind palette outlives a log-out");
        Assert.True(options.ReducedMotion, "reduced motion outlives a log-out");
    }

    /// <summary>
    /// The path that the fixture's own store uses, so tests can read, edit or damage the same file.
    /// </summary>
    private string StorePath => Path.Combine(_device.Path, PlayerDataBuilder.LocalStoreFileName);

    /// <summary>
    /// Leaves a folder as a finished session would, with a valid digest for the given score.
    /// Start-up runs before the score is set, so that the first check cannot clear it.
    /// </summary>
    private void Save(int highScore)
    {
        var fixture = new PlayerDataFixture(_device.Path);
        fixture.Advance(0.2f);
        fixture.Score.HighScore = highScore;
        fixture.Data.SaveData();
    }
}
