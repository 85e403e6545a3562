using System.Numerics;
using FlumboozleBirds.Engine.Hosting;
using FlumboozleBirds.Engine.Physics;
using FlumboozleBirds.Engine.Scenes;

namespace FlumboozleBirds.Engine.Tests.Physics;

public enum Shape
{
    Circle,
    Box,
}

/// <summary>Builds physics objects in a headless scene.</summary>
internal static class PhysicsTestKit
{
    public const float Step = PhysicsWorld.DefaultFixedDeltaTime;

    public static SceneObject Object(this HeadlessHost host, string name, Vector2 position)
    {
        var obj = host.Scene.CreateObject(name);
        obj.Transform.Position = new Vector3(position, 0f);
        return obj;
    }

    /// <summary>A circle of radius 50 or a 100 × 100 box, so both shapes reach 50 from the centre on the axes.</summary>
    public static Collider AddShape(this SceneObject obj, Shape shape, bool trigger)
    {
        Collider collider = shape == Shape.Circle
            ? obj.AddComponent(new CircleCollider2D { Radius = 50f })
            : obj.AddComponent(new BoxCollider2D { Size = new Vector2(100f, 100f) });
        collider.IsTrigger = trigger;
        return collider;
    }

    /// <summary>A body that flies along x without gravity.</summary>
    public static RigidBody2D Fly(this SceneObject obj, float speedX)
    {
        var body = obj.AddComponent<RigidBody2D>();
        body.GravityScale = 0f;
        body.Velocity = new Vector2(speedX, 0f);
        return body;
    }

    public static Vector2 Position2(this SceneObject obj) => new(obj.Transform.Position.X, obj.Transform.Position.Y);
}

/// <summary>Writes every trigger event it hears as "enter:other" or "exit:other" (the other object's name).</summary>
internal sealed class TriggerRecorder : Component
{
    public List<string> Events { get; } = [];

    public List<Collider> Others { get; } = [];

    public int Enters { get; private set; }

    public int Exits { get; private set; }

    protected override void OnTriggerEnter(Collider other)
    {
        Enters++;
        Others.Add(other);
        Events.Add("enter:" + other.SceneObject.Name);
    }

    protected override void OnTriggerExit(Collider other)
    {
        Exits++;
        Others.Add(other);
        Events.Add("exit:" + other.SceneObject.Name);
    }
}

/// <summary>Counts events without allocating, for the allocation test.</summary>
internal sealed class TriggerCounter : Component
{
    public int Enters { get; private set; }

    public int Exits { get; private set; }

    protected override void OnTriggerEnter(Collider other) => Enters++;

    protected override void OnTriggerExit(Collider other) => Exits++;
}

/// <summary>Runs an action from its enter handler.</summary>
internal sealed class OnEnterDo(Action<Collider> action) : Component
{
    public OnEnterDo()
        : this(static _ => { })
    {
    }

    protected override void OnTriggerEnter(Collider other) => action(other);
}

internal sealed class ThrowingHandler : Component
{
    protected override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("handler broke");

    protected override void OnTriggerExit(Collider other) => throw new InvalidOperationException("handler broke on exit");
}
