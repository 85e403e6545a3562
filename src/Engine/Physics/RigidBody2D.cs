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
/// no mass, drag or collision response. A body that nothing would move (no gravity on it, no
/// velocity, no spin) is left out of the steps until one of those changes.
/// </remarks>
public sealed class RigidBody2D : Component, IWorldMember
{
    private Vector2 _velocity;
    private float _angularVelocity;
    private float _gravityScale = 1f;
    private bool _isKinematic;

    long IWorldMember.WorldOrder { get; set; }

    bool IWorldMember.InWorld { get; set; }

    /// <summary>World units per second.</summary>
    public Vector2 Velocity
    {
        get => _velocity;
        set
        {
            _velocity = value;
            MotionChanged();
        }
    }

    /// <summary>Degrees per second about z (counter-clockwise positive).</summary>
    public float AngularVelocity
    {
        get => _angularVelocity;
        set
        {
            _angularVelocity = value;
            MotionChanged();
        }
    }

    /// <summary>Multiplies the world's gravity for this body; 0 floats. Default 1.</summary>
    public float GravityScale
    {
        get => _gravityScale;
        set
        {
            _gravityScale = value;
            MotionChanged();
        }
    }

    /// <summary>True: no gravity; velocity and angular velocity still move the body.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            _isKinematic = value;
            MotionChanged();
        }
    }

    /// <summary>True when a step would change something: gravity acts on it, or it has a velocity or a spin.</summary>
    internal bool Moves => (!_isKinematic && _gravityScale != 0f) || _velocity != Vector2.Zero || _angularVelocity != 0f;

    /// <summary>True while the world steps it: it is in the world and <see cref="Moves"/>.</summary>
    internal bool Stepped { get; set; }

    protected internal override void OnEnable() => Scene.Physics.Register(this);

    protected internal override void OnDisable() => Scene.Physics.Unregister(this);

    internal void Integrate(float dt, Vector2 gravity)
    {
        if (!_isKinematic && _gravityScale != 0f)
        {
            _velocity += gravity * (_gravityScale * dt);
        }

        var velocity = _velocity;
        if (velocity != Vector2.Zero)
        {
            var transform = Transform;
            transform.Position += new Vector3(velocity * dt, 0f);
        }

        if (_angularVelocity != 0f)
        {
            var transform = Transform;
            var euler = transform.LocalEulerAngles;
            euler.Z += _angularVelocity * dt;
            transform.LocalEulerAngles = euler;
        }
    }

    private void MotionChanged()
    {
        if (Stepped != Moves && ((IWorldMember)this).InWorld)
        {
            Scene.Physics.MotionChanged(this);
        }
    }
}
