using System.Numerics;
using FlumboozleBirds.Engine.Physics;
using FlumboozleBirds.Game.Birds;
using FlumboozleBirds.Game.Enemies.Items;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Scoring;
using FlumboozleBirds.Game.Support;

namespace FlumboozleBirds.Game.Enemies;

/// <summary>
/// An enemy bird of the pool: parked, sent on a flight, reset. It scores for the player as it
/// passes the middle block and, in the stage game, counts as it reaches the left block while the game runs.
/// </summary>
public sealed class EnemyAI : GameUnitAI
{
    public EnemyAI()
    {
        // Made once per bird, so a flight makes no delegates.
        EndFlight = () =>
        {
            if (this.Require(EnemyModeManager.Instance) is { } pool)
            {
                pool.ResetEnemy(SceneObject);
            }
        };
        TurnBack = () => EnemyAIManager.Instance?.TurnBack(this);
        TurnAgain = () => EnemyAIManager.Instance?.TurnAgain(this);
    }

    /// <summary>Parked and free to be deployed.</summary>
    public bool CanDeploy { get; set; }

    /// <summary>Examinations by the deploy step since the last reset, two per examination.</summary>
    public int DeployTrial { get; set; }

    /// <summary>The band given at spawn.</summary>
    public MoveAreas MoveArea { get; set; }

    /// <summary>The parking place (local position).</summary>
    public Vector3 StartPosition { get; set; }

    public BirdTypes BirdType { get; set; }

    public MovementPatterns MovementPattern { get; set; }

    /// <summary>Points given to the player when the enemy passes the middle block.</summary>
    public int ScoreBonus { get; set; } = 1;

    /// <summary>The legs of the current flight; empty while parked.</summary>
    public FlightPath Flight { get; } = new();

    internal Action EndFlight { get; }

    internal Action TurnBack { get; }

    internal Action TurnAgain { get; }

    protected override void OnStart()
    {
        base.OnStart();

        // A clone added to the pool may already be flying by its first frame.
        CanDeploy = !Flight.IsFlying;
        if (this.Require(EventStateManager.Instance) is not { } events)
        {
            return;
        }

        events.AddListener(GameEvents.OnTurnEnd, On_TurnEnd);
        events.AddListener(GameEvents.OnGameEnd, On_GameEnd);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (TriggererManager.Instance is not { } blocks)
        {
            return;
        }

        var entered = other.SceneObject;
        if (entered == blocks.MiddleBlock)
        {
            ScoreManager.Instance?.CountScore(ScoreBonus);
        }

        // A bird still flying after the turn ended belongs to the lost attempt, not to the retry.
        if (entered == blocks.LeftBlock
            && EventStateManager.Instance is { OnGameRun: true }
            && GameModeManager.Instance is { CurrentGameMode: GameModeTypes.Stage }
            && StageModeManager.Instance is { } stages)
        {
            stages.CurrentBirdCounter++;
        }
    }

    private void On_TurnEnd()
    {
        if (GetComponent<RigidBody2D>() is { } body)
        {
            body.Velocity = Vector2.Zero;
        }
    }

    private void On_GameEnd()
    {
        Reassemble();

        // The rest pose of a clone added mid-flight was recorded in the air: park it instead.
        Transform.LocalPosition = StartPosition;
    }
}
