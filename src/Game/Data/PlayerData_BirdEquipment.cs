using FlumboozleBirds.Game.Cosmetics;

namespace FlumboozleBirds.Game.Data;

public sealed class PlayerData_BirdEquipment : PlayerData_FlagItem
{
    public BirdEquipmentTypes EquipmentType { get; set; }

    protected override string LoadedMessage => "BirdEquipmentDataLoaded";
}
