namespace FlumboozleBirds.Game.Scoring.Currencies;

/// <summary>The currencies; the names double as currency names in messages, the values as list positions.</summary>
public enum CurrencyTypes
{
    Gold = 0,
    ScoreMultiplier = 1,
    CollectiblesBox = 2,
    BirdCoin = 3,
}

public enum InGameCollectibleTypes
{
    VehicleCard = 0,
}
