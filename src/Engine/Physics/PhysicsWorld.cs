using FlumboozleBirds.Engine.Scenes;

namespace FlumboozleBirds.Engine.Physics;

// Placeholder being replaced by the physics engine.
public sealed class PhysicsWorld(Scene scene)
{
    public Scene Scene { get; } = scene;

    public void Simulate(float deltaTime)
    {
    }
}
