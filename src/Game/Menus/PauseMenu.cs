namespace FlumboozleBirds.Game.Menus;

/// <summary>The pause overlay; the pause manager drives its controls.</summary>
public sealed class PauseMenu : UIMenu
{
}
