namespace FlumboozleBirds.Game.Menus;

/// <summary>The stages to choose from; closing goes back to the game-mode selection.</summary>
public sealed class StageSelectionMenu : UIMenu
{
    public StageSelectionPanel? SelectionPanel { get; set; }

    protected override void OnCreate()
    {
        if (CloseButton is not null)
        {
            CloseButton.Clicked += () => MenuManager.Instance?.SetActiveMenu(MenuTypes.Menu_GameModeSelection, true);
        }
    }
}
