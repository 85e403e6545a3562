/*
 * Turns a pointer press into a variant choice: physics lists the colliders under the pointer, and
 * a hit on this object leads to the VariantAI beside it, whose state decides whether
 * CharacterVariantManager is told.
 */
using FlumboozleBirds.Engine.Physics;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Game.Cosmetics;
using FlumboozleBirds.Game.Support;

namespace FlumboozleBirds.Game.Enemies.Items;

/// <summary>On a variant bird of the variant menu: a tap on its collision shape picks the variant when it is unlocked and free.</summary>
public sealed class VariantTrigger : Component
{
    private readonly List<Collider> _hits = [];

    protected override void OnUpdate()
    {
        var input = Scene.InputState;
        if (!input.PointerPressed || !input.HasPointer)
        {
            return;
        }

        _hits.Clear();
        Scene.Physics.OverlapPoint(input.PointerPosition, _hits);
        for (var i = 0; i < _hits.Count; i++)
        {
            if (_hits[i].SceneObject == SceneObject)
            {
                OnTapped();
                // Stops at the first match, so an object with several colliders under the pointer
                // is tapped once per press.
                return;
            }
        }
    }

    private void OnTapped()
    {
        if (this.Require(GetComponent<VariantAI>()) is not { } variant || this.Require(CharacterVariantManager.Instance) is not { } variants)
        {
            return;
        }

        // Both conditions must hold; otherwise the tap leaves the current variant as it was.
        if (variant.Unlocked && variant.VariantPurchaseType == VariantPurchaseTypes.Free)
        {
            variants.SetVariant(variant.VariantType);
        }
    }
}
