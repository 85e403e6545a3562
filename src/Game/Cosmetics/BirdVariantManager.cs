using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Game.Flow;

namespace FlumboozleBirds.Game.Cosmetics;

/// <summary>The variant items whose unlocked flags are kept in the cloud variants record.</summary>
public sealed class BirdVariantManager : Singleton<BirdVariantManager>
{
    public SceneObject? BirdVariants_Parent { get; set; }

    /// <summary>In child order; index i matches variant element record i.</summary>
    public List<BirdVariant> BirdVariants { get; } = [];

    public void GetBirdVariantsFromParent(SceneObject? parent, List<BirdVariant> list)
    {
        if (parent is null)
        {
            Log.Error("Parent for BirdVariantManager is null, assign parent, stopped.");
            return;
        }

        for (var i = 0; i < parent.Transform.ChildCount; i++)
        {
            var child = parent.Transform.GetChild(i).SceneObject;
            if (child.ActiveSelf && child.GetComponent<BirdVariant>() is { } variant)
            {
                list.Add(variant);
            }
        }
    }

    protected override void OnCreate() => GetBirdVariantsFromParent(BirdVariants_Parent, BirdVariants);
}
