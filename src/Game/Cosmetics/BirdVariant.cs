using FlumboozleBirds.Engine.Scenes;

namespace FlumboozleBirds.Game.Cosmetics;

/// <summary>One kind of player bird the variant menu offers.</summary>
public sealed class BirdVariant : Component
{
    public VariantTypes VariantType { get; set; }

    public string Name { get; set; } = string.Empty;

    public string DisplayName { get; set; } = string.Empty;

    public bool IsUnlocked { get; set; }
}
