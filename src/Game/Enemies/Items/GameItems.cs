/*
 * Tells GameItemManager.ActivateGameItem which effect a caught item has; Star starts double score.
 */
namespace FlumboozleBirds.Game.Enemies.Items;

public enum GameItems
{
    Star = 0,
}
