using System.Numerics;
using FlumboozleBirds.Engine.Scenes;

namespace FlumboozleBirds.Engine.Physics;

/// <summary>
/// Moves its object every fixed physics step while it is active and enabled (disable it to stop
/// simulating it): semi-implicit Euler, velocity first (gravity × <see cref="GravityScale"/>),
/// then the world position by the new velocity and the local z angle by
/// <see cref="AngularVelocity"/>.
/// </summary>
/// <remarks>
/// A kinematic body is moved by script: gravity does not act on it, but its velocity and angular
/// velocity still integrate, so a script may set a velocity and let the world move it. There is
/// no mass, drag or collision response.
/// </remarks>
public sealed class RigidBody2D : Component, IWorldMember
{
    long IWorldMember.WorldOrder { get; set; }

    bool IWorldMember.InWorld { get; set; }

    /// <summary>World units per second.</summary>
    public Vector2 Velocity { get; set; }

    /// <summary>Degrees per second about z (counter-clockwise positive).</summary>
    public float AngularVelocity { get; set; }

    /// <summary>Multiplies the world's gravity for this body; 0 floats. Default 1.</summary>
    public float GravityScale { get; set; } = 1f;

    /// <summary>True: no gravity; velocity and angular velocity still move the body.</summary>
    public bool IsKinematic { get; set; }

    protected internal override void OnEnable() => Scene.Physics.Register(this);

    protected internal override void OnDisable() => Scene.Physics.Unregister(this);

    internal void Integrate(float dt, Vector2 gravity)
    {
        if (!IsKinematic && GravityScale != 0f)
        {
            Velocity += gravity * (GravityScale * dt);
        }

        var velocity = Velocity;
        if (velocity != Vector2.Zero)
        {
            var transform = Transform;
            transform.Position += new Vector3(velocity * dt, 0f);
        }

        if (AngularVelocity != 0f)
        {
            var transform = Transform;
            var euler = transform.LocalEulerAngles;
            euler.Z += AngularVelocity * dt;
            transform.LocalEulerAngles = euler;
        }
    }
}
