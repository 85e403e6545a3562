using System.Numerics;
using FlumboozleBirds.Engine.Physics;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Support;
using FlumboozleBirds.Game.Support.Audio;

namespace FlumboozleBirds.Game.Birds;

/// <summary>Knows the player bird and makes it jump.</summary>
public sealed class CharacterManager : Singleton<CharacterManager>
{
    /// <summary>Root of the player bird: carries <see cref="PlayerAI"/> and the bird's rigid body.</summary>
    public SceneObject? Player { get; set; }

    /// <summary>The player's sensor part; dropped items test against its collision shape.</summary>
    public SceneObject? Player_Sensor { get; set; }

    /// <summary>The velocity each jump sets, in canvas units per second.</summary>
    public Vector3 JumpVelocity { get; set; }

    /// <summary>
    /// The highest the bird's root may fly during a run. Without it a quick tapper could stay above
    /// the top row of enemies, out of every bird's reach, and score for ever.
    /// </summary>
    public float CeilingY { get; set; } = float.PositiveInfinity;

    public PlayerAI? PlayerUnit => Player?.GetComponent<PlayerAI>();

    /// <summary>Replaces the bird's velocity, so every tap gives the same lift however fast it falls.</summary>
    public void Jump()
    {
        // A kinematic body is held by script (end kill): a tap cannot move it.
        if (Player?.GetComponent<RigidBody2D>() is { IsKinematic: false } body)
        {
            body.Velocity = new Vector2(JumpVelocity.X, JumpVelocity.Y);
        }

        if (this.Require(AudioManager.Instance) is { } audio)
        {
            audio.PlayClip(audio.Source_PlayerAction, audio.Jump);
        }
    }

    /// <summary>Holds the bird under the ceiling once physics has moved it this frame.</summary>
    protected override void OnUpdate()
    {
        if (Player is null || EventStateManager.Instance is not { OnGameRun: true })
        {
            return;
        }

        var position = Player.Transform.Position;
        if (position.Y <= CeilingY)
        {
            return;
        }

        Player.Transform.Position = position with { Y = CeilingY };
        if (Player.GetComponent<RigidBody2D>() is { } body && body.Velocity.Y > 0f)
        {
            body.Velocity = body.Velocity with { Y = 0f };
        }
    }
}
