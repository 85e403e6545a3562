namespace FlumboozleBirds.Game.Menus.Leaderboards;

/// <summary>The boards' menu: it holds the board window; its close button leads back to the pre-game menu.</summary>
public sealed class LeaderboardMenu : UIMenu
{
    public LeaderboardWindow_BoardInnerWindow? BoardInnerWindow { get; set; }

    protected override void OnCreate()
    {
        if (CloseButton is { } close)
        {
            close.Clicked += () => MenuManager.Instance?.SetActiveMenu(MenuTypes.Menu_PreGame, true);
        }
    }
}
