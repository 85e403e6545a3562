/*
 * Follows a player's data from the game through a real server on loopback and back: first guest
 * login, finished games, restart, registration and a switch of account. Each test has its own
 * server and its own device folder. Start builds a new running game over that same folder and
 * server, so calling it twice plays a restart in which only stored data carries over. Tests record
 * the game's messages before they act, let the fixture run until the replies are in, and then
 * compare the game's records with what the server holds.
 */
using FlumboozleBirds.Game.Cosmetics;
using FlumboozleBirds.Game.Data;
using FlumboozleBirds.Game.Backend;
using FlumboozleBirds.Game.Scoring.Currencies;
using FlumboozleBirds.Game.Tests.Data;
using Microsoft.Data.Sqlite;

namespace FlumboozleBirds.Game.Tests.Backend;

/// <summary>The roads of a player's data through the real server on loopback: new guest, games, restarts, registration.</summary>
public sealed class AccountFlowTests : IDisposable
{
    private static readonly string[] Boards = ["Arcade_BestScore_AllTime", "Arcade_BestScore_Weekly", "Arcade_BestScore_Monthly"];
    /// <summary>
    /// Also the expected record after a registration, so it must match what a new player gets,
    /// entry for entry and in this order.
    /// </summary>
    private const string StartingColors = "Red:1:1;Blue:0:0;Green:0:0;Orange:0:0;Purple:0:0;Platinum:0:0;";

    private readonly LoopbackServer _server = new();
    private readonly TempFolder _device = new();

    public void Dispose()
    {
        _device.Dispose();
        _server.Dispose();
    }

    [Fact]
    public void A_new_guest_gets_the_starting_records_a_profile_a_second_later_and_a_zero_on_the_three_boards()
    {
        var fixture = Start();
        // Login and load messages are recorded only to show that they stay away: a new guest is
        // registered, not logged in, and its records are created rather than loaded.
        var messages = fixture.Record("GuestRegistrationSuccess", "GuestLoginSuccess", "PlayerProfileDataLoaded", "AllUserDataLoaded");

        var playerId = fixture.NewGuest("Player 1a2b3c4d");

        Assert.Equal(["GuestRegistrationSuccess", "PlayerProfileDataLoaded"], messages.Select(m => m.Name));
        // Three pauses of 0.5 s, the read on the next frame, then the 1 s delay of the message.
        Assert.InRange(messages[1].Time - messages[0].Time, 2.5, 2.6);
        Assert.Equal(playerId, fixture.Records.PlayerProfile!.BackendID);
        // The id is stored on the device, where the next start finds it.
        Assert.Equal(fixture.Authentication.GUIDAccountID, fixture.Data.LoadAccountGUID());
        Assert.True(fixture.UserData.IsLoggedIn);
        Assert.True(fixture.Authentication.IsGuestLogin);

        var data = fixture.ServerData();
        Assert.Equal("Regular;Regular:1;Sick:0;", data["AllBirdVariantsData"]);
        Assert.Equal("FaceMask:0:0;", data["AllBirdEquipmentsData"]);
        Assert.Equal(StartingColors, data["AllBirdColorsData"]);
        // The profile exists in the game but reaches the server only with a later save, such as
        // the one after a finished game.
        Assert.False(data.ContainsKey("PlayerProfileData"));
        Assert.Equal("Player 1a2b3c4d", fixture.ServerDisplayName());
        foreach (var board in Boards)
        {
            var entry = Assert.Single(fixture.ServerBoard(board));
            Assert.Equal((playerId, "Player 1a2b3c4d", 0L), (entry.PlayerId, entry.DisplayName, entry.StatValue));
        }

        Assert.Empty(fixture.Errors);
        // The guest id alone opens the account, so it counts as a secret here.
        AssertNoSecretsLogged(fixture);
    }

