using FlumboozleBirds.Game.Birds;
using FlumboozleBirds.Game.Cosmetics;

namespace FlumboozleBirds.Game.Enemies;

/// <summary>The bird of one character variant, as shown in the variant menu.</summary>
public sealed class VariantAI : GameUnitAI
{
    public VariantTypes VariantType { get; set; }

    public VariantPurchaseTypes VariantPurchaseType { get; set; }

    public bool Unlocked { get; set; }
}
