namespace FlumboozleBirds.Game.Cosmetics;

/// <summary>A colour or equipment item as the player sees it: unlocked, and worn or not.</summary>
public interface IUnlockableItem
{
    bool IsUnlocked { get; set; }

    bool IsEquipped { get; set; }
}
