/*
 * Hands each entry of the collectibles record to the element record at its position, and refreshes
 * those records from the live collectible manager whenever a collectibles box is opened.
 */
using FlumboozleBirds.Engine.Events;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Scoring.Currencies;
using FlumboozleBirds.Game.Support;

namespace FlumboozleBirds.Game.Data;

/// <summary>The collectibles record: one element record per collectible of the collectible manager.</summary>
public sealed class PlayerData_InGameCollectibles : PlayerDataObject
{
    public List<PlayerData_InGameCollectible> InGameCollectibles { get; } = [];

    public override bool StartInit(string data)
    {
        base.StartInit(data);
        // Empty text counts as read. In "a:3;b:5;" the last semicolon leaves an empty third piece,
        // which ReadEntries skips.
        return data.Length == 0 || RecordText.ReadEntries(data.Split(RecordText.EntrySeparator), 0, InGameCollectibles);
    }

    protected override void OnStart() => Scene.Messages.AddListener(this, EventList.CollectiblesBoxOpened, OnCollectiblesBoxOpened);

    private void OnCollectiblesBoxOpened(Message message)
    {
        if (this.Require(InGameCollectibleManager.Instance) is not { } collectibles)
        {
            return;
        }

        for (var i = 0; i < InGameCollectibles.Count && i < collectibles.InGameCollectibles.Count; i++)
        {
            InGameCollectibles[i].CurrentAmount = collectibles.InGameCollectibles[i].CurrentAmount;
        }

        // Sent after the copy, so listeners find the new amounts in the records.
        Send(EventList.InGameCollectiblesDataUpdated);
    }
}
