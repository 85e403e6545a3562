using System.Text;
using FlumboozleBirds.Game.Data;
using FlumboozleBirds.Game.Flow;

namespace FlumboozleBirds.Game.Scoring.Currencies;

/// <summary>The collectible cards and the collectibles box that adds to random ones.</summary>
public sealed class InGameCollectibleManager : Singleton<InGameCollectibleManager>
{
    public List<InGameCollectible> InGameCollectibles { get; } = [];

    public List<VehicleCardCollectible> VehicleCardsCollectibles { get; } = [];

    /// <summary>One or two picks, each adding 0, 1 or 2 to a random collectible; reported in "CollectiblesBoxOpened".</summary>
    public void OpenCollectiblesBox()
    {
        if (InGameCollectibles.Count == 0)
        {
            Log.Error($"{nameof(InGameCollectibleManager)}: there are no collectibles to open a box for.");
            return;
        }

        var picks = Scene.Random.Range(1, 3);
        var report = new StringBuilder();
        for (var i = 0; i < picks; i++)
        {
            var collectible = GetRandomInGameCollectibles()!;
            var amount = AddRandomAmountToInGameCollectibles(collectible);
            report.Append(collectible.CollectibleType).Append(',').Append(RecordText.Number(amount)).Append(':');
        }

        Scene.Messages.SendMessage(this, EventList.CollectiblesBoxOpened, report.ToString());
    }

    public InGameCollectible? GetRandomInGameCollectibles() =>
        InGameCollectibles.Count == 0 ? null : InGameCollectibles[Scene.Random.Range(0, InGameCollectibles.Count)];

    public VehicleCardCollectible? GetRandomVehicleCardsCollectibles() =>
        VehicleCardsCollectibles.Count == 0 ? null : VehicleCardsCollectibles[Scene.Random.Range(0, VehicleCardsCollectibles.Count)];

    public InGameCollectible? GetInGameCollectible(string inGameCollectibleName) =>
        InGameCollectibles.Find(c => c.CollectibleName == inGameCollectibleName);

    /// <summary>Draws 0, 1 or 2, adds it to the collectible and returns it, so the report and the stored amount agree.</summary>
    public int AddRandomAmountToInGameCollectibles(InGameCollectible target)
    {
        var amount = Scene.Random.Range(0, 3);
        target.CurrentAmount += amount;
        return amount;
    }
}