    [Fact]
    public void A_finished_game_adds_coins_saves_the_profile_posts_three_statistics_and_checks_the_colours()
    {
        var fixture = Start();
        fixture.NewGuest();
        var messages = fixture.Record("CurrencyGained", "HasNewBirdColorUnlock", "UnlockColorsChecked", "ScoreUpdateFailure");

        fixture.FinishTurn(30);

        // Each point of the score gives one coin.
        Assert.Equal(30, fixture.Find<CurrencyManager>().GetCurrency(CurrencyTypes.BirdCoin)!.Value);
        Assert.Equal("BirdCoin,30", messages.First(m => m.Name == "CurrencyGained").Data);
        var colors = fixture.Find<BirdColorManager>();
        Assert.True(colors.HasNewUnlock);
        // The list of indexes ends each entry with a comma; index 1 is Blue.
        Assert.Equal("1,", colors.NewUnlockItemIndexes);
        // Sorted on both sides, since the order of the replies is not part of the test. A
        // ScoreUpdateFailure would show up as a fourth name.
        Assert.Equal(["CurrencyGained", "HasNewBirdColorUnlock", "UnlockColorsChecked"], messages.Select(m => m.Name).Order(StringComparer.Ordinal));

        var data = fixture.ServerData();
        // Best score, double score turns, play count and the id the data was moved from, which is
        // empty for a guest.
        Assert.Equal("30:0:1:", data["PlayerProfileData"]);
        Assert.Equal("Gold:0;ScoreMultiplier:0;CollectiblesBox:0;BirdCoin:30;", data["AllCurrenciesData"]);
        var statistics = fixture.ServerStatistics(Boards);
        Assert.Equal(Boards.Order(), statistics.Select(s => s.StatisticName).Order());
        Assert.All(statistics, s => Assert.Equal(30, s.Value));

        // A lower score: the best stays 30 while the play count rises to 2 and the coins still add
        // up to 37.
        fixture.FinishTurn(7);
        Assert.Equal("30:0:2:", fixture.ServerData()["PlayerProfileData"]);
        Assert.Equal(37, fixture.Find<CurrencyManager>().GetCurrency(CurrencyTypes.BirdCoin)!.Value);
        Assert.Empty(fixture.Errors);
    }

    [Fact]
    public void A_restart_on_the_same_device_logs_the_guest_in_and_reads_every_record_back()
    {
        var first = Start();
        var playerId = first.NewGuest("Player cafe1234");
        // Set before the turn is finished, because finishing it saves the profile that carries
        // this counter.
        first.Score.Counter_DoubleScoreTurn = 2;
        first.FinishTurn(60);
        // The entries are changed in place, and the update call after them sends the list to the
        // server. Blue takes over from Red as the equipped colour.
        var liveColors = first.Find<BirdColorManager>().BirdColors;
        liveColors[1].IsUnlocked = true;
        liveColors[0].IsEquipped = false;
        liveColors[1].IsEquipped = true;
        first.UserData.UpdateBirdColorsData(null, null);
        first.Find<BirdVariantManager>().BirdVariants[1].IsUnlocked = true;
        first.Find<CharacterVariantManager>().SetVariant(VariantTypes.Sick);
        // The second game reads what the first one wrote, so the writes have to be through before
        // it starts.
        first.Settle();

        var again = Start();
        // Read from the device folder at the start, before any login.
        Assert.Equal(first.Authentication.GUIDAccountID, again.Authentication.GUIDAccountID);
        var messages = again.Record("GuestLoginSuccess", "GuestRegistrationSuccess", "AllUserDataLoaded", "PlayerProfileDataLoaded",
            "AllCurrenciesDataLoaded", "AllBirdColorsDataLoaded", "AllBirdEquipmentsDataLoaded", "AllBirdVariantsDataLoaded", "AllGameSettingsDataLoaded");
        again.Authentication.LoginWithGUID(0f);
        Assert.True(again.RunUntil(() => messages.Any(m => m.Name == "PlayerProfileDataLoaded")));
        again.Settle();

        // The cloud manager hears the login before this recorder does, and announces the load before any record is read.
        Assert.Equal(["AllUserDataLoaded", "GuestLoginSuccess"], messages.Take(2).Select(m => m.Name));
        // The login message carries the player id. It has to be the old one, as a new id would
        // mean a second account.
        Assert.Equal(playerId, messages[1].Data);
        Assert.DoesNotContain(messages, m => m.Name == "GuestRegistrationSuccess");
        Assert.Contains(messages, m => m.Name == "AllBirdColorsDataLoaded");
        Assert.Contains(messages, m => m.Name == "AllCurrenciesDataLoaded");
        var profile = again.Records.PlayerProfile!;
        // The nickname is compared too, although it is not among the fields of the saved profile
        // record.
        Assert.Equal((60, 2, 1, "Player cafe1234", playerId), (profile.BestScore, profile.DoubleScoreTurn, profile.PlayCount, profile.Nickname, profile.BackendID));
        Assert.Equal((60, 2), (again.Score.HighScore, again.Score.Counter_DoubleScoreTurn));
        Assert.Equal(60, again.Find<CurrencyManager>().GetCurrency(CurrencyTypes.BirdCoin)!.Value);
        Assert.Equal(BirdColorTypes.Blue, again.Find<BirdColorManager>().GetEquippedBirdColorType());
        // Turns the flags of Red and Blue into a string, "11" when both are unlocked.
        Assert.Equal("11", string.Concat(again.Find<BirdColorManager>().BirdColors.Take(2).Select(c => c.IsUnlocked ? '1' : '0')));
        Assert.Equal(VariantTypes.Sick, again.Find<CharacterVariantManager>().CurrentVariantType);
        Assert.True(again.Records.AllBirdVariants!.BirdVariants[1].IsUnlocked);
        Assert.Empty(again.Errors);
    }

