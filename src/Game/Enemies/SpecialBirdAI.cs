/*
 * Adds deploy state to a game unit and, once started, listens for two game events: the turn's end
 * stops the body's motion, and the game's end runs Reassemble.
 */
using System.Numerics;
using FlumboozleBirds.Engine.Physics;
using FlumboozleBirds.Game.Birds;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Support;

namespace FlumboozleBirds.Game.Enemies;

/// <summary>A bird unit for special birds: an enemy's deploy fields and its turn-end and game-end reactions.</summary>
public sealed class SpecialBirdAI : GameUnitAI
{
    public bool CanDeploy { get; set; }

    public int DeployTrial { get; set; }

    public MoveAreas MoveArea { get; set; }

    public Vector3 StartPosition { get; set; }

    protected override void OnStart()
    {
        base.OnStart();
        // Set before the manager check, so the bird counts as deployable even when no
        // EventStateManager is found and no listener is added.
        CanDeploy = true;
        if (this.Require(EventStateManager.Instance) is not { } events)
        {
            return;
        }

        events.AddListener(GameEvents.OnTurnEnd, On_TurnEnd);
        events.AddListener(GameEvents.OnGameEnd, Reassemble);
    }

    private void On_TurnEnd()
    {
        if (GetComponent<RigidBody2D>() is { } body)
        {
            body.Velocity = Vector2.Zero;
        }
    }
}
