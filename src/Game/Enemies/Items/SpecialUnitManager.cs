using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Game.Flow;

namespace FlumboozleBirds.Game.Enemies.Items;

/// <summary>Where the special birds are kept; what they do is not decided yet, so it holds only the scene references.</summary>
public sealed class SpecialUnitManager : Singleton<SpecialUnitManager>
{
    public List<SceneObject> SpecialBirds { get; } = [];

    public SceneObject? SpecialBird_Root { get; set; }
}

/// <summary>Marks a special bird with its bird type.</summary>
public sealed class SpecialBirdTrigger : Component
{
    public BirdTypes BirdType { get; set; }
}
