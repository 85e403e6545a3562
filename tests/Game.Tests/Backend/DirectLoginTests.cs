/*
 * Starts the game several times over one device folder and one server, to check who gets logged in
 * at start-up. The first start registers a guest, the second finds it again, and the third falls
 * back to a remembered account. Each start depends on what the one before it left behind, so the
 * order can't be changed.
 */
using FlumboozleBirds.Game.SceneSetup;
using FlumboozleBirds.Game.Tests.Data;

namespace FlumboozleBirds.Game.Tests.Backend;

public sealed class DirectLoginTests : IDisposable
{
    private readonly LoopbackServer _server = new();
    private readonly TempFolder _device = new();

    public void Dispose()
    {
        _device.Dispose();
        _server.Dispose();
    }

    [Fact]
    public void A_new_device_becomes_a_named_guest_the_next_start_logs_it_in_and_a_remembered_account_comes_next()
    {
        var first = Start();
        var registered = first.Record("GuestRegistrationSuccess", "PlayerProfileDataLoaded");
        Assert.True(first.RunUntil(() => registered.Count == 2));
        var guestId = first.Authentication.GUIDAccountID;
        // The shape of a random version 4 GUID in lower case: the third group starts with 4, the
        // fourth with 8, 9, a or b.
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-4[0-9a-f]{3}-[89ab][0-9a-f]{3}-[0-9a-f]{12}$", guestId);
        Assert.Equal("Player " + guestId[..8], first.ServerDisplayName());

        var second = Start();
        var loggedIn = second.Record("GuestLoginSuccess", "PlayerProfileDataLoaded");
        Assert.True(second.RunUntil(() => loggedIn.Count == 2));
        Assert.Equal(guestId, second.Authentication.GUIDAccountID);

        second.Authentication.RegisterAccount("birdfan7", "password123", "birdfan7@example.com");
        second.Settle();
        second.Authentication.LoginAccount("birdfan7", "password123");
        second.Settle();
        // With the guest id gone from the device, the next start has just the remembered account
        // to use.
        second.Data.DeleteAccountGUID();

        var third = Start();
        var account = third.Record("AccountLoginSuccess", "GuestLoginSuccess", "GuestRegistrationSuccess");
        // Runs for a fixed time and doesn't stop at the first message, so an extra guest log-in or
        // registration would be caught too.
        third.Advance(2f);
        Assert.Equal("AccountLoginSuccess", Assert.Single(account).Name);
    }

    private PlayerDataFixture Start() => new(_device.Path, _server.NewClient(), startUp: StartUpActions.LogIn);
}
