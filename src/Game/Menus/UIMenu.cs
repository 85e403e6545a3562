using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Engine.UI;

namespace FlumboozleBirds.Game.Menus;

/// <summary>
/// Base of every menu: a scene object the menu manager switches on and off. Subclasses wire their
/// controls in the creation hook and listen from their first frame.
/// </summary>
public abstract class UIMenu : Component
{
    /// <summary>The menu's own type; it equals its position in <see cref="MenuManager.Menus"/>.</summary>
    public MenuTypes MenuType { get; set; }

    /// <summary>The menu's close control; each menu wires it (or hides it).</summary>
    public UiButton? CloseButton { get; set; }
}
