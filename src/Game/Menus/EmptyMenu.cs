namespace FlumboozleBirds.Game.Menus;

/// <summary>Holds the slot of a menu that is not built yet: its title and a close button that leads back into the game.</summary>
public sealed class EmptyMenu : UIMenu
{
    /// <summary>What closing does; the composition sets it to where this menu's own close button will lead.</summary>
    public Action? CloseAction { get; set; }

    protected override void OnCreate()
    {
        if (CloseButton is { } close)
        {
            close.Clicked += () => CloseAction?.Invoke();
        }
    }
}
