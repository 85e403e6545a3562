using FlumboozleBirds.Engine.Input;
using FlumboozleBirds.Engine.UI;
using FlumboozleBirds.Game.Menus;
using FlumboozleBirds.Game.Menus.Accounts;
using FlumboozleBirds.Game.Services;

namespace FlumboozleBirds.Game.Bot;

/// <summary>
/// The bot's way through the menus between its games, as a player's: a moment after a menu shows it
/// clicks the menu's button that leads on — the proposed nickname or the remembered login, play on
/// the pre-game menu, "no" on a dialog, else the close button. An ad laid over the menus comes first:
/// it closes the ad once its close button can be pressed.
/// </summary>
public sealed class MenuPresser
{
    public const float LookSeconds = 0.75f;

    private object? _seen;
    private double _seenSince;

    /// <summary>Clicks through the menu on top once it has been seen for <see cref="LookSeconds"/>; true when it clicked.</summary>
    public bool Poll(InputState state, double now)
    {
        object? top = OpenAd() ?? (object?)TopMenu();
        if (top != _seen)
        {
            _seen = top;
            _seenSince = now;
            return false;
        }

        var button = top switch
        {
            FullScreenAdOverlay ad => ad.CloseButton is { IsActiveAndEnabled: true, Interactable: true } close ? close : null,
            UIMenu menu => ButtonToPress(menu),
            _ => null,
        };
        if (button is null || now - _seenSince < LookSeconds)
        {
            return false;
        }

        var at = button.Rect.Center;
        state.PointerPosition = at;
        state.HasPointer = true;
        state.PointerPressed = true;
        state.PointerReleased = true;
        _seen = null;
        return true;
    }

    /// <summary>The button of a menu that moves the bot on towards its next game; null for a menu it waits on.</summary>
    public static UiButton? ButtonToPress(UIMenu menu)
    {
        var button = menu switch
        {
            PreGameMenu preGame => preGame.PlayButton,
            CallToActionMenu dialog when dialog.NoButton is { SceneObject.ActiveInHierarchy: true } no => no,
            InGameMenu or PauseMenu or TutorialMenu => null,

            // The first run's nickname as proposed, a retry after a failure, the remembered login;
            // while a log-in is under way none of these buttons shows and the bot waits.
            PlayerAuthenticationMenu authentication => Live(authentication.RegistrationButton) ?? authentication.RetryButton,
            AccountLoginMenu login => login.LoginButton,
            _ => menu.CloseButton,
        };
        return button is { IsActiveAndEnabled: true, Interactable: true } ? button : null;
    }

    private static UiButton? Live(UiButton? button) => button is { IsActiveAndEnabled: true } ? button : null;

    // The ads client knows its overlays, so no look through the scene is needed on every frame.
    private static FullScreenAdOverlay? OpenAd() => GoogleAdMobManager.Instance?.AdsClient is { } ads
        ? Shown(ads.InterstitialOverlay) ?? Shown(ads.RewardedOverlay)
        : null;

    private static FullScreenAdOverlay? Shown(FullScreenAdOverlay? ad) =>
        ad is { IsOpen: true, SceneObject.ActiveInHierarchy: true } ? ad : null;

    // The menu last opened, or the pre-game menu under a dialog that was closed.
    private static UIMenu? TopMenu()
    {
        if (MenuManager.Instance is not { } menus)
        {
            return null;
        }

        if (menus.CurrentMenu is { SceneObject.ActiveInHierarchy: true } current)
        {
            return current;
        }

        var preGame = menus.GetMenu(MenuTypes.Menu_PreGame);
        return preGame is { SceneObject.ActiveInHierarchy: true } ? preGame : null;
    }
}
