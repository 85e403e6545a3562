using FlumboozleBirds.Engine.Scenes;

namespace FlumboozleBirds.Engine.Physics;

// Placeholder being replaced by the physics engine.
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}
