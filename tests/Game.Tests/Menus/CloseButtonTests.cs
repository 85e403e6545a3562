/*
 * Checks where a menu's close button leads by opening menus through the fixture's manager and
 * clicking the button's graphic. The tests compare the current menu with the expected one and also
 * look through the active menus, so that one left open behind it is noticed.
 */
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Menus;

namespace FlumboozleBirds.Game.Tests.Menus;

/// <summary>Each menu's close button leads where the menu map says.</summary>
public sealed class CloseButtonTests
{
    [Theory]
    [InlineData(MenuTypes.Menu_Leaderboard, MenuTypes.Menu_PreGame)]
    [InlineData(MenuTypes.Menu_PlayerSettings, MenuTypes.Menu_PreGame)]
    [InlineData(MenuTypes.Menu_BirdEquipment, MenuTypes.Menu_PreGame)]
    [InlineData(MenuTypes.Menu_AccountLogin, MenuTypes.Menu_Intro)]
    [InlineData(MenuTypes.Menu_AccountRegistration, MenuTypes.Menu_PlayerSettings)]
    [InlineData(MenuTypes.Menu_PlayerAuthentication, MenuTypes.Menu_PlayerSettings)]
    public void The_close_button_of_a_menu_opens_the_menu_it_leads_back_to(MenuTypes type, MenuTypes expected)
    {
        var fixture = new GameFixture();
        var manager = fixture.Game.Menus.Manager;
        // Makes the settings the previous menu. The first four rows expect a different menu, so a
        // close button that merely went back one step would fail them.
        manager.SetActiveMenu(MenuTypes.Menu_PlayerSettings, true);
        manager.SetActiveMenu(type, true);
        fixture.Host.RunFrame();

        fixture.Host.Click(manager.GetMenu(type)!.CloseButton!.TargetGraphic!);

        Assert.Equal(expected, manager.CurrentMenu!.MenuType);
        // The manager's list is indexed by the enum's number; exactly one menu may be active.
        Assert.Equal([expected], Enum.GetValues<MenuTypes>().Where(t => manager.Menus[(int)t].ActiveSelf));
    }

    [Fact]
    public void Closing_the_item_unlock_menu_leaves_the_menu_under_it_and_closing_the_promotion_decides_again()
    {
        var fixture = new GameFixture();
        var manager = fixture.Game.Menus.Manager;
        manager.SetActiveMenu(MenuTypes.Menu_BirdEquipment, true);
        // The false keeps the equipment menu open beneath the dialog, which is why it is still
        // there after the close.
        manager.SetActiveMenu(MenuTypes.Menu_ItemUnlock, false);
        fixture.Host.RunFrame();
        fixture.Host.Click(manager.GetMenu(MenuTypes.Menu_ItemUnlock)!.CloseButton!.TargetGraphic!);
        Assert.Equal([MenuTypes.Menu_BirdEquipment], Enum.GetValues<MenuTypes>().Where(t => manager.Menus[(int)t].ActiveSelf));

        // A new player (no games played) goes on into a first arcade game.
        manager.SetActiveMenu(MenuTypes.Menu_PromotionEvent, true);
        fixture.Host.RunFrame();
        fixture.Host.Click(manager.GetMenu(MenuTypes.Menu_PromotionEvent)!.CloseButton!.TargetGraphic!);
        Assert.True(fixture.Game.Events.OnTutorial);
        Assert.Equal(MenuTypes.Menu_Tutorial, manager.CurrentMenu!.MenuType);
    }
}
