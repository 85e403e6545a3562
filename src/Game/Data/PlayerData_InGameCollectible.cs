/*
 * Reads one collectible's amount from the second field of its entry and announces it with the name
 * already held.
 */
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Scoring.Currencies;

namespace FlumboozleBirds.Game.Data;

public sealed class PlayerData_InGameCollectible : PlayerDataObject
{
    public InGameCollectibleTypes CollectibleType { get; set; }

    public string CollectibleName { get; set; } = string.Empty;

    public int CurrentAmount { get; set; }

    public override bool StartInit(string data)
    {
        base.StartInit(data);
        // A missing or non-numeric amount keeps the old one, and the false result ends the reading
        // of the entries after it.
        if (!RecordText.TryReadInt(data.Split(RecordText.FieldSeparator), 1, out var amount))
        {
            return false;
        }

        CurrentAmount = amount;
        Send(EventList.InGameCollectiblesDataLoaded, $"{CollectibleName},{RecordText.Number(CurrentAmount)}");
        return true;
    }
}
