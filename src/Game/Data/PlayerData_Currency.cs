/*
 * Reads one currency's amount from the second field of its entry and announces it under the Name
 * already held, not the one in the text.
 */
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Scoring.Currencies;

namespace FlumboozleBirds.Game.Data;

public sealed class PlayerData_Currency : PlayerDataObject
{
    public CurrencyTypes CurrencyType { get; set; }

    public string Name { get; set; } = string.Empty;

    public string DisplayName { get; set; } = string.Empty;

    public int Value { get; set; }

    public override bool StartInit(string data)
    {
        base.StartInit(data);
        if (!RecordText.TryReadInt(data.Split(RecordText.FieldSeparator), 1, out var value))
        {
            return false;
        }

        Value = value;
        // With Name "a" and the entry "a:7" the message carries "a,7".
        Send(EventList.CurrencyDataLoaded, $"{Name},{RecordText.Number(Value)}");
        return true;
    }
}
