/*
 * Adds an equipment type and its own loaded message to the inherited flag reading.
 */
using FlumboozleBirds.Game.Cosmetics;
using FlumboozleBirds.Game.Flow;

namespace FlumboozleBirds.Game.Data;

public sealed class PlayerData_BirdEquipment : PlayerData_FlagItem
{
    public BirdEquipmentTypes EquipmentType { get; set; }

    protected override string LoadedMessage => EventList.BirdEquipmentDataLoaded;
}
