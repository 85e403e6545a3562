/*
 * Checks that a tap on a variant bird changes the current variant only when the bird is unlocked
 * and its purchase type is Free. Its theory places such a bird in the fixture's scene, clicks away
 * from it, then on it, and reads the current variant after each click.
 */
using System.Numerics;
using FlumboozleBirds.Game.Cosmetics;
using FlumboozleBirds.Game.Enemies;
using FlumboozleBirds.Game.Enemies.Items;
using FlumboozleBirds.Game.SceneSetup;

namespace FlumboozleBirds.Game.Tests.Items;

public class VariantTriggerTests
{
    [Theory]
    [InlineData(true, VariantPurchaseTypes.Free, true)]
    [InlineData(false, VariantPurchaseTypes.Free, false)]
    [InlineData(true, VariantPurchaseTypes.BirdCoin, false)]
    [InlineData(true, VariantPurchaseTypes.LimitedEvent, false)]
    public void A_tap_on_a_variant_bird_picks_it_only_when_unlocked_and_free(bool unlocked, VariantPurchaseTypes purchase, bool picked)
    {
        var fixture = new GameFixture();
        var colors = fixture.Game.Play.Colors;
        var variants = fixture.Host.Scene.FindComponent<CharacterVariantManager>()!;
        variants.CurrentVariantType = VariantTypes.Regular;
        var bird = BirdBuilder.Build(fixture.Host.Scene, "Variant_Sick", new VariantAI
        {
            VariantType = VariantTypes.Sick,
            Unlocked = unlocked,
            VariantPurchaseType = purchase,
        }, colors.Bird_Green, colors.Bird_Wing_Green, 10f);
        bird.Transform.Position = new Vector3(250f, -300f, 0f);
        bird.SceneObject.AddComponent(new VariantTrigger());
        fixture.Host.RunFrame();

        // This click lands 500 units left of the bird and must change nothing; without it, a
        // trigger that answered clicks anywhere would pass.
        fixture.Host.Input.Click(new Vector2(-250f, -300f));
        fixture.Host.RunFrame();
        Assert.Equal(VariantTypes.Regular, variants.CurrentVariantType);

        // Five units off the centre on both axes, so the hit is on the bird's area.
        fixture.Host.Input.Click(new Vector2(255f, -295f));
        fixture.Host.RunFrame();

        Assert.Equal(picked ? VariantTypes.Sick : VariantTypes.Regular, variants.CurrentVariantType);
    }
}
