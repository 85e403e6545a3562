using FlumboozleBirds.Engine.Scenes;

namespace FlumboozleBirds.Game.Menus;

/// <summary>The bird variants to choose from; its content lives in the scene and the game never opens it.</summary>
public sealed class VariantSelectionMenu : UIMenu
{
    public List<SceneObject> BirdVariants { get; } = [];
}
