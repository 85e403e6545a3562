namespace FlumboozleBirds.Game.Data;

/// <summary>The game-settings record: kept as it came, its pieces carry nothing yet.</summary>
public sealed class PlayerData_GameSettings : PlayerDataObject
{
}
