/*
 * Gives one shared access point to the player's record objects, each held in a settable property
 * that is null until something assigns it, so callers must handle a missing record.
 */
using FlumboozleBirds.Game.Flow;

namespace FlumboozleBirds.Game.Data;

/// <summary>Where every record object of the player's cloud data is found.</summary>
public sealed class PlayerDataManager : Singleton<PlayerDataManager>
{
    public PlayerData_PlayerProfile? PlayerProfile { get; set; }

    public PlayerData_StageMode? StageMode { get; set; }

    public PlayerData_GameSettings? GameSettings { get; set; }

    public PlayerData_InGameCollectibles? AllInGameCollectibles { get; set; }

    public PlayerData_Currencies? AllCurrencies { get; set; }

    public PlayerData_BirdVariants? AllBirdVariants { get; set; }

    public PlayerData_BirdEquipments? AllBirdEquipments { get; set; }

    public PlayerData_BirdColors? AllBirdColors { get; set; }
}
