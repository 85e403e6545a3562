using FlumboozleBirds.Engine.Scenes;

namespace FlumboozleBirds.Game.Scoring.Currencies;

/// <summary>A collectible card; its amount comes from and goes to the stored collectibles record.</summary>
public class InGameCollectible : Component
{
    public InGameCollectibleTypes CollectibleType { get; set; }

    /// <summary>Key in stored records.</summary>
    public string CollectibleName { get; set; } = string.Empty;

    public int CurrentAmount { get; set; }

    public int UnlockAmount { get; set; }

    public bool IsUnlocked { get; set; }
}

public sealed class VehicleCardCollectible : InGameCollectible
{
}
