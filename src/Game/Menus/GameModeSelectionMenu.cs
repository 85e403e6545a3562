/*
 * Wires its buttons on creation: close and stage only switch menus through the menu manager, while
 * arcade sets the game mode and initialises it directly. A button left null is skipped.
 */
using FlumboozleBirds.Engine.UI;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Support;

namespace FlumboozleBirds.Game.Menus;

/// <summary>Arcade or stages; closing goes back to the pre-game menu.</summary>
public sealed class GameModeSelectionMenu : UIMenu
{
    public UiButton? ArcadeButton { get; set; }

    public UiButton? StageButton { get; set; }

    protected override void OnCreate()
    {
        if (CloseButton is not null)
        {
            // The manager is looked up at press time, so it need not exist yet when this menu is
            // created.
            CloseButton.Clicked += () => MenuManager.Instance?.SetActiveMenu(MenuTypes.Menu_PreGame, true);
        }

        if (ArcadeButton is not null)
        {
            ArcadeButton.Clicked += PlayArcade;
        }

        if (StageButton is not null)
        {
            StageButton.Clicked += () =>
            {
                GameDebugLogger.Log_Focus("Select Stage");
                MenuManager.Instance?.SetActiveMenu(MenuTypes.Menu_StageSelection, true);
            };
        }
    }

    private void PlayArcade()
    {
        if (this.Require(GameModeManager.Instance) is { } modes)
        {
            // InitGameMode is passed no mode, so the choice has to be set before it runs.
            modes.SetCurrentGameMode(GameModeTypes.Arcade);
            modes.InitGameMode();
        }
    }
}
