/*
 * Reads every currency entry into its element record, then copies the bird coins into the live
 * currency. At start the copy runs the other way, from the live currencies into the records, names
 * included.
 */
using FlumboozleBirds.Game.Scoring.Currencies;
using FlumboozleBirds.Game.Support;

namespace FlumboozleBirds.Game.Data;

/// <summary>The currencies record, one element record per currency in the order of <see cref="CurrencyTypes"/>.</summary>
public sealed class PlayerData_Currencies : PlayerDataObject
{
    /// <summary>
    /// The enum value doubles as a list index, so the records must stay in enum order.
    /// </summary>
    private const int BirdCoinIndex = (int)CurrencyTypes.BirdCoin;

    public List<PlayerData_Currency> Currencies { get; } = [];

    public override bool StartInit(string data)
    {
        base.StartInit(data);
        if (data.Length == 0)
        {
            return true;
        }

        if (!RecordText.ReadEntries(data.Split(RecordText.EntrySeparator), 0, Currencies))
        {
            return false;
        }

        // The count check guards the index used below; without a live coin or its record the read
        // fails, though the elements keep their new values.
        if (CurrencyManager.Instance?.GetCurrency(CurrencyTypes.BirdCoin) is not { } birdCoin || Currencies.Count <= BirdCoinIndex)
        {
            Log.Error($"{nameof(PlayerData_Currencies)}: the bird-coin currency or its record is missing.");
            return false;
        }

        birdCoin.Value = Currencies[BirdCoinIndex].Value;
        return true;
    }

    protected override void OnStart()
    {
        // A player without a currencies record starts from the scene's values.
        if (this.Require(CurrencyManager.Instance) is not { } currencies)
        {
            return;
        }

        for (var i = 0; i < currencies.Currencies.Count && i < Currencies.Count; i++)
        {
            // An empty slot is skipped without shifting the index, so later records still match
            // their currency.
            if (currencies.Currencies[i] is not { } live)
            {
                continue;
            }

            Currencies[i].Name = live.Name;
            Currencies[i].DisplayName = live.DisplayName;
            Currencies[i].Value = live.Value;
        }
    }
}
