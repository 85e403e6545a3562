using FlumboozleBirds.Engine.Hosting;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Menus;
using FlumboozleBirds.Game.SceneSetup;

namespace FlumboozleBirds.Desktop.Tests;

/// <summary>For a game built without a backend: the end of a new player's log-in, as the game starts its first game after it.</summary>
internal static class NewPlayerProfile
{
    /// <summary>
    /// Runs the first frame (the menus listen from it), then announces a loaded profile with no games
    /// played and closes the promotion laid over it, as the player would: the first game's tutorial opens.
    /// </summary>
    public static void Load(IGameHost host, GameScene game)
    {
        host.RunFrame();
        game.Scene.Messages.SendMessage(game, EventList.PlayerProfileDataLoaded);
        var menus = game.Menus.Manager;
        if (menus.CurrentMenu is { MenuType: MenuTypes.Menu_PromotionEvent } promotion)
        {
            host.RunFrame();
            promotion.CloseButton!.Click();
        }
    }
}
