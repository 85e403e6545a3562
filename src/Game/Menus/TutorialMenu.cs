namespace FlumboozleBirds.Game.Menus;

/// <summary>The hint overlay before a game's first tap; the tutorial manager writes its texts.</summary>
public sealed class TutorialMenu : UIMenu
{
}
