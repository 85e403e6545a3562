/*
 * Splits the equipment record into entries, has each element record read its own and announces the
 * whole list once all succeed; at start it copies display names by position from the live
 * equipment manager.
 */
using FlumboozleBirds.Game.Cosmetics;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Support;

namespace FlumboozleBirds.Game.Data;

/// <summary>The equipment record: one element record per item, in the equipment list's order.</summary>
public sealed class PlayerData_BirdEquipments : PlayerDataObject
{
    public List<PlayerData_BirdEquipment> Equipments { get; } = [];

    public override bool StartInit(string data)
    {
        base.StartInit(data);
        if (data.Length == 0)
        {
            return true;
        }

        // Elements before a failing entry keep what they read and have sent their own messages;
        // only the closing message is withheld.
        if (!RecordText.ReadEntries(data.Split(RecordText.EntrySeparator), 0, Equipments))
        {
            return false;
        }

        Send(EventList.AllBirdEquipmentsDataLoaded);
        return true;
    }

    protected override void OnStart()
    {
        if (this.Require(BirdEquipmentManager.Instance) is not { } equipment)
        {
            return;
        }

        for (var i = 0; i < equipment.BirdEquipments.Count && i < Equipments.Count; i++)
        {
            Equipments[i].DisplayName = equipment.BirdEquipments[i].DisplayName;
        }
    }
}
