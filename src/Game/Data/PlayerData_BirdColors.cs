/*
 * Splits the colours record into entries and lets each element record read its own, then announces
 * the whole list; at start it copies display names from the live colour manager.
 */
using FlumboozleBirds.Game.Cosmetics;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Support;

namespace FlumboozleBirds.Game.Data;

/// <summary>The colours record: one element record per colour, in the colour list's order.</summary>
public sealed class PlayerData_BirdColors : PlayerDataObject
{
    public List<PlayerData_BirdColor> BirdColors { get; } = [];

    public override bool StartInit(string data)
    {
        base.StartInit(data);
        // An empty record succeeds but leaves the elements untouched and sends no message.
        if (data.Length == 0)
        {
            return true;
        }

        if (!RecordText.ReadEntries(data.Split(RecordText.EntrySeparator), 0, BirdColors))
        {
            return false;
        }

        Send(EventList.AllBirdColorsDataLoaded);
        return true;
    }

    protected override void OnStart()
    {
        if (this.Require(BirdColorManager.Instance) is not { } colors)
        {
            return;
        }

        // Pairing is by index, so both lists must keep the same order; the shorter one ends the
        // loop.
        for (var i = 0; i < colors.BirdColors.Count && i < BirdColors.Count; i++)
        {
            BirdColors[i].DisplayName = colors.BirdColors[i].DisplayName;
        }
    }
}
