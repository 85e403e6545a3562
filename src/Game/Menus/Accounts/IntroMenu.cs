using FlumboozleBirds.Engine.UI;

namespace FlumboozleBirds.Game.Menus.Accounts;

/// <summary>The choice between playing as a guest and logging in to a registered account.</summary>
public sealed class IntroMenu : UIMenu
{
    public UiButton? QuickPlayButton { get; set; }

    public UiButton? LoginAccountButton { get; set; }

    protected override void OnStart()
    {
        if (QuickPlayButton is { } quickPlay)
        {
            quickPlay.Clicked += () => MenuManager.Instance?.SetActiveMenu(MenuTypes.Menu_PlayerAuthentication, true);
        }

        if (LoginAccountButton is { } login)
        {
            login.Clicked += () => MenuManager.Instance?.SetActiveMenu(MenuTypes.Menu_AccountLogin, true);
        }
    }
}
