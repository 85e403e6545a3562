/*
 * Drives the cloud manager through a full player data fixture and looks at it from outside. A
 * recording client wraps the real one and notes the calls, while the loopback server keeps the
 * resulting records. One test loads a player who has no records yet; the other saves everything
 * twice in quick succession. Time moves only when the fixture is advanced or run until something
 * happens.
 */
using FlumboozleBirds.Game.Backend;
using FlumboozleBirds.Game.Tests.Data;

namespace FlumboozleBirds.Game.Tests.Backend;

/// <summary>The cloud manager's loads and saves seen from the requests it makes and the records the server ends up with.</summary>
public sealed class CloudRecordTests : IDisposable
{
    private readonly LoopbackServer _server = new();
    private readonly TempFolder _device = new();

    public void Dispose()
    {
        _device.Dispose();
        _server.Dispose();
    }

    [Fact]
    public void A_returning_player_without_records_gets_the_defaults_written_and_only_the_messages_of_missing_records()
    {
        var guestId = Backend_AuthenticationManager.NewGuestId();
        // The account is made on the server directly, so the game finds a known guest whose data
        // is still empty.
        _server.CreateGuest(guestId);
        var client = new RecordingBackendClient(_server.NewClient());
        var fixture = new PlayerDataFixture(_device.Path, client);
        fixture.Data.SaveAccountGUID(guestId);
        fixture.Authentication.GUIDAccountID = guestId;
        // Listens for more messages than it expects, so one that wrongly arrives is caught as
        // well.
        var messages = fixture.Record("GuestLoginSuccess", "AllUserDataLoaded", "PlayerProfileDataLoaded", "StageModeDataLoaded", "AllGameSettingsDataLoaded",
            "AllCurrenciesDataLoaded", "AllBirdVariantsDataLoaded", "AllBirdEquipmentsDataLoaded", "AllBirdColorsDataLoaded");

        fixture.Authentication.LoginWithGUID(0f);
        Assert.True(fixture.RunUntil(() => messages.Any(m => m.Name == "PlayerProfileDataLoaded")));
        // Settling after the awaited message lets late messages and writes finish before they are
        // counted.
        fixture.Settle();

        // Names are sorted, so arrival order doesn't matter. The stage mode, equipment and colour
        // messages must be absent.
        Assert.Equal(
            ["AllBirdVariantsDataLoaded", "AllCurrenciesDataLoaded", "AllGameSettingsDataLoaded", "AllUserDataLoaded", "GuestLoginSuccess", "PlayerProfileDataLoaded"],
            messages.Select(m => m.Name).Order(StringComparer.Ordinal));
        // One read for each of the seven records.
        Assert.Equal(7, client.Named("GetUserData").Count());
        var data = fixture.ServerData();
        Assert.Equal(["AllBirdColorsData", "AllBirdEquipmentsData", "AllBirdVariantsData"], data.Keys.Order(StringComparer.Ordinal));
        Assert.Equal("Red:1:1;Blue:0:0;Green:0:0;Orange:0:0;Purple:0:0;Platinum:0:0;", data["AllBirdColorsData"]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Saving_everything_twice_runs_once_and_reloads_only_when_asked(bool loadOnSuccess)
    {
        var client = new RecordingBackendClient(_server.NewClient());
        var fixture = new PlayerDataFixture(_device.Path, client);
        fixture.NewGuest();
        var guestId = fixture.Authentication.GUIDAccountID;
        // Empties the calls made while the guest was created, so that the checks below see just
        // the saves.
        while (client.Calls.TryDequeue(out _))
        {
        }

        fixture.UserData.SaveAllDatas(loadOnSuccess, 1f);
        fixture.Advance(0.5f);
        // The second request comes half a second after the first, with a delay argument of one
        // second; the update list below must still hold each record once.
        fixture.UserData.SaveAllDatas(loadOnSuccess, 1f);
        fixture.Advance(12f);

        Assert.Equal(
            ["UpdateDisplayName Player 1a2b3c4d", "UpdateUserData StageModeData", "UpdateUserData PlayerProfileData", "UpdateUserData GameSettingsData",
             "UpdateUserData AllCurrenciesData", "UpdateUserData AllBirdVariantsData", "UpdateUserData AllBirdEquipmentsData", "UpdateUserData AllBirdColorsData"],
            client.Named("Update"));
        Assert.Equal(loadOnSuccess ? 7 : 0, client.Named("GetUserData").Count());
        Assert.Equal(loadOnSuccess ? string.Empty : guestId, fixture.Data.LoadAccountGUID());
        Assert.Equal(";", fixture.ServerData()["GameSettingsData"]);
    }
}
