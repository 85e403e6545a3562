/*
 * Checks the first menu and the menu after a profile load by starting the game on a temporary
 * folder that stands for the device. Starting again on the same folder acts as a restart, so what
 * one start saves is what the next one finds. Profile loads are imitated by changing the record in
 * memory and sending the loaded message, without a server. The promotion is switched on or off by
 * a settings file passed to the start.
 */
using FlumboozleBirds.Game.Backend;
using FlumboozleBirds.Game.Cosmetics;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Menus;
using FlumboozleBirds.Game.Tests.Data;

namespace FlumboozleBirds.Game.Tests.Menus;

/// <summary>The first menu from what the device remembers, and where a loaded profile leads.</summary>
public sealed class StartUpMenuTests : IDisposable
{
    /// <summary>
    /// Shared by all starts within one test case. xUnit makes a new instance per case, so nothing
    /// stored by one row is seen by another.
    /// </summary>
    private readonly TempFolder _device = new();

    // No request is sent in these tests: the address only has to be one.
    private readonly HttpBackendClient _client = new(new Uri("http://127.0.0.1:9/"));

    public void Dispose()
    {
        _client.Dispose();
        _device.Dispose();
    }

    [Theory]
    [InlineData(false, false, MenuTypes.Menu_PlayerAuthentication)]
    [InlineData(true, false, MenuTypes.Menu_PlayerAuthentication)]
    [InlineData(true, true, MenuTypes.Menu_PlayerAuthentication)]
    [InlineData(false, true, MenuTypes.Menu_AccountLogin)]
    public void The_first_menu_follows_the_stored_account_state(bool guestStored, bool accountStored, MenuTypes expected)
    {
        // This first start serves to write the stored state; the menu is judged on the second
        // start below, which reads it back from the folder.
        var earlier = Start();
        if (guestStored)
        {
            // A stored guest id wins over stored login data: the login menu is expected just for
            // an account without a guest id, and the other three combinations lead to
            // authentication.
            earlier.Data.SaveAccountGUID(Backend_AuthenticationManager.NewGuestId());
        }

        if (accountStored)
        {
            earlier.Data.SaveLoginData("birdfan7", "password123");
        }

        var fixture = Start();

        Assert.Equal(expected, fixture.Find<MenuManager>().CurrentMenu!.MenuType);
        Assert.True(fixture.Find<MenuManager>().Menus[(int)expected].ActiveSelf);
    }

    [Theory]
    [InlineData(0, MenuTypes.Menu_Tutorial)]
    [InlineData(1, MenuTypes.Menu_Tutorial)]
    [InlineData(2, MenuTypes.Menu_PreGame)]
    [InlineData(7, MenuTypes.Menu_PreGame)]
    public void A_loaded_profile_sends_a_new_player_into_an_arcade_game_and_the_others_to_the_pre_game_menu(int playCount, MenuTypes expected)
    {
        var settings = Path.Combine(_device.Path, "no-promotion.json");
        // With the promotion left on, it could open in place of the menu expected here.
        File.WriteAllText(settings, """{ "isFaceMaskEvent": false }""");
        var fixture = Start(settings);
        var modes = fixture.Find<GameModeManager>();
        // Starting from Stage makes both results visible: a play count of 0 or 1 must change the
        // mode to Arcade, and 2 or more must leave it alone.
        modes.SetCurrentGameMode(GameModeTypes.Stage);

        LoadProfile(fixture, playCount);

        Assert.Equal(expected, fixture.Find<MenuManager>().CurrentMenu!.MenuType);
        Assert.Equal(playCount <= 1, fixture.Find<EventStateManager>().OnTutorial);
        Assert.Equal(playCount <= 1 ? GameModeTypes.Arcade : GameModeTypes.Stage, modes.CurrentGameMode);
    }

    [Fact]
    public void The_promotion_opens_after_the_first_two_profile_loads_of_a_device_and_the_count_is_kept()
    {
        var settings = Path.Combine(_device.Path, "promotion.json");
        File.WriteAllText(settings, """{ "isFaceMaskEvent": true }""");
        var opened = new List<bool>();

        for (var start = 0; start < 2; start++)
        {
            var fixture = Start(settings);
            fixture.Advance(0.2f);
            for (var load = 0; load < 2; load++)
            {
                var seen = fixture.Find<MenuManager>();
                // Leaves the promotion menu before each load; otherwise the second load could find
                // it still current and be counted as opened again.
                seen.SetActiveMenu(MenuTypes.Menu_PlayerAuthentication, true);
                LoadProfile(fixture, playCount: 5);
                opened.Add(seen.CurrentMenu!.MenuType == MenuTypes.Menu_PromotionEvent);
            }
        }

        // Two starts with two loads each: the first start uses up both showings, and the second
        // start shows none because the count was read back from the device.
        Assert.Equal([true, true, false, false], opened);
        var later = Start(settings);
        later.Advance(0.2f);
        Assert.Equal(2, later.Find<PromotionEventManager>().FaceMaskEventReminderCount);
    }

    /// <summary>
    /// The play count must be set before the message goes out, since the listeners decide by it.
    /// The frame afterwards lets the menu change take effect.
    /// </summary>
    private static void LoadProfile(PlayerDataFixture fixture, int playCount)
    {
        fixture.Records.PlayerProfile!.PlayCount = playCount;
        fixture.Scene.Messages.SendMessage(fixture, EventList.PlayerProfileDataLoaded);
        fixture.Frame();
    }

    private PlayerDataFixture Start(string? settingsFile = null) => new(_device.Path, _client, settingsFile: settingsFile);
}
