namespace FlumboozleBirds.Game.Menus;

/// <summary>What the call-to-action dialog asks of the player.</summary>
public enum MenuActions
{
    Rate = 0,
    ViewAdsForDoubleScoreTurn = 1,
    BuyVariant = 2,
}
