using System.Globalization;
using FlumboozleBirds.Engine.Events;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Game.Data;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Support;

namespace FlumboozleBirds.Game.Scoring.Currencies;

/// <summary>The four currencies: every turn's score goes into bird coins, which are announced and stored.</summary>
public sealed class CurrencyManager : Singleton<CurrencyManager>
{
    public const int TouchedBirdCoinAmount = 100;
    public const int TouchedCollectiblesBoxAmount = 1;
    private const int BirdCoinIndex = (int)CurrencyTypes.BirdCoin;
    private const int CollectiblesBoxIndex = (int)CurrencyTypes.CollectiblesBox;

    /// <summary>Holds the currencies as switched-on children in the order of <see cref="CurrencyTypes"/>.</summary>
    public SceneObject? Currencies_Parent { get; set; }

    /// <summary>Positional: entry 3 is the bird coins, entry 2 the collectibles boxes.</summary>
    public List<Currency?> Currencies { get; } = [];

    public IScoreSource? Score { get; set; }

    // The announced total and its text, made again only when the total changed (a turn of no points keeps it).
    private int _announcedCoins;
    private string? _announcedCoinsText;

    public Currency? GetCurrency(string currencyName) => Currencies.Find(c => c?.Name == currencyName);

    public Currency? GetCurrency(CurrencyTypes currencyType) => Currencies.Find(c => c?.CurrencyType == currencyType);

    protected override void OnCreate() => Utility.AssignChildrenComponentToList(Currencies_Parent, Currencies, getInactiveObject: false);

    protected override void OnStart()
    {
        Scene.Messages.AddListener(this, EventList.TouchedCurrency, OnTouchedCurrency);
        Scene.Messages.AddListener(this, EventList.AllScoreCalculated, OnAllScoreCalculated);
    }

    private void OnAllScoreCalculated(Message message)
    {
        if (this.Require(Score) is not { } score || Live(BirdCoinIndex) is not { } birdCoin)
        {
            return;
        }

        birdCoin.Value = Add(birdCoin.Value, score.Counter_Score);
        if (_announcedCoinsText is null || _announcedCoins != birdCoin.Value)
        {
            _announcedCoins = birdCoin.Value;
            // One string: the number is written straight into the text.
            _announcedCoinsText = string.Create(CultureInfo.InvariantCulture, $"{nameof(CurrencyTypes.BirdCoin)},{birdCoin.Value}");
        }

        Scene.Messages.SendMessage(this, EventList.CurrencyGained, _announcedCoinsText);
        Backend_UserDataManager.Instance?.UpdateCurrenciesData(null);
    }

    private void OnTouchedCurrency(Message message)
    {
        switch (message.Data as string)
        {
            case nameof(CurrencyTypes.BirdCoin):
                AddTouched(BirdCoinIndex, TouchedBirdCoinAmount);
                break;
            case nameof(CurrencyTypes.CollectiblesBox):
                AddTouched(CollectiblesBoxIndex, TouchedCollectiblesBoxAmount);
                break;
        }
    }

    private void AddTouched(int index, int amount)
    {
        if (Live(index) is not { } currency)
        {
            return;
        }

        currency.Value = Add(currency.Value, amount);
        if (PlayerDataManager.Instance?.AllCurrencies?.Currencies is { } records && index < records.Count)
        {
            records[index].Value = Add(records[index].Value, amount);
        }
    }

    private Currency? Live(int index)
    {
        if (index < Currencies.Count && Currencies[index] is { } currency)
        {
            return currency;
        }

        Log.Error($"{nameof(CurrencyManager)}: there is no currency at position {index}.");
        return null;
    }

    // A balance pinned at the ends of the range instead of wrapping round to the other sign.
    private static int Add(int value, int amount) => (int)Math.Clamp((long)value + amount, int.MinValue, int.MaxValue);
}
