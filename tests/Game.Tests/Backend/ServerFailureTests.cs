/*
 * Takes the server away, or sends it input it refuses, and checks what the game's managers
 * announce, undo or keep. Most tests create a guest while the server still runs and stop it
 * afterwards, so that the failure hits the call under test and not the login. They then start the
 * call, let the fixture advance or settle, and look at the recorded messages, the managers and the
 * records. Recording has to begin before the call, or the message would be missed.
 */
using FlumboozleBirds.Game.Cosmetics;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Backend;
using FlumboozleBirds.Game.Tests.Data;

namespace FlumboozleBirds.Game.Tests.Backend;

/// <summary>A server that is down or refuses: the failure messages, the profile-read retry and the colour roll-back.</summary>
public sealed class ServerFailureTests : IDisposable
{
    private readonly LoopbackServer _server = new();
    private readonly TempFolder _device = new();

    public void Dispose()
    {
        _device.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// Each row holds the label that Act turns into a call, the message expected, and whether that
    /// message carries the error text. The score post is the one whose message has no data.
    /// </summary>
    public static TheoryData<string, string, bool> Calls => new()
    {
        { "guest login", "GuestLoginFailure", true },
        { "registration", "AccountRegistrationFailure", true },
        { "account login", "AccountLoginFailure", true },
        { "leaderboard page", "LeaderboardLoadFailure", true },
        { "around the player", "LeaderboardLoadFailure", true },
        { "score post", "ScoreUpdateFailure", false },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void A_down_server_answers_every_call_with_its_failure_message(string call, string failure, bool carriesReport)
    {
        var fixture = new PlayerDataFixture(_device.Path, _server.NewClient());
        // Sets an id by hand because no guest is created here, and the guest login needs one to
        // log in with.
        fixture.Authentication.GUIDAccountID = Backend_AuthenticationManager.NewGuestId();
        _server.Stop();
        var failures = fixture.Record(failure);

        Act(fixture, call);
        fixture.Advance(0.5f);

        // Requires exactly one message, so a call that announced its failure twice would fail here
        // too.
        var message = Assert.Single(failures);
        if (carriesReport)
        {
            Assert.StartsWith("ConnectionFailed: Could not reach the game server", (string)message.Data!);
        }
        else
        {
            Assert.Null(message.Data);
        }
    }

    [Fact]
    public void Refused_input_comes_back_as_the_servers_report()
    {
        var fixture = new PlayerDataFixture(_device.Path, _server.NewClient());
        var failures = fixture.Record("AccountRegistrationFailure");

        // User name and password are both too poor to be accepted, and the report has to mention
        // both, not just the first problem found.
        fixture.Authentication.RegisterAccount("no", "short", "not-an-address");
        fixture.Settle();

        var report = (string)Assert.Single(failures).Data!;
        Assert.Contains("username", report, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("password", report, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void A_profile_that_cannot_be_read_offers_a_retry_instead_of_a_load_that_never_comes()
    {
        var fixture = new PlayerDataFixture(_device.Path, _server.NewClient());
        fixture.NewGuest();
        var messages = fixture.Record("PlayerProfileDataLoaded", "PlayerProfileDataLoadFailure", "AllUserDataLoaded");
        _server.Stop();

        fixture.UserData.LoadAllDatas();
        fixture.Advance(2f);

        // The overall message comes even though the profile read failed, and it comes first. Code
        // waiting for the profile must therefore listen for the profile's own two messages and not
        // take AllUserDataLoaded as success.
        Assert.Equal(["AllUserDataLoaded", "PlayerProfileDataLoadFailure"], messages.Select(m => m.Name));
    }

    [Fact]
    public void A_colour_unlock_whose_write_fails_is_rolled_back()
    {
        var fixture = new PlayerDataFixture(_device.Path, _server.NewClient());
        fixture.NewGuest();
        // Index 1 is Blue, the second entry in the stored colour text.
        var blue = fixture.Find<BirdColorManager>().BirdColors[1];
        var outcome = "";
        // Stopped only after the guest has logged in: without a login the write would be dropped
        // and neither callback would run.
        _server.Stop();

        // The manager's colour is changed first and the write follows, so a failed write has a
        // change to take back.
        blue.IsUnlocked = true;
        fixture.UserData.UpdateBirdColorsData(() => outcome = "committed", () => outcome = "rolled back");
        // The flag is already set when the call returns, before any answer can have been handled;
        // it is cleared once the outcome is known.
        Assert.True(fixture.UserData.IsUpdatingBirdColorsData);
        fixture.Settle();

        Assert.Equal("rolled back", outcome);
        Assert.False(blue.IsUnlocked);
        // The records keep their own state of the colour beside the manager's, so both are
        // checked: here both are locked, and after a successful write the record is unlocked as
        // well.
        Assert.False(fixture.Records.AllBirdColors!.BirdColors[1].IsUnlocked);
        Assert.False(fixture.UserData.IsUpdatingBirdColorsData);
        Assert.Contains("Log_Focus: Failed to update bird color data", fixture.Lines);
    }

    [Fact]
    public void A_colour_unlock_that_is_stored_is_committed_to_the_records()
    {
        var fixture = new PlayerDataFixture(_device.Path, _server.NewClient());
        fixture.NewGuest();
        var blue = fixture.Find<BirdColorManager>().BirdColors[1];
        var outcome = "";

        blue.IsUnlocked = true;
        fixture.UserData.UpdateBirdColorsData(() => outcome = "committed", () => outcome = "rolled back");
        fixture.Settle();

        Assert.Equal("committed", outcome);
        Assert.True(fixture.Records.AllBirdColors!.BirdColors[1].IsUnlocked);
        // Each entry is name, unlocked and equipped: Red is both, Blue is now unlocked but not
        // equipped, and the rest are neither.
        Assert.Equal("Red:1:1;Blue:1:0;Green:0:0;Orange:0:0;Purple:0:0;Platinum:0:0;", fixture.ServerData()["AllBirdColorsData"]);
    }

    [Fact]
    public void A_data_move_that_cannot_write_reports_every_failed_write_and_forgets_nothing()
    {
        var fixture = new PlayerDataFixture(_device.Path, _server.NewClient());
        fixture.NewGuest();
        var guestId = fixture.Authentication.GUIDAccountID;
        var failures = fixture.Record("AccountDataTransferFailed");
        _server.Stop();

        fixture.UserData.SaveAllDatas(loadOnSuccess: true, 1f);
        fixture.Advance(10f);

        // The display name fails first and ends the run; that one write reports once.
        Assert.Single(failures);
        // The guest id is still on the device, so the player can get back to the old account after
        // the failed move.
        Assert.Equal(guestId, fixture.Data.LoadAccountGUID());
    }

    [Fact]
    public void Writes_before_any_login_are_dropped_without_a_request()
    {
        var fixture = new PlayerDataFixture(_device.Path, _server.NewClient());
        var outcome = "";

        // No guest was created, so there is no login. The update then calls neither callback: the
        // outcome stays empty, the updating flag stays set and the unlock is not taken back.
        fixture.Find<BirdColorManager>().BirdColors[1].IsUnlocked = true;
        fixture.UserData.UpdateBirdColorsData(() => outcome = "committed", () => outcome = "rolled back");
        fixture.Settle();

        Assert.Equal("", outcome);
        Assert.True(fixture.UserData.IsUpdatingBirdColorsData);
        Assert.True(fixture.Find<BirdColorManager>().BirdColors[1].IsUnlocked);
    }

    /// <summary>
    /// Turns a label from the table into one manager call. The default branch serves "score post",
    /// so a new label without its own case would post a score instead of failing as unknown.
    /// </summary>
    private static void Act(PlayerDataFixture fixture, string call)
    {
        switch (call)
        {
            case "guest login":
                fixture.Authentication.LoginWithGUID(0f);
                break;
            case "registration":
                fixture.Authentication.RegisterAccount("birdfan7", "password123", "birdfan7@example.com");
                break;
            case "account login":
                fixture.Authentication.LoginAccount("birdfan7", "password123");
                break;
            case "leaderboard page":
                fixture.Leaderboards.GetLeaderboard(GameModeTypes.Arcade, LeaderboardTypes.BestScore, RefreshTimeTypes.Weekly, 0, 10);
                break;
            case "around the player":
                fixture.Leaderboards.GetLeaderboardAroundPlayer(GameModeTypes.Arcade, LeaderboardTypes.BestScore, RefreshTimeTypes.AllTime);
                break;
            default:
                fixture.Leaderboards.UpdateScore(5, GameModeTypes.Arcade, LeaderboardTypes.BestScore, RefreshTimeTypes.AllTime);
                break;
        }
    }
}