    /// <summary>
    /// Registering creates a new account with an id of its own, and the guest's records are copied
    /// into it. The test then starts again on the same device to see that the account, not the
    /// guest, is what comes back.
    /// </summary>
    [Fact]
    public void A_guest_who_registers_moves_its_data_and_the_next_start_offers_the_account_login()
    {
        const string Username = "birdfan7";
        const string Password = "correct-horse-battery";
        var fixture = Start();
        var guestId = fixture.NewGuest("Player feed5678");
        fixture.FinishTurn(45);
        // Kept now because registration clears the id. Later it is passed to the log check, which
        // could not find it in the game any more.
        var guestGuid = fixture.Authentication.GUIDAccountID;

        var messages = fixture.Record("AccountRegistrationSuccess", "AccountLoginSuccess", "AccountDataTransferFailed", "PlayerProfileDataLoaded");
        // What the settings and registration menus do.
        fixture.Authentication.IsRegisterAfterGUID = true;
        // Added before RegisterAccount is called, so the success message cannot be missed.
        // Registration alone does not log in; this listener does.
        fixture.Scene.Messages.AddListener(this, "AccountRegistrationSuccess", _ => fixture.Authentication.LoginAccount(Username, Password));
        fixture.Authentication.RegisterAccount(Username, Password, "birdfan7@example.com");
        // Registration, login and the move of the data run one after another, so the wait is given
        // a limit of its own. The recorded errors become the failure message.
        Assert.True(fixture.RunUntil(() => messages.Any(m => m.Name == "PlayerProfileDataLoaded"), 20f), string.Join('\n', fixture.Errors));
        fixture.Settle();

        var accountId = (string)messages.First(m => m.Name == "AccountRegistrationSuccess").Data!;
        Assert.NotEqual(guestId, accountId);
        Assert.DoesNotContain(messages, m => m.Name == "AccountDataTransferFailed");
        Assert.False(fixture.Authentication.IsGuestLogin);
        // The new account id is the current one and the guest id is kept as the origin, which also
        // ends up as the last field of the saved profile.
        Assert.Equal((accountId, guestId), (fixture.Records.PlayerProfile!.BackendID, fixture.Records.PlayerProfile.BackendIDMigratedFrom));
        var data = fixture.ServerData();
        Assert.Equal($"45:0:1:{guestId}", data["PlayerProfileData"]);
        Assert.Equal("0;0", data["StageModeData"]);
        Assert.Equal(";", data["GameSettingsData"]);
        Assert.Equal("Gold:0;ScoreMultiplier:0;CollectiblesBox:0;BirdCoin:45;", data["AllCurrenciesData"]);
        Assert.Equal(StartingColors, data["AllBirdColorsData"]);
        Assert.Equal("Player feed5678", fixture.ServerDisplayName());
        // Cleared in memory and on the device. If either were left, the next start could log in as
        // the guest again.
        Assert.Equal(string.Empty, fixture.Authentication.GUIDAccountID);
        Assert.Equal(string.Empty, fixture.Data.LoadAccountGUID());

        var again = Start();
        // No guest id and a remembered user name: the account login is offered, filled in.
        Assert.Equal(string.Empty, again.Authentication.GUIDAccountID);
        Assert.Equal((Username, Password), (again.Data.AccountUsername, again.Data.AccountPassword));
        var loaded = again.Record("AccountLoginSuccess", "PlayerProfileDataLoaded");
        again.Authentication.LoginAccount(again.Data.AccountUsername, again.Data.AccountPassword);
        // Two messages are recorded by name, so a count of two means that both login and profile
        // load have come.
        Assert.True(again.RunUntil(() => loaded.Count == 2));
        Assert.Equal((45, guestId), (again.Records.PlayerProfile!.BestScore, again.Records.PlayerProfile.BackendIDMigratedFrom));
        Assert.Equal(45, again.Find<CurrencyManager>().GetCurrency(CurrencyTypes.BirdCoin)!.Value);

        Assert.Empty(fixture.Errors.Concat(again.Errors));
        AssertNoSecretsLogged(fixture, Password, guestGuid);
        AssertNoSecretsLogged(again, Password, guestGuid);
    }

