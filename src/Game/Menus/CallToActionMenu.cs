using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Engine.UI;
using FlumboozleBirds.Game.Flow;

namespace FlumboozleBirds.Game.Menus;

/// <summary>The small dialog over the pre-game menu that asks for a rating or offers an ad for a double-score turn.</summary>
public sealed class CallToActionMenu : UIMenu
{
    public EventStateManager? eventStateManager { get; private set; }

    public UiText? Title { get; set; }

    public UiText? Text_YesButton { get; set; }

    public UiText? Text_NoButton { get; set; }

    public UiButton? YesButton { get; set; }

    public UiButton? NoButton { get; set; }

    public MenuActions CurrentMenuAction { get; private set; }

    public SceneObject? PreviewBird { get; set; }

    /// <summary>True once the player has rated the game; the rate service connects it.</summary>
    public Func<bool>? IsGameRated { get; set; }

    /// <summary>Opens the store page and remembers the rating; the rate service connects it.</summary>
    public Action? RateGame { get; set; }

    /// <summary>Shows a rewarded ad for a double-score turn (shown, not available); the ads service connects it.</summary>
    public Action<Action, Action>? ShowRewardedAd { get; set; }

    /// <summary>Resets the buttons and the mode, then sets the texts of the asked action.</summary>
    public void SetMenu(int indexForMenuActions)
    {
        SetButtons(actions: true);
        CurrentMenuAction = (MenuActions)indexForMenuActions;
        switch (CurrentMenuAction)
        {
            case MenuActions.ViewAdsForDoubleScoreTurn:
                SetMenuContent("WATCH ADS TO \n START YOUR NEXT TURN \n WITH DOUBLE SCORE ABILITY!", "YEP", "NOP");
                break;
            case MenuActions.Rate when IsGameRated?.Invoke() == true:
                SetMenuContent("YOU RATED THIS GAME, \n FLUMBOOZLE BIRDS <3 U!", string.Empty, string.Empty);
                SetButtons(actions: false);
                break;
            case MenuActions.Rate:
                SetMenuContent("LIKE THE GAME? \n RATE TO HELP US!", "RATE", "NOP");
                break;
        }
    }

    public void SetMenuContent(string title, string yesButton_Description, string noButton_Description)
    {
        SetText(Title, title);
        SetText(Text_YesButton, yesButton_Description);
        SetText(Text_NoButton, noButton_Description);
    }

    public void YesButton_DoAction()
    {
        switch (CurrentMenuAction)
        {
            case MenuActions.ViewAdsForDoubleScoreTurn:
                if (ShowRewardedAd is null)
                {
                    Log.Warning("Ads are not there yet: no rewarded ad was asked for.");
                    NoAds();
                    break;
                }

                ShowRewardedAd(YesButton_PostActionHandler, NoAds);
                break;
            case MenuActions.Rate:
                if (RateGame is null)
                {
                    Log.Warning("Rating is not there yet: the store page was not opened.");
                    break;
                }

                RateGame();
                YesButton_PostActionHandler();
                break;
        }
    }

    public void NoButton_DoAction() => MenuManager.Instance?.CloseMenu(MenuType);

    /// <summary>After the ad was shown or the game rated: only the thanks and the close button stay.</summary>
    public void YesButton_PostActionHandler()
    {
        SetButtons(actions: false);
        switch (CurrentMenuAction)
        {
            case MenuActions.ViewAdsForDoubleScoreTurn:
                SetMenuContent("THANKS FOR YOUR SUPPORT, \n FLUMBOOZLE BIRDS <3 U!", string.Empty, string.Empty);
                break;
            case MenuActions.Rate:
                SetMenuContent("THANKS FOR YOUR RATE, \n FLUMBOOZLE BIRDS <3 U!", string.Empty, string.Empty);
                break;
        }
    }

    protected override void OnCreate()
    {
        // Wired when created, so the dialog opened and set up in the same frame already answers.
        if (YesButton is not null)
        {
            YesButton.Clicked += YesButton_DoAction;
        }

        if (NoButton is not null)
        {
            NoButton.Clicked += NoButton_DoAction;
        }

        if (CloseButton is not null)
        {
            CloseButton.Clicked += NoButton_DoAction;
        }
    }

    protected override void OnStart()
    {
        eventStateManager = EventStateManager.Instance;
        PreviewBird?.SetActive(false);
    }

    private static void SetText(UiText? text, string value)
    {
        if (text is not null)
        {
            text.Text = value;
        }
    }

    // RETRY (the yes button) asks for the ad again, BACK (the no button) closes.
    private void NoAds() => SetMenuContent("THERE'S NO ADS CURRENTLY, TRY AGAIN LATER <3", "RETRY", "BACK");

    private void SetButtons(bool actions)
    {
        YesButton?.SceneObject.SetActive(actions);
        NoButton?.SceneObject.SetActive(actions);
        CloseButton?.SceneObject.SetActive(!actions);
    }
}
