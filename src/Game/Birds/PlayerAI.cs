using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using FlumboozleBirds.Engine.Physics;
using FlumboozleBirds.Engine.Time;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Scoring;
using FlumboozleBirds.Game.Support;

namespace FlumboozleBirds.Game.Birds;

/// <summary>
/// The player's bird: hangs until the first tap, falls once the turn starts, explodes on death and
/// ends the game a frame later, and flies back together when the game has ended.
/// </summary>
public sealed class PlayerAI : GameUnitAI
{
    private const string BaseDeathSequenceName = "GameUnitAI_DeathSequence";

    private readonly DeathSteps _death;
    private AbilityManager? _abilities;

    public PlayerAI() => _death = new DeathSteps(this);

    [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "A phase handler registered on the player bird like its other handlers; the tutorial asks nothing of it.")]
    public void On_Tutorial()
    {
    }

    public void On_TurnStart()
    {
        if (IsPreview)
        {
            return;
        }

        RecoverScale();
        SetActiveBodyPart(body_parts_name.Sensor, true);
        if (GetComponent<RigidBody2D>() is { } body)
        {
            // End kill leaves the body kinematic; a new turn must fall again.
            body.IsKinematic = false;
            body.GravityScale = 1f;
        }
    }

    public void On_TurnEnd()
    {
        if (IsPreview)
        {
            return;
        }

        SetActiveBodyPart(body_parts_name.Sensor, false);
        if (GetComponent<RigidBody2D>() is { } body)
        {
            body.Velocity = Vector2.Zero;
            body.GravityScale = 0f;
        }
    }

    public void On_GameEnd()
    {
        if (IsPreview)
        {
            return;
        }

        Reassemble();
        SetActiveBodyPart(body_parts_name.angry_emoticon, false);
        PopScaleUnit();
    }

    public void OnDoubleScoreTurnActivated(object? sender, EventArgs args)
    {
    }

    public void OnDoubleScoreTurnDeActivated(object? sender, EventArgs args)
    {
    }

    /// <summary>The bird has just exploded: its death sequence started.</summary>
    public event Action? Died;

    /// <summary>Explodes at once, and a frame later ends the turn and the game as lost unless the turn has ended meanwhile.</summary>
    public override SequenceSteps DeathSequence => _death;

    private void AfterExplosion()
    {
        GameDebugLogger.Log_Focus("Player DeathSequence");
        if (this.Require(EventStateManager.Instance) is not { } events || this.Require(GameModeManager.Instance) is not { } modes)
        {
            return;
        }

        // A stage won while the bird was exploding has already ended the turn as won.
        if (events.OnTurnEnd)
        {
            return;
        }

        events.EndGame();
        modes.EndGameMode(GameModeResultTypes.Lose);
    }

    /// <summary>Replaces the base hook: enabling the player bird does not restart its flap.</summary>
    protected override void OnEnable()
    {
        if (IsPreview || AbilityManager.Instance is not { } abilities)
        {
            return;
        }

        _abilities = abilities;
        abilities.DoubleScoreTurnActivated += OnDoubleScoreTurnActivated;
        abilities.DoubleScoreActivated += OnDoubleScoreTurnActivated;
        abilities.DoubleScoreTurnDeActivated += OnDoubleScoreTurnDeActivated;
        abilities.DoubleScoreDeActivated += OnDoubleScoreTurnDeActivated;
    }

    protected override void OnDisable()
    {
        if (_abilities is not { } abilities)
        {
            return;
        }

        abilities.DoubleScoreTurnActivated -= OnDoubleScoreTurnActivated;
        abilities.DoubleScoreActivated -= OnDoubleScoreTurnActivated;
        abilities.DoubleScoreTurnDeActivated -= OnDoubleScoreTurnDeActivated;
        abilities.DoubleScoreDeActivated -= OnDoubleScoreTurnDeActivated;
        _abilities = null;
    }

    protected override void OnStart()
    {
        base.OnStart();
        if (this.Require(EventStateManager.Instance) is not { } events)
        {
            return;
        }

        events.AddListener(GameEvents.OnTutorial, On_Tutorial);
        events.AddListener(GameEvents.OnTurnStart, On_TurnStart);
        events.AddListener(GameEvents.OnTurnEnd, On_TurnEnd);
        events.AddListener(GameEvents.OnGameEnd, On_GameEnd);
    }

    /// <summary>The player's death as reusable steps, as it comes in every game.</summary>
    private sealed class DeathSteps(PlayerAI bird) : SequenceSteps
    {
        protected override bool Run(int index, out Wait wait)
        {
            wait = Wait.NextFrame;
            if (index > 0)
            {
                bird.AfterExplosion();
                return false;
            }

            bird.StartSequence(BaseDeathSequenceName, bird.ExplodeAndSound);
            bird.Died?.Invoke();
            return true;
        }
    }
}