    [Fact]
    public async Task Switching_from_the_guest_to_a_registered_account_ends_the_guests_session_on_the_server()
    {
        // A separate client registers the account, so the game's own client has made no call for
        // it and its recorded calls are the game's alone.
        var registration = _server.NewClient();
        registration.TitleId = LoopbackServer.TitleId;
        Assert.True((await registration.RegisterUserAsync("switcher", "switcher@example.com", "switch-password")).IsSuccess);
        var client = new RecordingBackendClient(_server.NewClient());
        // Built directly instead of through Start, because the client has to be wrapped to record
        // its calls.
        var fixture = new PlayerDataFixture(_device.Path, client);
        var guestId = fixture.NewGuest();
        var loggedIn = fixture.Record("AccountLoginSuccess", "AccountLoginFailure");

        fixture.Authentication.LoginAccount("switcher", "switch-password");
        Assert.True(fixture.RunUntil(() => loggedIn.Count > 0));
        fixture.Settle();

        Assert.Equal("AccountLoginSuccess", Assert.Single(loggedIn).Name);
        var calls = client.Calls.ToList();
        // IndexOf gives -1 for a missing call, so this fails if there was no logout, if there was
        // no account login, or if the logout came after it.
        Assert.InRange(calls.IndexOf("Logout"), 0, calls.IndexOf("LoginWithUsername switcher"));
        Assert.Equal(0L, GuestSessions(guestId));
        Assert.Empty(fixture.Errors);
    }

    /// <summary>
    /// The second call comes before any frame has run, while the first is still open, and must be
    /// ignored. A second request would have added another success or failure message within the
    /// three seconds.
    /// </summary>
    [Fact]
    public void Two_guest_logins_in_a_row_send_one_request()
    {
        var fixture = Start();
        // NewGuest would log in by itself, so the name and the id are set by hand here.
        fixture.Records.PlayerProfile!.Nickname = "Player 00000001";
        fixture.Authentication.GUIDAccountID = Backend_AuthenticationManager.NewGuestId();
        var logins = fixture.Record("GuestRegistrationSuccess", "GuestLoginSuccess", "GuestLoginFailure");

        fixture.Authentication.LoginWithGUID(0f);
        fixture.Authentication.LoginWithGUID(0f);
        fixture.Advance(3f);

        Assert.Equal("GuestRegistrationSuccess", Assert.Single(logins).Name);
    }

    [Fact]
    public void A_guest_id_is_stored_only_once_the_backend_created_the_account()
    {
        var fixture = Start();
        fixture.Authentication.GUIDAccountID = Backend_AuthenticationManager.NewGuestId();
        // Stopped before the login, so the request cannot reach the server and the account is
        // never created.
        _server.Stop();
        var failures = fixture.Record("GuestLoginFailure");

        fixture.Authentication.LoginWithGUID(0f);
        fixture.Advance(0.5f);

        Assert.StartsWith("ConnectionFailed: ", (string)Assert.Single(failures).Data!);
        // A new start on the same folder shows what was really stored, not what the failed game
        // still holds in memory.
        Assert.Equal(string.Empty, Start().Data.LoadAccountGUID());
    }

    private PlayerDataFixture Start() => new(_device.Path, _server.NewClient());

    /// <summary>
    /// Counts the player's sessions straight in the server's database, so the result does not
    /// depend on what the client believes. The id must be a plain whole number, or the parsing
    /// throws.
    /// </summary>
    private long GuestSessions(string playerId)
    {
        // Without pooling, disposing the connection closes the database file; a pooled connection
        // would keep it open after the test.
        using var db = new SqliteConnection($"Data Source={_server.DatabasePath};Pooling=False");
        db.Open();
        using var count = db.CreateCommand();
        count.CommandText = "SELECT COUNT(*) FROM sessions WHERE player_id = $player;";
        count.Parameters.AddWithValue("$player", long.Parse(playerId, System.Globalization.CultureInfo.InvariantCulture));
        // SQLite returns a count as a boxed long, so it has to be unboxed as long before any other
        // conversion.
        return (long)count.ExecuteScalar()!;
    }

    private static void AssertNoSecretsLogged(PlayerDataFixture fixture, params string[] secrets)
    {
        // The current guest id is always added to the given secrets. Empty strings are dropped
        // because every line contains the empty string, which would fail the check after a
        // registration has cleared the id.
        var all = secrets.Append(fixture.Authentication.GUIDAccountID).Where(s => s.Length > 0).ToArray();
        Assert.DoesNotContain(fixture.Lines, line => all.Any(secret => line.Contains(secret, StringComparison.Ordinal)));
    }
}
