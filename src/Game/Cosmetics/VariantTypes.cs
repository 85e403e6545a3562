/*
 * Value sets for bird variants, ways to obtain them, promotions and unlockable item kinds,
 * explicitly numbered.
 */
namespace FlumboozleBirds.Game.Cosmetics;

public enum VariantTypes
{
    Regular = 0,
    Sick = 1,
}

public enum VariantPurchaseTypes
{
    Free = 0,
    BirdCoin = 1,
    LimitedEvent = 2,
}

public enum PromotionTypes
{
    None = 0,
    MaskBirdPromotion = 1,
}

public enum ItemUnlockTypes
{
    Color = 0,
    PartItem = 1,
}
