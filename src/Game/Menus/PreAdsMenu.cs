namespace FlumboozleBirds.Game.Menus;

/// <summary>The notice before an ad; its content lives in the scene and the game never opens it.</summary>
public sealed class PreAdsMenu : UIMenu
{
}
